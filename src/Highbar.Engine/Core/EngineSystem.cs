namespace Highbar.Engine.Core;

/// <summary>
/// An engine-wide service driven by the frame loop: input, physics, tweens, animation,
/// rendering. Systems run in ascending <see cref="Order"/> at each of their points.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>Before anything else in the frame (input is read here).</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>Once per fixed step, after the components' per-step calls: simulate and report contacts.</summary>
    protected internal virtual void OnPhysicsStep(float fixedDeltaTime) { }

    /// <summary>After the components' per-frame calls.</summary>
    protected internal virtual void OnAfterUpdate() { }

    /// <summary>After the late calls, before drawing (cameras and layout settle here).</summary>
    protected internal virtual void OnBeforeRender() { }

    protected internal virtual void OnRender() { }

    /// <summary>After end-of-frame routines, destruction and scene changes.</summary>
    protected internal virtual void OnFrameEnd() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// Keeps its frame-start and frame-end points while the runtime is suspended (input, and
    /// the overlay that suspended it). Every system still draws at the render points.
    /// </summary>
    protected internal virtual bool RunsWhileSuspended => false;

    /// <summary>The runtime was suspended or resumed (<see cref="EngineRuntime.IsSuspended"/>).</summary>
    protected internal virtual void OnSuspendChanged(bool suspended) { }

    /// <summary>The runtime is going away (quit or reset).</summary>
    protected internal virtual void OnShutdown() { }
}
