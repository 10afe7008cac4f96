/*
 * Plays child tweens and callbacks along one timeline, and is itself a tween, so it can sit inside
 * another sequence. The Add methods fill a sorted list before play begins, and OnStartup measures
 * the length once more. Render then turns a loop index and local time into a timeline position,
 * plays any loops passed since the last call to their ends, and hands the remaining stretch to
 * RenderForward or RenderBackward, which move the children through SetTimeFromParent. renderedLoop
 * and previousTime carry the last position from one call to the next, so each Render depends on
 * the one before it.
 */
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Items are kept in start order; each frame the items
/// whose span meets the stretch of time just played are brought to that time, and callbacks
/// in that stretch fire in time order (going forwards only). Restart loops rewind the children to their
/// start values; back-and-forth loops play the timeline backwards on odd loops.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private const int MaxPassesPerStep = 1000;

    /// <summary>
    /// AddTween fills Tween and AddCallback fills Callback; the playing code takes a null Tween to
    /// mean a callback, which has no length.
    /// </summary>
    private struct Item
    {
        public float Start;
        public TweenCore? Tween;
        public Action? Callback;
    }

    private readonly List<Item> items = new();
    private float timelineEnd; // where Append puts the next item: the end of everything so far
    /// <summary>
    /// Start of the last tween added, where Join puts the next item.
    /// </summary>
    private float lastStart;
    private int renderedLoop;
    /// <summary>
    /// Stretches exclude their starting point, so a fresh pass begins outside the timeline: at -1,
    /// or at duration + 1 going backwards. Starting at 0 would miss a callback placed at 0.
    /// </summary>
    private float previousTime = -1f;

    internal int ItemCount => items.Count;

    /// <summary>Items may be added only before the sequence has begun to play.</summary>
    internal bool IsEditable => state == TweenState.Active && !started && delayElapsed == 0f;

    internal bool AddTween(TweenCore tween, float at, AddMode mode)
    {
        if (!IsEditable)
        {
            Log.Warning("tween sequence: items can only be added before the sequence starts");
            return false;
        }
        if (tween.state != TweenState.Active || tween.parent is not null || tween.started || tween.delayElapsed > 0f)
        {
            Log.Warning("tween sequence: only a fresh tween that is not in another sequence can be added");
            return false;
        }
        // The tween may be the outermost sequence that holds this one, so the whole parent chain
        // is checked; a cycle would make the durations and rendering recurse without end.
        for (TweenCore? p = this; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, tween))
            {
                Log.Warning("tween sequence: a sequence cannot contain itself");
                return false;
            }
        }
        // An endless child has an infinite FullDuration, which would make this timeline infinite
        // too.
        if (tween.loops < 0)
        {
            Log.Warning("tween sequence: an endless tween inside a sequence plays once");
            tween.loops = 1;
        }
        // Only Insert reads the at argument, with negative times raised to 0. After appending a 2
        // s and then a 1 s tween, the end is 3 and lastStart is 2: Append gives 3, Join gives 2.
        float start = mode switch
        {
            AddMode.Append => timelineEnd,
            AddMode.Join => lastStart,
            _ => MathF.Max(0f, at),
        };
        // From here on the child's own handle refuses Pause, Play and Kill, since those require a
        // null parent.
        tween.parent = this;
        Insert(new Item { Start = start, Tween = tween });
        lastStart = start;
        RecomputeDuration();
        return true;
    }

    internal bool AddCallback(Action callback, float at, AddMode mode)
    {
        if (!IsEditable)
        {
            Log.Warning("tween sequence: items can only be added before the sequence starts");
            return false;
        }
        float start = mode switch
        {
            AddMode.Append => timelineEnd,
            AddMode.Join => lastStart,
            _ => MathF.Max(0f, at),
        };
        // lastStart is left alone, so a Join after a callback still lines up with the last tween.
        Insert(new Item { Start = start, Callback = callback });
        RecomputeDuration();
        return true;
    }

    internal bool AddInterval(float seconds)
    {
        if (!IsEditable)
        {
            Log.Warning("tween sequence: items can only be added before the sequence starts");
            return false;
        }
        // A zero, negative or non-finite wait adds nothing but still counts as success.
        if (float.IsFinite(seconds) && seconds > 0f) timelineEnd += seconds;
        RecomputeDuration();
        return true;
    }

    /// <summary>Moves every item later, opening a gap at the start.</summary>
    internal bool AddLeadingInterval(float seconds)
    {
        if (!IsEditable || !float.IsFinite(seconds) || seconds <= 0f) return IsEditable;
        for (int i = 0; i < items.Count; i++)
        {
            // Item is a struct, so the changed copy has to be written back into the list.
            var item = items[i];
            item.Start += seconds;
            items[i] = item;
        }
        timelineEnd += seconds;
        lastStart += seconds;
        RecomputeDuration();
        return true;
    }

    private void Insert(Item item)
    {
        // Stops at an equal start, so items with the same start stay in the order they were added.
        int i = items.Count;
        while (i > 0 && items[i - 1].Start > item.Start) i--;
        items.Insert(i, item);
    }

    private void RecomputeDuration()
    {
        // Starting from timelineEnd keeps a trailing interval that no item covers. It also means
        // the length never shrinks here, even if a child has become shorter.
        float d = timelineEnd;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            float end = item.Tween is null ? item.Start : item.Start + item.Tween.FullDuration;
            if (end > d) d = end;
        }
        timelineEnd = d;
        duration = d;
    }

    protected override void OnStartup()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var t = items[i].Tween;
            // A child's handle still accepts SetLoops after it was added, so endless loops are
            // ruled out again before the lengths are measured.
            if (t is not null && t.loops < 0) t.loops = 1;
        }
        RecomputeDuration();
        renderedLoop = 0;
        previousTime = -1f;
    }

    private bool PassForward(int loopIndex) => loopKind != LoopKind.BackAndForth || (loopIndex & 1) == 0;

    protected override void Render(float local, int loopIndex)
    {
        if (loopIndex < renderedLoop)
        {
            // Only a parent playing backwards moves a sequence to an earlier loop.
            renderedLoop = loopIndex;
            // An earlier loop is entered from its end: past the duration for a forward pass,
            // before 0 for a backward one.
            previousTime = PassForward(loopIndex) ? duration + 1f : -1f;
        }
        int passes = 0;
        // With restart loops of 2 s, going from 1.5 in loop 0 to 0.5 in loop 2 plays 1.5 to 2,
        // then all of loop 1, then 0 to 0.5.
        while (renderedLoop < loopIndex && state == TweenState.Active)
        {
            // After 1000 passes in one step the remaining loops are skipped, and their callbacks
            // do not fire.
            if (++passes > MaxPassesPerStep)
            {
                renderedLoop = loopIndex;
                BeginPass(loopIndex);
                break;
            }
            RenderRange(previousTime, PassForward(renderedLoop) ? duration : 0f);
            renderedLoop++;
            BeginPass(renderedLoop);
        }
        if (state != TweenState.Active) return;
        // Backward passes mirror the time: with a duration of 4, local 1 is timeline 3.
        float time = PassForward(loopIndex) ? local : duration - local;
        RenderRange(previousTime, time);
        previousTime = time;
    }

    private void BeginPass(int loopIndex)
    {
        if (PassForward(loopIndex))
        {
            if (loopKind == LoopKind.BackAndForth)
            {
                for (int i = 0; i < items.Count; i++) items[i].Tween?.RearmFromParent();
            }
            else
            {
                // Latest first, so the earliest item's start value is what stays on a shared property.
                for (int i = items.Count - 1; i >= 0; i--) items[i].Tween?.RewindFromParent();
            }
            previousTime = -1f;
        }
        else
        {
            previousTime = duration + 1f;
        }
    }

    private void RenderRange(float from, float to)
    {
        if (to >= from) RenderForward(from, to);
        else RenderBackward(from, to);
    }

    /// <summary>
    /// Plays (from, to] in slices that end at each callback and each item's end, so that a long
    /// frame still fires callbacks and completions in the order of their times.
    /// </summary>
    private void RenderForward(float from, float to)
    {
        // Each item can end at most one slice, so this count is enough, and it keeps the loop
        // finite.
        for (int slices = 0; slices <= items.Count + 1; slices++)
        {
            float next = to;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                float at = item.Tween is null ? item.Start : item.Start + item.Tween.FullDuration;
                // Going from 0.5 to 3 with a callback at 1 and a tween ending at 2 gives slices
                // ending at 1, 2 and 3.
                if (at > from && at < next) next = at;
            }
            RenderSlice(from, next);
            if (next >= to || state != TweenState.Active) return;
            from = next;
        }
    }

    private void RenderSlice(float from, float to)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Tween is null)
            {
                if (from < item.Start && item.Start <= to) item.Callback?.Invoke();
            }
            else
            {
                var t = item.Tween;
                float s = item.Start;
                float e = s + t.FullDuration;
                // A tween that ended at or before the slice's start has already been brought to
                // its end.
                if (s > to || e <= from || !t.TargetAlive) continue;
                t.SetTimeFromParent(MathF.Min(to, e) - s);
            }
            // A callback may have ended this sequence, so the state is read again before the next
            // item.
            if (state != TweenState.Active) return;
        }
    }

    private void RenderBackward(float from, float to)
    {
        // Latest first, so where tweens share a property the earlier one writes last. Callbacks
        // are passed over.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var t = items[i].Tween;
            if (t is null) continue;
            float s = items[i].Start;
            float e = s + t.FullDuration;
            if (s >= from || e < to || !t.TargetAlive) continue;
            t.SetTimeFromParent(MathF.Max(to, s) - s);
            if (state != TweenState.Active) return;
        }
    }

    protected override void RenderStart()
    {
        for (int i = items.Count - 1; i >= 0; i--) items[i].Tween?.RewindFromParent();
        renderedLoop = 0;
        // The next Render then starts a fresh forward pass, which includes items at 0.
        previousTime = -1f;
    }

    internal override void RearmFromParent()
    {
        base.RearmFromParent();
        for (int i = 0; i < items.Count; i++) items[i].Tween?.RearmFromParent();
    }

    internal override void Recycle()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var t = items[i].Tween;
            t?.ReturnToPool();
        }
        items.Clear();
        timelineEnd = 0f;
        lastStart = 0f;
        renderedLoop = 0;
        previousTime = -1f;
        ResetCore();
        TweenPool<SequenceCore>.Return(this);
    }
}

internal enum AddMode
{
    Append,
    Join,
    Insert,
}
