namespace Highbar.Engine.Tweening;

/// <summary>How a tween with more than one loop plays its later loops.</summary>
public enum LoopKind
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Odd loops play backwards, from the end value to the start value.</summary>
    BackAndForth,
    /// <summary>Each loop carries on from where the last one ended (a tween only; a sequence restarts).</summary>
    Incremental,
}

/// <summary>Which clock drives a tween.</summary>
public enum TweenClock
{
    /// <summary>Scaled game time: slows with the time scale and stops at 0.</summary>
    Game,
    /// <summary>Unscaled real time: runs at normal speed whatever the time scale.</summary>
    Real,
}

internal enum TweenState : byte
{
    Pooled,
    Active,
    Killed,
}

/// <summary>
/// Timing, loops and callbacks shared by every tween and sequence. Instances are pooled: a
/// kill bumps <see cref="version"/> so that handles to the old use go quiet, and the tween
/// returns to its pool once the system has dropped it from the running list.
/// </summary>
internal abstract class TweenCore
{
    private const int MaxLoopCallbacksPerStep = 1000;

    internal int version = 1;
    internal TweenState state;
    internal SequenceCore? parent;

    internal float duration;
    internal float delay;
    internal Ease ease;
    internal float easeOvershoot = float.NaN;
    internal float easePeriod = float.NaN;
    internal EasingCurve? curve;
    internal int loops = 1;
    internal LoopKind loopKind;
    internal TweenClock clock;
    internal bool relative;
    internal bool paused;
    internal object? target;
    // The object the tween writes to, when that is not its tag: its death stops the tween too.
    internal object? subject;
    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onComplete;
    internal Action? onLoopComplete;

    internal bool started;
    internal float delayElapsed;
    internal float position;
    internal int completedLoops;
    internal bool completeFired;

    internal bool IsLive(int handleVersion) => state == TweenState.Active && version == handleVersion;

    /// <summary>Length of all loops, infinite for endless loops.</summary>
    internal float LoopedDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    internal float FullDuration => delay + LoopedDuration;

    internal bool TargetAlive => TweenTargets.IsAlive(target) && TweenTargets.IsAlive(subject);

    /// <summary>Fills in the settings a fresh tween starts with.</summary>
    internal void Activate(float duration, TweenSystem system)
    {
        state = TweenState.Active;
        this.duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        ease = system.DefaultEase;
    }

    /// <summary>Captures start values as the tween begins (after its delay).</summary>
    protected virtual void OnStartup() { }

    /// <summary>Shows the state at <paramref name="local"/> seconds into loop <paramref name="loopIndex"/>.</summary>
    protected abstract void Render(float local, int loopIndex);

    /// <summary>Clears the tween and pushes it onto its pool.</summary>
    internal abstract void Recycle();

    /// <summary>Kills the tween if needed and returns it to its pool, once only.</summary>
    internal void ReturnToPool()
    {
        if (state == TweenState.Pooled) return;
        MarkKilled();
        Recycle();
    }

    internal void Startup()
    {
        started = true;
        OnStartup();
        onStart?.Invoke();
    }

    /// <summary>Runs a top-level tween forward; true when it has just completed.</summary>
    internal bool Advance(float dt)
    {
        if (!started)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return false;
            dt = delayElapsed - delay;
            Startup();
            if (state != TweenState.Active) return false;
        }
        position += dt;
        bool done = GotoPosition(position);
        if (state != TweenState.Active) return false;
        if (!done) return false;
        completeFired = true;
        onComplete?.Invoke();
        return true;
    }

    /// <summary>
    /// Used by a parent sequence: shows the tween at <paramref name="time"/> seconds from the
    /// moment the sequence placed it (its own delay included).
    /// </summary>
    internal void SetTimeFromParent(float time)
    {
        if (time < delay)
        {
            if (!started) return;
            time = delay;
        }
        if (!started)
        {
            Startup();
            if (state != TweenState.Active) return;
        }
        position = time - delay;
        bool done = GotoPosition(position);
        if (done && !completeFired && state == TweenState.Active)
        {
            completeFired = true;
            onComplete?.Invoke();
        }
    }

    /// <summary>A parent sequence restarts: back to the start value, callbacks armed again.</summary>
    internal void RewindFromParent()
    {
        if (!started) return;
        position = 0f;
        completedLoops = 0;
        completeFired = false;
        RenderStart();
    }

    protected virtual void RenderStart() => Render(0f, 0);

    /// <summary>A parent's back-and-forth loop turns forwards again: completion callbacks may fire again.</summary>
    internal virtual void RearmFromParent()
    {
        completedLoops = 0;
        completeFired = false;
    }

    /// <summary>Jumps to the end (the end of the current loop for endless loops) and fires the completion.</summary>
    internal void CompleteNow()
    {
        if (state != TweenState.Active) return;
        if (!started)
        {
            Startup();
            if (state != TweenState.Active) return;
        }
        if (loops < 0 && duration > 0f)
        {
            int loopIndex = (int)MathF.Floor(position / duration);
            position = (loopIndex + 1) * duration;
            Render(duration, loopIndex);
            onUpdate?.Invoke();
            FireLoopCallbacks(loopIndex + 1);
        }
        else
        {
            position = LoopedDuration;
            GotoPosition(position);
        }
        if (state != TweenState.Active || completeFired) return;
        completeFired = true;
        onComplete?.Invoke();
    }

    private bool GotoPosition(float pos)
    {
        Locate(pos, out int loopIndex, out float local, out bool done);
        Render(local, loopIndex);
        onUpdate?.Invoke();
        FireLoopCallbacks(done ? Math.Max(1, loops) : loopIndex);
        return done;
    }

    internal void Locate(float pos, out int loopIndex, out float local, out bool done)
    {
        if (duration <= 0f)
        {
            loopIndex = loops > 0 ? loops - 1 : 0;
            local = 0f;
            done = true;
            return;
        }
        if (loops >= 0 && pos >= duration * Math.Max(1, loops))
        {
            loopIndex = Math.Max(1, loops) - 1;
            local = duration;
            done = true;
            return;
        }
        loopIndex = (int)MathF.Floor(pos / duration);
        local = pos - loopIndex * duration;
        if (local >= duration)
        {
            loopIndex++;
            local -= duration;
        }
        if (local < 0f) local = 0f;
        done = false;
    }

    private void FireLoopCallbacks(int reached)
    {
        if (completedLoops >= reached) return;
        if (onLoopComplete is null || reached - completedLoops > MaxLoopCallbacksPerStep)
        {
            completedLoops = reached;
            return;
        }
        while (completedLoops < reached && state == TweenState.Active)
        {
            completedLoops++;
            onLoopComplete();
        }
    }

    /// <summary>The eased blend factor for a point inside one loop, with back-and-forth loops mirrored.</summary>
    protected float EasedProgress(float local, int loopIndex)
    {
        float p = duration > 0f ? local / duration : 1f;
        if (loopKind == LoopKind.BackAndForth && (loopIndex & 1) == 1) p = 1f - p;
        return curve is not null ? curve.Evaluate(p) : Easing.Evaluate(ease, p, easeOvershoot, easePeriod);
    }

    /// <summary>Stops the tween for good; no callbacks run.</summary>
    internal void MarkKilled()
    {
        if (state != TweenState.Active) return;
        state = TweenState.Killed;
        version++;
    }

    /// <summary>Clears everything a pooled tween must not keep (targets, delegates, progress).</summary>
    protected void ResetCore()
    {
        state = TweenState.Pooled;
        parent = null;
        duration = 0f;
        delay = 0f;
        ease = Ease.Linear;
        easeOvershoot = float.NaN;
        easePeriod = float.NaN;
        curve = null;
        loops = 1;
        loopKind = LoopKind.Restart;
        clock = TweenClock.Game;
        relative = false;
        paused = false;
        target = null;
        subject = null;
        onStart = null;
        onUpdate = null;
        onComplete = null;
        onLoopComplete = null;
        started = false;
        delayElapsed = 0f;
        position = 0f;
        completedLoops = 0;
        completeFired = false;
    }
}

/// <summary>Per-type free lists of tweens, so starting a tween in steady play allocates nothing.</summary>
internal static class TweenPool<T> where T : TweenCore, new()
{
    // Room for a good number up front: growing as a tween type first peaks would make garbage in play.
    private static readonly Stack<T> free = new(16);

    public static T Rent() => free.Count > 0 ? free.Pop() : new T();

    public static void Return(T tween) => free.Push(tween);

    public static int FreeCount => free.Count;
}
