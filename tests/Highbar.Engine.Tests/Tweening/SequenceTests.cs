/*
 * Plays tween sequences through the engine's frame loop and checks where values, callbacks and
 * completions fall on the timeline. The constructor ties a headless host with frames of 0.125 s to
 * the runtime that EngineTest provides, and Step runs whole frames, so n steps move the timeline
 * by n/8 s. Tweens mostly drive local variables through a getter and a setter with linear easing,
 * so an expected value is simply the share of its duration that has passed. A sequence has to be
 * put together before its first frame, because items added later are turned away.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Hosting;
using Highbar.Engine.Tweening;

namespace Highbar.Engine.Tests.Tweening;

public class SequenceTests : EngineTest
{
    /// <summary>
    /// An eighth of a second is exact in binary, so adding up frames brings no rounding and a tween
    /// of 0.25 s ends exactly on its second frame.
    /// </summary>
    private const double Eighth = 0.125;
    private readonly HeadlessHost host;

    public SequenceTests() => host = new HeadlessHost(Runtime, Eighth);

    private void Step(int frames = 1) => host.Run(frames);

    private static Tween Value(Func<float> get, Action<float> set, float end, float duration) =>
        Tween.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void DurationCoversAppendJoinInsertAndIntervals()
    {
        float a = 0, b = 0, c = 0, d = 0;
        var seq = Sequence.Create()
            .Append(Value(() => a, v => a = v, 1, 1f))       // 0 .. 1
            .Append(Value(() => b, v => b = v, 1, 0.5f))     // 1 .. 1.5
            .Join(Value(() => c, v => c = v, 1, 2f))         // 1 .. 3
            .AppendInterval(0.5f)                            // end 3.5
            .Append(Value(() => d, v => d = v, 1, 0.25f).SetDelay(0.25f)); // 3.5 .. 4
        Assert.Equal(4f, seq.Duration, 5);
        // Insert takes an absolute time, not one relative to the end: 5 + 1 moves the end from 4
        // to 6.
        seq.Insert(5f, Value(() => a, v => a = v, 2, 1f));
        Assert.Equal(6f, seq.Duration, 5);
        seq.SetLoops(2);
        // Duration covers one pass; FullDuration includes the loops, 6 · 2 = 12.
        Assert.Equal(12f, ((Tween)seq).FullDuration, 5);
    }

    [Fact]
    public void ItemsStartAtTheirPlacesOnTheTimeline()
    {
        float a = 0, b = 0, c = 0;
        Sequence.Create()
            .Append(Value(() => a, v => a = v, 1, 0.5f))
            .Append(Value(() => b, v => b = v, 1, 0.5f))
            .Join(Value(() => c, v => c = v, 1, 0.25f));
        // At 0.25 s the first item is halfway, and the joined pair still waits for 0.5 s.
        Step(2);
        Assert.Equal((0.5f, 0f, 0f), (a, b, c));
        // The pair has now run 0.125 s, which is a quarter of b's duration and half of c's.
        Step(3); // 0.625 s
        Assert.Equal(1f, a);
        Assert.Equal(0.25f, b, 5);
        Assert.Equal(0.5f, c, 5);
        Step(3);
        Assert.Equal((1f, 1f, 1f), (a, b, c));
    }

    [Fact]
    public void CallbacksAndCompletionsFireInTimeOrderEvenInOneBigStep()
    {
        var log = new List<string>();
        float x = 0;
        // Callbacks are added out of time order on purpose. The appended one shares 0.3 s with the
        // tween's completion and must come after it.
        var seq = Sequence.Create()
            .Append(Value(() => x, v => x = v, 1, 0.3f).OnComplete(() => log.Add("tween done at 0.3")))
            .AppendCallback(() => log.Add("appended after the tween"))
            .InsertCallback(0.5f, () => log.Add("at 0.5"))
            .InsertCallback(0.2f, () => log.Add("at 0.2"))
            .InsertCallback(0f, () => log.Add("at 0"))
            .OnComplete(() => log.Add("sequence done"));
        // A callback has no length, but placed past the last tween it still extends the sequence
        // to 0.5 s.
        Assert.Equal(0.5f, seq.Duration, 5);

        // Raises the cap on frame time so that the single 0.5 s frame is not cut short.
        Time.MaximumDeltaTime = 1f;
        new HeadlessHost(Runtime, 0.5).Run(1); // the whole sequence in one frame
        Assert.Equal(new[] { "at 0", "at 0.2", "tween done at 0.3", "appended after the tween", "at 0.5", "sequence done" }, log);
    }

    [Fact]
    public void ASquashGoesOutAndBack()
    {
        var mat = new SceneObject("mat").Transform;
        mat.LocalScale = new Vector3(1, 0.5f, 1);
        // Read once as 0.5, before anything moves, so both targets are fixed: up to 1, then back
        // to 0.5.
        float s = mat.LocalScale.Y;
        Sequence.Create()
            .Append(mat.TweenLocalScaleY(2 * s, 0.25f).SetEase(Ease.OutSine))
            .Append(mat.TweenLocalScaleY(s, 0.25f).SetEase(Ease.InSine));
        Step(2);
        Assert.Equal(1f, mat.LocalScale.Y, 5);
        Step(1);
        // The second tween has to start from 1, the value it finds when its turn comes, not from
        // the 0.5 present when it was created.
        Assert.Equal(1f - 0.5f * Easing.InSine(0.5f), mat.LocalScale.Y, 5);
        Step(1);
        Assert.Equal(0.5f, mat.LocalScale.Y);
    }

    [Theory]
    [InlineData(LoopKind.Restart, 2, 3f)]
    [InlineData(LoopKind.BackAndForth, 2, 0f)]
    [InlineData(LoopKind.BackAndForth, 3, 3f)]
    [InlineData(LoopKind.Incremental, 2, 3f)] // a sequence restarts
    public void LoopedSequencesEndWhereTheirKindSays(LoopKind kind, int loops, float expected)
    {
        float x = 0;
        int calls = 0;
        bool done = false;
        Sequence.Create()
            .Append(Value(() => x, v => x = v, 1f, 0.25f))
            .Append(Value(() => x, v => x = v, 3f, 0.25f))
            .AppendCallback(() => calls++)
            .SetLoops(loops, kind)
            .OnComplete(() => done = true);
        // One pass lasts 0.5 s, or four frames, so this stops one frame before the end.
        Step(4 * loops - 1);
        Assert.False(done);
        Step(1);
        Assert.True(done);
        Assert.Equal(expected, x);
        // The callback fires on forward passes only. Three back-and-forth loops run forward,
        // backward, forward, so (3 + 1) / 2 = 2 calls.
        int forwardPasses = kind == LoopKind.BackAndForth ? (loops + 1) / 2 : loops;
        Assert.Equal(forwardPasses, calls);
    }

    [Fact]
    public void RestartLoopsRewindLaterItemsToTheirStart()
    {
        float a = 0, b = 0;
        Sequence.Create()
            .Append(Value(() => a, v => a = v, 1f, 0.25f))
            .Append(Value(() => b, v => b = v, 1f, 0.25f))
            .SetLoops(2);
        Step(3);
        Assert.Equal(1f, a);
        Assert.Equal(0.5f, b, 5);
        Step(2); // second pass, 0.125 s in: the second item is back at its start
        Assert.Equal(0.5f, a, 5);
        Assert.Equal(0f, b);
    }

    [Fact]
    public void RestartShowsTheTimelineAsItWasAtTimeZero()
    {
        // Two items share a property and neither is playing early in the next pass, so what
        // shows there is the rewind itself: the earliest item's start value.
        float x = 0;
        Sequence.Create()
            .Insert(0.25f, Value(() => x, v => x = v, 1f, 0.25f))
            .Insert(0.5f, Value(() => x, v => x = v, 3f, 0.25f))
            .SetLoops(2);
        // Six frames finish the 0.75 s pass with x at 3. Rewinding must end on the first item's
        // start value, 0; stopping at the second item's start would show 1.
        Step(6);
        Step(1); // 0.125 s into the second pass
        Assert.Equal(0f, x);
    }

    [Fact]
    public void BackAndForthPlaysTheTimelineBackwards()
    {
        float a = 0, b = 0;
        Sequence.Create()
            .Append(Value(() => a, v => a = v, 1f, 0.25f))
            .Append(Value(() => b, v => b = v, 1f, 0.25f))
            .SetLoops(2, LoopKind.BackAndForth);
        Step(5); // 0.125 s into the backward pass: b is coming down, a untouched
        Assert.Equal(1f, a);
        Assert.Equal(0.5f, b, 5);
        // Now 0.375 s into the backward pass, which is 0.125 s on the timeline, so b is back at 0
        // and a is halfway down.
        Step(2);
        Assert.Equal(0.5f, a, 5);
        Assert.Equal(0f, b);
    }

    [Fact]
    public void RealTimeSequenceRunsAtTimeScaleZero()
    {
        float x = 0;
        bool called = false;
        Sequence.Create()
            .AppendInterval(0.25f)
            .AppendCallback(() => called = true)
            .Append(Value(() => x, v => x = v, 1f, 0.25f))
            .SetRealTime();
        Time.TimeScale = 0f;
        Step(4);
        Assert.True(called);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void KillingASequenceStopsItsItems()
    {
        float x = 0;
        bool itemDone = false;
        var item = Value(() => x, v => x = v, 1f, 1f).OnComplete(() => itemDone = true);
        var seq = Sequence.Create().Append(item);
        Step(2);
        // Two frames of a 1 s tween leave x at 0.25. Killing freezes it there, without jumping to
        // the end or firing the item's completion.
        seq.Kill();
        Step(10);
        Assert.Equal(0.25f, x, 5);
        Assert.False(itemDone);
        Assert.False(item.IsActive);
    }

    [Fact]
    public void AnItemIsControlledThroughItsSequence()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            float x = 0;
            var item = Value(() => x, v => x = v, 1f, 0.5f);
            Sequence.Create().Append(item);
            // Ignored with a warning, because the item belongs to the sequence; it still reaches 1
            // after its four frames.
            item.Kill();
            Step(4);
            Assert.Equal(1f, x);
            Assert.True(sink.Contains(LogLevel.Warning, "controlled through its sequence"));
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the sink in the static
            // log.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void ItemsCannotBeAddedOnceTheSequenceHasStarted()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            float x = 0, y = 0;
            var seq = Sequence.Create().Append(Value(() => x, v => x = v, 1f, 0.5f));
            // The first frame starts the sequence and closes it to new items.
            Step(1);
            var late = Value(() => y, v => y = v, 1f, 0.25f);
            seq.Append(late);
            // The refused item does not lengthen the sequence, which stays at 0.5 s.
            Assert.Equal(0.5f, seq.Duration);
            Assert.True(late.IsActive); // it simply runs on its own
            Step(2);
            Assert.Equal(1f, y);
            Assert.True(sink.Contains(LogLevel.Warning, "before the sequence starts"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void AnItemWhoseObjectIsDestroyedIsSkippedAndTheRestPlaysOn()
    {
        var doomed = new SceneObject("doomed");
        var survivor = new SceneObject("survivor");
        bool done = false;
        Sequence.Create()
            .Append(doomed.Transform.TweenLocalPosition(Vector3.One, 0.5f))
            .Join(survivor.Transform.TweenLocalPosition(Vector3.One, 0.5f))
            .OnComplete(() => done = true);
        Step(1);
        // Destroyed after one of four frames, mid-tween. The sequence must neither throw nor
        // stall, and still completes on time at 0.5 s.
        EngineObject.DestroyImmediate(doomed);
        Step(3);
        Assert.True(done);
        Assert.Equal(Vector3.One, survivor.Transform.LocalPosition);
    }

    [Fact]
    public void NestedSequencePlaysInsideItsParent()
    {
        float a = 0, b = 0;
        var inner = Sequence.Create()
            .Append(Value(() => a, v => a = v, 1f, 0.25f))
            .Append(Value(() => b, v => b = v, 1f, 0.25f));
        var outer = Sequence.Create().AppendInterval(0.25f).Append(inner);
        Assert.Equal(0.75f, outer.Duration, 5);
        // At 0.375 s the inner sequence has run 0.125 s after the interval, half of its first
        // item.
        Step(3);
        Assert.Equal(0.5f, a, 5);
        Step(1);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        Step(2);
        Assert.Equal(1f, b);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void DelayedCallWaitsItsTime()
    {
        int calls = 0;
        Tween.DelayedCall(0.5f, () => calls++);
        // Three frames reach only 0.375 s; the fourth reaches 0.5 s, and the later ones show that
        // the call does not repeat.
        Step(3);
        Assert.Equal(0, calls);
        Step(1);
        Assert.Equal(1, calls);
        Step(4);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void PrependIntervalShiftsEverything()
    {
        float x = 0;
        // Prepending moves the item already placed at 0 to 0.25 s, so x stays untouched for the
        // first two frames.
        var seq = Sequence.Create().Append(Value(() => x, v => x = v, 1f, 0.25f)).PrependInterval(0.25f);
        Assert.Equal(0.5f, seq.Duration, 5);
        Step(2);
        Assert.Equal(0f, x);
        Step(2);
        Assert.Equal(1f, x);
    }
}
