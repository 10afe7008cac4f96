using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Tweening;

/// <summary>
/// Runs every tween of one runtime, after the components' per-frame calls. Game-time tweens
/// advance by the scaled frame time, real-time tweens by the unscaled one. Tweens run in the
/// order they were made, so when two touch the same property the later one wins.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private static EngineRuntime? cachedRuntime;
    private static TweenSystem? cachedSystem;

    private readonly List<TweenCore> running = new(256);
    private bool shutDown;

    public override int Order => 100;

    /// <summary>The easing a tween gets when none is set.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens running (or waiting out their delay) at the top level, sequences counted once.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++)
            {
                var t = running[i];
                if (t.state == TweenState.Active && t.parent is null) n++;
            }
            return n;
        }
    }

    /// <summary>The tween system of the current runtime, made on first use.</summary>
    public static TweenSystem Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (ReferenceEquals(runtime, cachedRuntime) && cachedSystem is { shutDown: false }) return cachedSystem;
            var system = runtime.GetSystem<TweenSystem>() ?? runtime.AddSystem(new TweenSystem());
            cachedRuntime = runtime;
            cachedSystem = system;
            return system;
        }
    }

    /// <summary>Grows the running list ahead of time so a burst of new tweens does not reallocate it.</summary>
    public void EnsureCapacity(int tweens)
    {
        if (running.Capacity < tweens) running.Capacity = tweens;
    }

    internal void Add(TweenCore tween) => running.Add(tween);

    protected internal override void OnAfterUpdate()
    {
        var clock = EngineRuntime.Current.Clock;
        float gameDt = clock.FrameDeltaTime;
        float realDt = clock.UnscaledDeltaTime;
        int count = running.Count; // tweens started by callbacks below first run next frame
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t.state != TweenState.Active || t.parent is not null) continue;
            if (!t.TargetAlive)
            {
                t.MarkKilled();
                continue;
            }
            if (t.paused) continue;
            try
            {
                if (t.Advance(t.clock == TweenClock.Real ? realDt : gameDt)) t.MarkKilled();
            }
            catch (Exception e)
            {
                t.MarkKilled();
                Log.Error($"tween threw and was stopped: {e}");
            }
        }
        Compact();
    }

    /// <summary>Drops killed tweens (back to their pools) and tweens taken into sequences, keeping order.</summary>
    private void Compact()
    {
        // Most frames drop nothing: find the first tween to drop before moving any.
        int first = 0;
        while (first < running.Count && running[first] is { state: TweenState.Active, parent: null }) first++;
        if (first == running.Count) return;
        int write = first;
        for (int read = first; read < running.Count; read++)
        {
            var t = running[read];
            if (t.state == TweenState.Killed && t.parent is null)
            {
                t.ReturnToPool();
                continue;
            }
            if (t.state != TweenState.Active || t.parent is not null) continue;
            running[write++] = t;
        }
        if (write < running.Count) running.RemoveRange(write, running.Count - write);
    }

    internal int ForEachOf(object target, TweenAction action)
    {
        int n = 0;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t.state != TweenState.Active || t.parent is not null || !TweenTargets.Matches(t.target, target)) continue;
            n++;
            Apply(t, action);
        }
        return n;
    }

    internal int ForEach(TweenAction action)
    {
        int n = 0;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t.state != TweenState.Active || t.parent is not null) continue;
            n++;
            Apply(t, action);
        }
        return n;
    }

    private static void Apply(TweenCore t, TweenAction action)
    {
        switch (action)
        {
            case TweenAction.Kill:
                t.MarkKilled();
                break;
            case TweenAction.Complete:
                try
                {
                    if (t.TargetAlive) t.CompleteNow();
                }
                catch (Exception e) { Log.Error($"tween threw while completing: {e}"); }
                t.MarkKilled();
                break;
            case TweenAction.Pause:
                t.paused = true;
                break;
            case TweenAction.Play:
                t.paused = false;
                break;
        }
    }

    protected internal override void OnShutdown()
    {
        shutDown = true;
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].parent is null) running[i].MarkKilled();
        }
        Compact();
        running.Clear();
        if (ReferenceEquals(cachedSystem, this))
        {
            cachedSystem = null;
            cachedRuntime = null;
        }
    }
}

internal enum TweenAction
{
    None,
    Kill,
    Complete,
    Pause,
    Play,
}
