using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Tweening;

/// <summary>
/// A handle to a running tween or sequence. Tweens start playing as soon as they are made and
/// are killed when they complete; the setters return the handle so they can be chained:
/// <c>transform.TweenLocalScale(1f, 0.25f).SetEase(Ease.OutBack).SetDelay(0.1f)</c>.
/// Once the tween is over (completed or killed) every call on the handle does nothing, even
/// after the pooled tween object has been reused. <c>default(Tween)</c> is such a dead handle.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    internal TweenCore? Live => core is not null && core.IsLive(version) ? core : null;

    /// <summary>Live and at the top level (not inside a sequence): may be paused, killed or completed.</summary>
    private TweenCore? Controllable
    {
        get
        {
            var t = Live;
            if (t is null) return null;
            if (t.parent is null) return t;
            Log.Warning("a tween inside a sequence is controlled through its sequence");
            return null;
        }
    }

    /// <summary>Not yet completed or killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active, not paused, and past its start delay (inside a sequence: started by it).</summary>
    public bool IsPlaying => Live is { paused: false, started: true };

    public bool IsPaused => Live is { paused: true };

    /// <summary>Length of one loop in seconds (0 once dead).</summary>
    public float Duration => Live?.duration ?? 0f;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float FullDuration => Live?.FullDuration ?? 0f;

    /// <summary>Seconds played since the start delay ended, across loops.</summary>
    public float Elapsed => Live?.position ?? 0f;

    public int CompletedLoops => Live?.completedLoops ?? 0;

    public object? Target => Live?.target;

    // ---- settings -----------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        if (Live is { } t)
        {
            t.ease = ease;
            t.curve = null;
        }
        return this;
    }

    /// <param name="overshoot">Back eases: how far past the ends (default 1.70158). Elastic: the amplitude.</param>
    /// <param name="period">Elastic eases: the period of the swings.</param>
    public Tween SetEase(Ease ease, float overshoot, float period = float.NaN)
    {
        if (Live is { } t)
        {
            t.ease = ease;
            t.curve = null;
            t.easeOvershoot = overshoot;
            t.easePeriod = period;
        }
        return this;
    }

    /// <summary>Shapes the tween with a designer's curve, read at progress 0..1.</summary>
    public Tween SetEase(EasingCurve curve)
    {
        if (Live is { } t) t.curve = curve;
        return this;
    }

    /// <summary>Seconds to wait before starting (the start value is read when the wait ends).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { started: false } t) t.delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times in all (−1 for ever; 0 and 1 both mean once).</summary>
    public Tween SetLoops(int count, LoopKind kind = LoopKind.Restart)
    {
        if (Live is { } t)
        {
            t.loops = count < 0 ? -1 : Math.Max(1, count);
            t.loopKind = kind;
        }
        return this;
    }

    public Tween SetClock(TweenClock clock)
    {
        if (Live is { } t) t.clock = clock;
        return this;
    }

    /// <summary>Runs on unscaled real time (true) or on scaled game time (false, the default).</summary>
    public Tween SetRealTime(bool realTime = true) => SetClock(realTime ? TweenClock.Real : TweenClock.Game);

    /// <summary>Treats the end value as an offset from the start value. No effect once started.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { started: false } t) t.relative = relative;
        return this;
    }

    /// <summary>
    /// Tags the tween with an object, for <see cref="KillAll"/> and friends. A tween whose tag
    /// is a destroyed engine object stops silently. Shortcuts tag with their transform.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } t) t.target = target;
        return this;
    }

    public Tween OnStart(Action? callback)
    {
        if (Live is { } t) t.onStart = callback;
        return this;
    }

    /// <summary>Called every time the tween has written its value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } t) t.onUpdate = callback;
        return this;
    }

    /// <summary>Called at every loop's end, the last one included.</summary>
    public Tween OnLoopComplete(Action? callback)
    {
        if (Live is { } t) t.onLoopComplete = callback;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } t) t.onComplete = callback;
        return this;
    }

    // ---- control ------------------------------------------------------------------------

    public Tween Pause()
    {
        if (Controllable is { } t) t.paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Controllable is { } t) t.paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (Controllable is not { } t) return;
        if (complete && t.TargetAlive) t.CompleteNow();
        t.MarkKilled();
    }

    /// <summary>Jumps to the end value, fires the completion and ends the tween.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && version == other.version;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    // ---- making tweens ------------------------------------------------------------------

    /// <summary>The easing new tweens get (out-quad unless changed).</summary>
    public static Ease DefaultEase
    {
        get => TweenSystem.Current.DefaultEase;
        set => TweenSystem.Current.DefaultEase = value;
    }

    internal static Tween Start(TweenCore core, float duration)
    {
        var system = TweenSystem.Current;
        core.Activate(duration, system);
        system.Add(core);
        return new Tween(core);
    }

    private static Tween Delegate<T, TMath>(Func<T>? getter, Action<T> setter, T end, float duration, bool hasStart, T start)
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = TweenPool<DelegateTween<T, TMath>>.Rent();
        t.getter = getter;
        t.setter = setter;
        t.Setup(end, hasStart, start);
        return Start(t, duration);
    }

    /// <summary>
    /// Tweens a property of <paramref name="target"/> through accessors that take it, tagged
    /// with it. Pass static lambdas and the tween allocates nothing: this is how shortcuts
    /// for other engine types are written in one line, for example a fade:
    /// <code>
    /// public static Tween TweenAlpha(this Image image, float alpha, float duration) =>
    ///     Tween.To(image, static i => i.Color.A, static (i, a) => i.Color = i.Color.WithAlpha(a), alpha, duration);
    /// </code>
    /// </summary>
    public static Tween To<TTarget, T, TMath>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float duration)
        where TTarget : class
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = TweenPool<TargetTween<TTarget, T, TMath>>.Rent();
        t.obj = target;
        t.subject = target;
        t.getter = getter;
        t.setter = setter;
        t.Setup(end, false, default!);
        t.target = target;
        return Start(t, duration);
    }

    /// <summary>Like the accessor form of To, from a given start value rather than the current one.</summary>
    public static Tween FromTo<TTarget, T, TMath>(TTarget target, Action<TTarget, T> setter, T start, T end, float duration)
        where TTarget : class
        where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(setter);
        var t = TweenPool<TargetTween<TTarget, T, TMath>>.Rent();
        t.obj = target;
        t.subject = target;
        t.getter = null;
        t.setter = setter;
        t.Setup(end, true, start);
        t.target = target;
        return Start(t, duration);
    }

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Delegate<float, FloatMath>(getter ?? throw new ArgumentNullException(nameof(getter)), setter, end, duration, false, 0f);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Delegate<Vector2, Vector2Math>(getter ?? throw new ArgumentNullException(nameof(getter)), setter, end, duration, false, default);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Delegate<Vector3, Vector3Math>(getter ?? throw new ArgumentNullException(nameof(getter)), setter, end, duration, false, default);
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Delegate<Quaternion, QuaternionMath>(getter ?? throw new ArgumentNullException(nameof(getter)), setter, end, duration, false, Quaternion.Identity);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Delegate<Color, ColorMath>(getter ?? throw new ArgumentNullException(nameof(getter)), setter, end, duration, false, default);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float end, float duration) where TTarget : class =>
        To<TTarget, float, FloatMath>(target, getter, setter, end, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 end, float duration) where TTarget : class =>
        To<TTarget, Vector2, Vector2Math>(target, getter, setter, end, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 end, float duration) where TTarget : class =>
        To<TTarget, Vector3, Vector3Math>(target, getter, setter, end, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Quaternion> getter, Action<TTarget, Quaternion> setter, Quaternion end, float duration) where TTarget : class =>
        To<TTarget, Quaternion, QuaternionMath>(target, getter, setter, end, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color end, float duration) where TTarget : class =>
        To<TTarget, Color, ColorMath>(target, getter, setter, end, duration);

    /// <summary>Drives a value from start to end, handing each step to <paramref name="setter"/>.</summary>
    public static Tween FromTo(float start, float end, float duration, Action<float> setter) =>
        Delegate<float, FloatMath>(null, setter, end, duration, true, start);
    public static Tween FromTo(Vector2 start, Vector2 end, float duration, Action<Vector2> setter) =>
        Delegate<Vector2, Vector2Math>(null, setter, end, duration, true, start);
    public static Tween FromTo(Vector3 start, Vector3 end, float duration, Action<Vector3> setter) =>
        Delegate<Vector3, Vector3Math>(null, setter, end, duration, true, start);
    public static Tween FromTo(Quaternion start, Quaternion end, float duration, Action<Quaternion> setter) =>
        Delegate<Quaternion, QuaternionMath>(null, setter, end, duration, true, start);
    public static Tween FromTo(Color start, Color end, float duration, Action<Color> setter) =>
        Delegate<Color, ColorMath>(null, setter, end, duration, true, start);

    /// <summary>Calls <paramref name="callback"/> after a wait (game time unless set to real time).</summary>
    public static Tween DelayedCall(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var sequence = Sequence.Create();
        sequence.AppendInterval(seconds).AppendCallback(callback);
        return sequence;
    }

    // ---- by target ----------------------------------------------------------------------

    /// <summary>
    /// Kills every top-level tween tagged with <paramref name="target"/> (for a scene object:
    /// also those tagged with its transform or its components). Returns how many. A tween
    /// inside a sequence goes with its sequence, which is matched by its own tag.
    /// </summary>
    public static int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenSystem.Current.ForEachOf(target, complete ? TweenAction.Complete : TweenAction.Kill);
    }

    /// <summary>Jumps every tween of the target to its end, fires the completions and ends them.</summary>
    public static int CompleteAll(object target) => KillAll(target, complete: true);

    public static int PauseAll(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenSystem.Current.ForEachOf(target, TweenAction.Pause);
    }

    public static int PlayAll(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenSystem.Current.ForEachOf(target, TweenAction.Play);
    }

    /// <summary>How many top-level tweens belong to the target.</summary>
    public static int CountOf(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenSystem.Current.ForEachOf(target, TweenAction.None);
    }

    public static bool IsTweening(object target) => CountOf(target) > 0;

    /// <summary>Kills every tween of the runtime.</summary>
    public static int KillEverything(bool complete = false) =>
        TweenSystem.Current.ForEach(complete ? TweenAction.Complete : TweenAction.Kill);

    /// <summary>Top-level tweens and sequences running (or waiting out a delay).</summary>
    public static int RunningCount => TweenSystem.Current.RunningCount;
}
