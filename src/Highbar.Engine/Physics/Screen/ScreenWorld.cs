/*
 * Steps a list of 2D bodies under one shared gravity, as a system of the running engine. Current
 * finds or adds that system on demand, and Physics2D reads and writes gravity through it, so
 * merely touching the setting can create the world.
 */
using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Physics.Screen;

/// <summary>The screen-space world: steps its bodies on the engine's fixed step, apart from the play world.</summary>
internal sealed class ScreenWorld : EngineSystem
{
    private static ScreenWorld? cached;
    private static EngineRuntime? cachedRuntime;
    private readonly List<Rigidbody2D> bodies = new();
    private bool shutDown;

    public override int Order => 110;

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    public static ScreenWorld Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            // The cached world counts only for the runtime it was found on and until its shutdown;
            // otherwise it is looked up again.
            if (cached is not null && ReferenceEquals(runtime, cachedRuntime) && !cached.shutDown) return cached;
            cached = runtime.GetSystem<ScreenWorld>() ?? runtime.AddSystem(new ScreenWorld());
            cachedRuntime = runtime;
            return cached;
        }
    }

    public void Add(Rigidbody2D body)
    {
        if (!bodies.Contains(body)) bodies.Add(body);
    }

    public void Remove(Rigidbody2D body) => bodies.Remove(body);

    protected internal override void OnPhysicsStep(float fixedDeltaTime)
    {
        // Read once, so each body in this step gets the same pull even if a body's step changes
        // Gravity.
        var g = Gravity;
        for (int i = 0; i < bodies.Count; i++) bodies[i].Step(fixedDeltaTime, g);
    }

    protected internal override void OnShutdown()
    {
        shutDown = true;
        bodies.Clear();
    }
}

/// <summary>Settings of the screen-space world.</summary>
public static class Physics2D
{
    /// <summary>Screen units per second squared. Default (0, -9.81).</summary>
    public static Vector2 Gravity
    {
        get => ScreenWorld.Current.Gravity;
        set => ScreenWorld.Current.Gravity = value;
    }
}
