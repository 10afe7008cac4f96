using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Rendering;

/// <summary>
/// Steps the particle effects that have something to do: playing, or with particles still
/// alive. An effect joins when it is played or emits and leaves once it is idle, so the many
/// effects that wait to be played (bursts, confetti) cost nothing a frame. Effects step after
/// the components' per-frame calls, with the frame time (or the unscaled one when asked).
/// </summary>
public sealed class ParticleSimulation : EngineSystem
{
    private static EngineRuntime? cachedRuntime;
    private static ParticleSimulation? cachedSystem;

    private readonly List<ParticleSystem> awake = new(64);
    private bool shutDown;

    // Before the other systems' after-update work, the nearest to where components update.
    public override int Order => -2000;

    /// <summary>Effects stepped each frame (playing or with live particles, waiting for their start, or just left idle).</summary>
    public int AwakeCount => awake.Count;

    /// <summary>The particle simulation of the current runtime, made on first use.</summary>
    public static ParticleSimulation Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (ReferenceEquals(runtime, cachedRuntime) && cachedSystem is { shutDown: false }) return cachedSystem;
            var system = runtime.GetSystem<ParticleSimulation>() ?? runtime.AddSystem(new ParticleSimulation());
            cachedRuntime = runtime;
            cachedSystem = system;
            return system;
        }
    }

    internal void Wake(ParticleSystem effect)
    {
        if (effect.listed) return;
        effect.listed = true;
        awake.Add(effect);
    }

    protected internal override void OnAfterUpdate()
    {
        var clock = EngineRuntime.Current.Clock;
        float gameDt = clock.FrameDeltaTime;
        float realDt = clock.UnscaledDeltaTime;
        int count = awake.Count; // effects woken below first step next frame
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var effect = awake[read];
            // Disabled or destroyed: out until enabled and played again (its OnEnable wakes it).
            if (effect.destroyed || !effect.enabledInEffect)
            {
                effect.listed = false;
                continue;
            }
            // Enabled but not started yet: it steps from the frame it starts, as a component updates.
            if (effect.started)
            {
                try { effect.Simulate(effect.UseUnscaledTime ? realDt : gameDt); }
                catch (Exception e) { Log.Error($"particle effect '{effect.Name}' threw: {e}"); }
                if (!effect.IsAlive(withChildren: false))
                {
                    effect.listed = false;
                    continue;
                }
            }
            awake[write++] = effect;
        }
        for (int read = count; read < awake.Count; read++) awake[write++] = awake[read];
        awake.RemoveRange(write, awake.Count - write);
    }

    protected internal override void OnShutdown()
    {
        shutDown = true;
        foreach (var effect in awake) effect.listed = false;
        awake.Clear();
        if (ReferenceEquals(cachedSystem, this))
        {
            cachedSystem = null;
            cachedRuntime = null;
        }
    }
}
