namespace Highbar.Engine.Tweening;

/// <summary>
/// A handle to a timeline of tweens and callbacks. Build it in the frame it is made, before it
/// starts playing: <see cref="Append"/> puts an item after the end of everything so far,
/// <see cref="Join"/> starts it with the last item added, <see cref="Insert"/> at a given time.
/// A tween put in a sequence is played by it and is no longer controlled on its own. A
/// sequence converts to a <see cref="Tween"/> for everything else (loops, clock, callbacks, kill).
/// Sequence time is linear: setting an ease on a sequence has no effect.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween handle;

    private Sequence(Tween handle) => this.handle = handle;

    private SequenceCore? Core => handle.Live as SequenceCore;

    public static Sequence Create()
    {
        var core = TweenPool<SequenceCore>.Rent();
        return new Sequence(Tween.Start(core, 0f));
    }

    public static implicit operator Tween(Sequence sequence) => sequence.handle;

    public Tween AsTween => handle;

    public bool IsActive => handle.IsActive;

    /// <summary>Length of one pass through the timeline.</summary>
    public float Duration => handle.Duration;

    public Sequence Append(Tween tween)
    {
        if (Core is { } s && tween.Live is { } t) s.AddTween(t, 0f, AddMode.Append);
        return this;
    }

    /// <summary>Starts the tween at the same time as the item added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (Core is { } s && tween.Live is { } t) s.AddTween(t, 0f, AddMode.Join);
        return this;
    }

    /// <summary>Starts the tween at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (Core is { } s && tween.Live is { } t) s.AddTween(t, time, AddMode.Insert);
        return this;
    }

    /// <summary>A gap before whatever is appended next.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Core?.AddInterval(seconds);
        return this;
    }

    /// <summary>A gap before everything already in the sequence.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Core?.AddLeadingInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Core?.AddCallback(callback, 0f, AddMode.Append);
        return this;
    }

    /// <summary>A callback at the start of the item added last.</summary>
    public Sequence JoinCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Core?.AddCallback(callback, 0f, AddMode.Join);
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Core?.AddCallback(callback, time, AddMode.Insert);
        return this;
    }

    // The common settings, so a sequence can be configured without converting it.
    public Sequence SetDelay(float seconds) { handle.SetDelay(seconds); return this; }
    public Sequence SetLoops(int count, LoopKind kind = LoopKind.Restart) { handle.SetLoops(count, kind); return this; }
    public Sequence SetRealTime(bool realTime = true) { handle.SetRealTime(realTime); return this; }
    public Sequence SetClock(TweenClock clock) { handle.SetClock(clock); return this; }
    public Sequence SetTarget(object? target) { handle.SetTarget(target); return this; }
    public Sequence OnStart(Action? callback) { handle.OnStart(callback); return this; }
    public Sequence OnUpdate(Action? callback) { handle.OnUpdate(callback); return this; }
    public Sequence OnLoopComplete(Action? callback) { handle.OnLoopComplete(callback); return this; }
    public Sequence OnComplete(Action? callback) { handle.OnComplete(callback); return this; }
    public Sequence Pause() { handle.Pause(); return this; }
    public Sequence Play() { handle.Play(); return this; }
    public void Kill(bool complete = false) => handle.Kill(complete);
    public void Complete() => handle.Complete();
}
