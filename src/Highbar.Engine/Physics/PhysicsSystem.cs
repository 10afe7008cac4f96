using Highbar.Engine.Core;

namespace Highbar.Engine.Physics;

/// <summary>Steps the physics world once per fixed step of the frame loop and reports contacts after it.</summary>
internal sealed class PhysicsSystem : EngineSystem
{
    private static PhysicsSystem? cached;
    private static EngineRuntime? cachedRuntime;
    private bool shutDown;

    /// <summary>Before most systems' step work: set muscle torques and tween poses ahead of it with a lower order.</summary>
    public override int Order => 100;

    public PhysicsScene Scene { get; } = new();

    public static PhysicsSystem Instance
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (cached is not null && ReferenceEquals(runtime, cachedRuntime) && !cached.shutDown) return cached;
            cached = runtime.GetSystem<PhysicsSystem>() ?? runtime.AddSystem(new PhysicsSystem());
            cachedRuntime = runtime;
            return cached;
        }
    }

    protected internal override void OnPhysicsStep(float fixedDeltaTime) => Scene.Step(fixedDeltaTime);

    protected internal override void OnShutdown()
    {
        shutDown = true;
        Scene.Shutdown();
    }
}
