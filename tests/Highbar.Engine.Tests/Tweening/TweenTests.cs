/*
 * These tests drive the tween engine in fixed frames and check the values, callbacks and handles
 * it leaves behind. The constructor ties a headless host to the Runtime of the base class, and
 * Step() moves that runtime on in eighths of a second, so expected values can be worked out by
 * hand from a frame count. A typical test starts a tween, steps part of the way, checks the value,
 * then steps to the end and checks the exact landing. Tween, Time and Log are reached through
 * static members, so tests that add a log sink remove it again in a finally block. The last tests
 * measure allocations and check what a runtime reset does to running tweens.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Hosting;
using Highbar.Engine.Tweening;

namespace Highbar.Engine.Tests.Tweening;

public class TweenTests : EngineTest
{
    // An eighth of a second is exact in binary, so "after 8 frames" is exactly one second.
    private const double Eighth = 0.125;
    /// <summary>
    /// Advances the engine without a window. The shake test builds a second host on the same
    /// Runtime because it needs finer steps than this one gives.
    /// </summary>
    private readonly HeadlessHost host;

    public TweenTests() => host = new HeadlessHost(Runtime, Eighth);

    /// <summary>
    /// Runs whole frames of 0.125 s, so Step(4) is half a second and Step(8) a full one. Durations
    /// and delays in the tests are mostly multiples of this, which makes a tween end exactly on a
    /// frame.
    /// </summary>
    private void Step(int frames = 1) => host.Run(frames);

    private static Transform NewTransform(string name = "thing") => new SceneObject(name).Transform;

    /// <summary>
    /// Compares by distance, for values that pass through blending or a parent's transform.
    /// Landings on an end value are mostly checked with Assert.Equal instead, because a finished
    /// tween has to write the end exactly and not a rounded blend.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void MovesAlongItsEaseAndLandsOnTheEnd()
    {
        var t = NewTransform();
        var tween = t.TweenLocalPosition(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear);
        // Half of the one-second duration under a linear ease: 8 × 0.5 = 4.
        Step(4);
        AssertNear(new Vector3(4, 0, 0), t.LocalPosition);
        Assert.True(tween.IsActive);
        Step(4);
        Assert.Equal(new Vector3(8, 0, 0), t.LocalPosition);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// No ease is set here, so the default applies. At half time out-quad gives 1 − (1 − 0.5)² =
    /// 0.75, where a linear ease would give 0.5.
    /// </summary>
    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        float value = 0f;
        Tween.To(() => value, v => value = v, 1f, 1f);
        Step(4);
        Assert.Equal(0.75f, value, 5);
    }

    [Fact]
    public void DelayHoldsTheStartAndTheStartIsReadWhenTheDelayEnds()
    {
        var t = NewTransform();
        bool started = false;
        t.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        // 0.375 s of the 0.5 s delay, so nothing has been written and OnStart has not fired.
        Step(3);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.False(started);
        t.LocalPosition = new Vector3(2, 0, 0); // moved during the delay: the tween starts from here
        // The fourth frame uses up the delay exactly. OnStart fires and the start is read, but no
        // time is left over for the motion, so the position is still the start.
        Step(1);
        Assert.True(started);
        Assert.Equal(new Vector3(2, 0, 0), t.LocalPosition);
        // Halfway from the start read at 2 to the end at 10: 2 + 8 × 0.5 = 6. A start captured at
        // creation would give 5.
        Step(4);
        AssertNear(new Vector3(6, 0, 0), t.LocalPosition);
        Step(4);
        Assert.Equal(new Vector3(10, 0, 0), t.LocalPosition);
    }

    /// <summary>
    /// With an end of 10, back and forth finishes at the start after an even number of loops and at
    /// the end after an odd one, while incremental adds 10 per loop, so three loops reach 30. A
    /// count of 0 behaves as a single loop.
    /// </summary>
    [Theory]
    [InlineData(LoopKind.Restart, 3, 10f)]
    [InlineData(LoopKind.BackAndForth, 2, 0f)]
    [InlineData(LoopKind.BackAndForth, 3, 10f)]
    [InlineData(LoopKind.Incremental, 3, 30f)]
    [InlineData(LoopKind.Restart, 0, 10f)]
    public void LoopsEndWhereTheirKindSays(LoopKind kind, int loops, float expectedEnd)
    {
        float value = 0f;
        int loopEnds = 0;
        bool completed = false;
        var tween = Tween.To(() => value, v => value = v, 10f, 0.5f)
            .SetEase(Ease.Linear)
            .SetLoops(loops, kind)
            .OnLoopComplete(() => loopEnds++)
            .OnComplete(() => completed = true);
        // A loop of 0.5 s takes four frames. Stopping one frame short proves that completion does
        // not come early, and the next single step proves that it does not come late.
        Step(4 * Math.Max(1, loops) - 1);
        Assert.False(completed);
        Step(1);
        Assert.True(completed);
        Assert.False(tween.IsActive);
        Assert.Equal(expectedEnd, value);
        Assert.Equal(Math.Max(1, loops), loopEnds);
    }

    [Theory]
    [InlineData(LoopKind.Restart, 2.5f)]       // second loop, halfway up again
    [InlineData(LoopKind.BackAndForth, 7.5f)]  // second loop, a quarter of the way back down
    [InlineData(LoopKind.Incremental, 12.5f)]  // second loop carries on from 10
    public void LoopsInProgressFollowTheirKind(LoopKind kind, float expected)
    {
        float value = 0f;
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, kind);
        // The first loop takes 1 s, which leaves 0.25 s in the second: 10 × 0.25 = 2.5 for
        // restart, 10 − 2.5 for back and forth, 10 + 2.5 for incremental.
        Step(10); // 1.25 s
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteUntilAskedTo()
    {
        float value = 0f;
        bool completed = false;
        var tween = Tween.To(() => value, v => value = v, 1f, 0.25f).SetEase(Ease.Linear)
            .SetLoops(-1, LoopKind.BackAndForth).OnComplete(() => completed = true);
        // 100 frames are 12.5 s, and 12.5 / 0.25 gives the 50 finished loops expected below.
        Step(100);
        Assert.True(tween.IsActive);
        Assert.Equal(50, tween.CompletedLoops);
        // An endless tween has no natural end, so Complete() is what ends it here, and it still
        // fires OnComplete.
        tween.Complete();
        Assert.True(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void RelativeMovesByTheOffsetFromWhereItStarts()
    {
        var t = NewTransform();
        t.LocalPosition = new Vector3(1, 2, 3);
        // The offset is added to the position held when the tween starts: 2 + 0.5 = 2.5 on y, with
        // x and z unchanged.
        t.TweenLocalPositionBy(new Vector3(0, 0.5f, 0), 1f);
        Step(8);
        Assert.Equal(new Vector3(1, 2.5f, 3), t.LocalPosition);
    }

    [Fact]
    public void WorldPositionTweenWorksUnderAMovedParent()
    {
        var parent = NewTransform("parent");
        parent.LocalPosition = new Vector3(100, 0, 0);
        var child = new SceneObject("child", parent).Transform;
        // The target is in world space. With the parent at x = 100, the child must end at local x
        // = −100 to stand at world x = 0.
        child.TweenPosition(new Vector3(0, 5, 0), 1f);
        Step(8);
        AssertNear(new Vector3(0, 5, 0), child.Position);
        AssertNear(new Vector3(-100, 5, 0), child.LocalPosition);
    }

    [Fact]
    public void SingleAxisShortcutsLeaveTheOtherAxesAlone()
    {
        var t = NewTransform();
        t.LocalScale = new Vector3(2, 3, 4);
        // Two tweens run on one transform at once. Neither may write back stale values of the axes
        // it does not own, so x and z of the scale must stay 2 and 4.
        t.TweenLocalScaleY(6f, 1f);
        t.TweenLocalPositionX(-1f, 1f);
        Step(8);
        Assert.Equal(new Vector3(2, 6, 4), t.LocalScale);
        Assert.Equal(new Vector3(-1, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void RealTimeTweensRunAtTimeScaleZeroAndGameTimeTweensDoNot()
    {
        float game = 0f, real = 0f;
        Tween.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetRealTime();
        // Set after both tweens exist, which shows that the scale is applied as time passes and
        // not fixed when a tween is created.
        Time.TimeScale = 0f;
        Step(4);
        Assert.Equal(0f, game);
        Assert.Equal(0.5f, real, 5);
        Time.TimeScale = 0.5f;
        // Four frames at half speed add 0.25 s of game time to the zero gathered before. The
        // real-time tween has by now seen all eight frames, a full second, and is finished.
        Step(4);
        Assert.Equal(0.25f, game, 5);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void KillAllByObjectStopsItsTweensAndLeavesOthers()
    {
        var gem = new SceneObject("gem");
        var other = NewTransform("other");
        var spin = gem.Transform.TweenRotateBy(new Vector3(0, 60, 0), 1.5f).SetLoops(-1, LoopKind.Incremental);
        var bob = gem.Transform.TweenLocalPositionBy(new Vector3(0, 0.1f, 0), 1.5f).SetLoops(-1, LoopKind.BackAndForth);
        float alpha = 1f;
        // A getter and setter pair says nothing about which object it belongs to, so SetTarget is
        // what lets CountOf and KillAll find this tween. The transform shortcuts above are found
        // without it.
        var tagged = Tween.To(() => alpha, v => alpha = v, 0f, 1f).SetTarget(gem);
        var untouched = other.TweenLocalPosition(Vector3.One, 1f);
        bool killedCompleted = false;
        bob.OnComplete(() => killedCompleted = true);
        Step(2);

        Assert.Equal(3, Tween.CountOf(gem));
        // KillAll returns how many tweens it stopped: spin, bob and the tagged one.
        Assert.Equal(3, Tween.KillAll(gem));

        // Taken right after the kill. A killed tween must leave its property where it was, neither
        // jumping to the end nor returning to the start.
        var rotationAtKill = gem.Transform.LocalRotation;
        var positionAtKill = gem.Transform.LocalPosition;
        Step(4);
        Assert.False(spin.IsActive || bob.IsActive || tagged.IsActive);
        Assert.False(killedCompleted);
        Assert.Equal(rotationAtKill, gem.Transform.LocalRotation);
        Assert.Equal(positionAtKill, gem.Transform.LocalPosition);
        Assert.True(untouched.IsActive);
        Assert.Equal(0, Tween.CountOf(gem));
    }

    [Fact]
    public void CompleteAllJumpsToTheEndAndFiresCompletions()
    {
        var t = NewTransform();
        int completions = 0;
        t.TweenLocalScale(3f, 2f).OnComplete(() => completions++);
        // The delay of 5 s is far from over when CompleteAll is called, so this covers completing
        // a tween that has not started moving yet.
        t.TweenLocalPosition(new Vector3(0, 4, 0), 2f).SetDelay(5f).OnComplete(() => completions++);
        Step(1);
        Assert.Equal(2, Tween.CompleteAll(t));
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.Equal(new Vector3(0, 4, 0), t.LocalPosition);
        Assert.Equal(2, completions);
        // Further frames must not fire the completions a second time.
        Step(2);
        Assert.Equal(2, completions);
    }

    /// <summary>
    /// Covers both ways of belonging to an object: a transform shortcut and a value tween tied by
    /// SetTarget. Both must end without OnComplete and without a log entry of warning level or
    /// above.
    /// </summary>
    [Fact]
    public void TweenOfADestroyedObjectStopsSilently()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var obj = new SceneObject("popup");
            bool completed = false;
            var move = obj.Transform.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => completed = true);
            float value = 0f;
            var tagged = Tween.To(() => value, v => value = v, 1f, 1f).SetTarget(obj);
            Step(2);
            EngineObject.Destroy(obj);
            // Together with the two frames before the destroy this is 1.5 s, longer than the
            // tweens last, so a tween that had survived would have completed and set the flag.
            Step(10);
            Assert.False(move.IsActive);
            Assert.False(tagged.IsActive);
            Assert.False(completed);
            Assert.DoesNotContain(sink.Entries, e => e.Level >= LogLevel.Warning);
        }
        finally
        {
            // The log is shared, so the sink has to go even when an assertion fails, or it would
            // go on collecting entries from later tests.
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Tween objects are pooled, so a handle can outlive the run it was made for. Calls through
    /// such a handle must do nothing, even when the object behind it now serves another tween.
    /// </summary>
    [Fact]
    public void AStaleHandleDoesNotTouchTheTweenThatReusedItsObject()
    {
        float a = 0f, b = 0f;
        var first = Tween.To(() => a, v => a = v, 1f, 0.125f);
        Step(1);
        Assert.False(first.IsActive);
        Step(1); // the finished tween is back in its pool
        var second = Tween.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        first.Kill();
        // The chain must still be callable on a dead handle. If the delay of 3 s reached the
        // second tween, b would still be 0 after the four steps below instead of 0.5.
        first.SetLoops(5).SetDelay(3f);
        Assert.True(second.IsActive);
        Assert.NotEqual(first, second);
        Step(4);
        Assert.Equal(0.5f, b, 5);
    }

    /// <summary>
    /// Both tweens write the same scale for the same second and end in the same frame, so the final
    /// 2 shows that the one created later decides the result.
    /// </summary>
    [Fact]
    public void TheLaterTweenOnAPropertyWins()
    {
        var t = NewTransform();
        t.TweenLocalScale(0f, 1f);
        t.TweenLocalScale(2f, 1f);
        Step(8);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void PausedTweenHoldsAndResumesWhereItWas()
    {
        float value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        Step(2);
        tween.Pause();
        // 2.5 s pass while paused, more than the whole duration. The value must stay at 0.25, and
        // the six frames after Play() supply exactly the missing 0.75 s.
        Step(20);
        Assert.Equal(0.25f, value, 5);
        Assert.True(tween.IsPaused);
        tween.Play();
        Step(6);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void PauseAllAndPlayAllActOnAnObjectsTweens()
    {
        var t = NewTransform();
        var move = t.TweenLocalPosition(Vector3.UnitX, 1f);
        // The pause comes before the first frame, so the tween never moves until PlayAll. PauseAll
        // returns the number of tweens it paused, and the scene object finds a tween that was made
        // through its transform.
        Assert.Equal(1, Tween.PauseAll(t.SceneObject));
        Step(8);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Tween.PlayAll(t.SceneObject);
        Step(8);
        Assert.Equal(Vector3.UnitX, t.LocalPosition);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void CallbacksRunInTheirOrder()
    {
        var log = new List<string>();
        float value = 0f;
        Tween.To(() => value, v => value = v, 1f, 0.25f)
            .SetDelay(0.125f)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnLoopComplete(() => log.Add("loop"))
            .OnComplete(() => log.Add("complete"));
        // One frame of delay and two of motion need only three frames. The fourth shows that
        // nothing more is called after completion.
        Step(4);
        // The frame the delay runs out shows the start value, then two steps of 0.125 s finish it.
        Assert.Equal(new[] { "start", "update", "update", "update", "loop", "complete" }, log);
    }

    /// <summary>
    /// An exception from a setter must not leave the update. It ends the tween that threw, reaches
    /// the log as an error with its message, and lets the other tween run to its end.
    /// </summary>
    [Fact]
    public void AThrowingSetterStopsOnlyItsOwnTween()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            float good = 0f;
            var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
            var fine = Tween.To(() => good, v => good = v, 1f, 1f);
            Step(8);
            Assert.False(bad.IsActive);
            Assert.Equal(1f, good);
            Assert.False(fine.IsActive);
            Assert.True(sink.Contains(LogLevel.Error, "broken setter"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// With no duration there is no progress to divide out, so the tween must go straight to its
    /// end and fire OnComplete within a single frame.
    /// </summary>
    [Fact]
    public void ZeroDurationLandsOnTheEndInTheFirstFrame()
    {
        var t = NewTransform();
        bool done = false;
        t.TweenLocalScale(5f, 0f).OnComplete(() => done = true);
        Step(1);
        Assert.True(done);
        Assert.Equal(new Vector3(5f), t.LocalScale);
    }

    /// <summary>
    /// The start is given, so no getter is needed, and the setter here is simply the list's Add.
    /// Over four frames the value moves 2 × 0.25 = 0.5 per frame. The start value 2 itself is not
    /// passed to the setter.
    /// </summary>
    [Fact]
    public void FromToDrivesAValueFromAGivenStart()
    {
        var seen = new List<float>();
        Tween.FromTo(2f, 4f, 0.5f, seen.Add).SetEase(Ease.Linear);
        Step(4);
        Assert.Equal(new[] { 2.5f, 3f, 3.5f, 4f }, seen);
    }

    [Fact]
    public void ColourTweensBlendEveryChannel()
    {
        // Starts with alpha 0 as well as black, so alpha has a distance to travel and a blend that
        // skipped it would be caught.
        var colour = Color.Black.WithAlpha(0f);
        Tween.To(() => colour, c => colour = c, Color.White, 1f).SetEase(Ease.Linear);
        Step(4);
        Assert.Equal(0.5f, colour.R, 5);
        Assert.Equal(0.5f, colour.A, 5);
        Step(4);
        Assert.Equal(Color.White, colour);
    }

    [Fact]
    public void EasingCurveShapesATween()
    {
        float value = 0f;
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(EasingCurve.EaseInOut());
        // Two frames are a quarter of the duration, where the curve is well away from a linear
        // 2.5.
        Step(2);
        Assert.Equal(1.5625f, value, 4); // 10 × (3·0.25² − 2·0.25³)
    }

    /// <summary>
    /// A full turn ends on the rotation it began with, so blending between start and end
    /// quaternions would not move at all. The check at 180° shows that the angle itself is what
    /// advances.
    /// </summary>
    [Fact]
    public void RotateByGoesAllTheWayRoundAndKeepsTurningIncrementally()
    {
        var t = NewTransform();
        t.TweenRotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        Step(4);
        Assert.Equal(180f, t.LocalEulerAngles.Y, 2);
        Step(4);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near −1
        // both mean back at the start.
        Assert.True(Quaternion.Dot(Quaternion.Identity, t.LocalRotation) is > 0.9999f or < -0.9999f);

        var spinner = NewTransform("spinner");
        spinner.TweenRotateBy(new Vector3(0, 60, 0), 1.5f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Incremental);
        host.RunSeconds(3.75); // 2.5 loops: 150°
        Assert.Equal(150f, spinner.LocalEulerAngles.Y, 2);
    }

    // A turn about y alone takes a shorter road than the three-axis Euler turn; the gems' spin
    // must land on the very same rotation (their bob and spin move triggers), signed zeros too.
    public static TheoryData<float, float, float> EulerTurns => new()
    {
        { 0f, 0f, 0f },
        { 0f, -0f, 0f },
        { 0f, 60f, 0f },
        { 0f, -131.95728f, 0f },
        { 0f, 180f, 0f },
        { 0f, -180f, 0f },
        { 0f, 360f, 0f },
        { 0f, 1086.4165f, 0f },
        { 0f, 1e30f, 0f },
        { -0f, 45f, 0f },
        { 0f, 45f, -0f },
        { 10f, 45f, 0f },
        { 0f, 45f, 30f },
        { 0f, float.PositiveInfinity, 0f },
    };

    /// <summary>
    /// Runs TurnOf against the general Euler conversion. The cases with a negative zero or a
    /// non-zero value in x or z make sure that the short path is taken only where it gives the same
    /// result.
    /// </summary>
    [Theory]
    [MemberData(nameof(EulerTurns))]
    public void RotateByTurnsExactlyAsTheEulerTurn(float x, float y, float z)
    {
        var degrees = new Vector3(x, y, z);
        var expected = EulerAngles.ToQuaternion(degrees);
        var turn = RotateByTween.TurnOf(degrees);
        // Compares bit patterns because 0 and −0 count as equal when compared as floats. It also
        // compares NaN results, such as an infinite angle can give, by their exact pattern.
        Assert.Equal(
            new[] { expected.X, expected.Y, expected.Z, expected.W }.Select(BitConverter.SingleToInt32Bits),
            new[] { turn.X, turn.Y, turn.Z, turn.W }.Select(BitConverter.SingleToInt32Bits));
    }

    /// <summary>
    /// From 350° to 10° the short way is 20° through zero, so halfway is 0°. Interpolating the
    /// angles directly would pass through 180° instead.
    /// </summary>
    [Fact]
    public void RotationTweenTakesTheShorterArc()
    {
        var t = NewTransform();
        t.LocalEulerAngles = new Vector3(0, 350, 0);
        t.TweenLocalRotation(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Step(4);
        // The angle may read as just above 0 or just below 360. The remainder folds both to a
        // value near 0 before the comparison.
        Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(t.LocalEulerAngles.Y, 360f)), 2);
        Step(4);
        Assert.Equal(10f, t.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// A punch has no end value of its own: it must be away from the start after one frame and back
    /// on it exactly when the second is over.
    /// </summary>
    [Fact]
    public void PunchSwingsAndReturnsToTheStart()
    {
        var t = NewTransform();
        t.TweenPunchScale(new Vector3(0.5f), 1f);
        Step(1);
        Assert.NotEqual(Vector3.One, t.LocalScale);
        Step(7);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void ShakeStaysWithinItsStrengthAndSettlesBack()
    {
        var t = NewTransform();
        t.LocalPosition = new Vector3(5, 5, 5);
        t.TweenShakePosition(1f, new Vector3(0, 0, 2f), vibrato: 20, randomness: 3.3f);
        // A second host on the same Runtime with steps of 1/64 s, which is exact in binary too. It
        // samples the shake finely enough to see its swings, and 64 frames make up the full
        // second.
        var frameHost = new HeadlessHost(Runtime, 1.0 / 64);
        float largest = 0f;
        for (int i = 0; i < 63; i++)
        {
            frameHost.Run(1);
            var offset = t.LocalPosition - new Vector3(5, 5, 5);
            // Axes with zero strength must not move at all, hence the exact comparison.
            Assert.Equal(0f, offset.X);
            Assert.Equal(0f, offset.Y);
            Assert.InRange(offset.Z, -2f, 2f);
            largest = MathF.Max(largest, MathF.Abs(offset.Z));
        }
        // The range check alone would also pass for a shake that never moved, so this demands at
        // least half of the strength once.
        Assert.True(largest > 1f, $"a shake of strength 2 should swing well out, swung {largest}");
        frameHost.Run(1);
        Assert.Equal(new Vector3(5, 5, 5), t.LocalPosition);
    }

    [Fact]
    public void RotationShakeTurnsAboutTheGivenAxisOnly()
    {
        var t = NewTransform();
        // 0.25 s is two frames: the first is checked in mid-shake, the second must restore the
        // identity exactly.
        t.TweenShakeRotation(0.25f, new Vector3(0, 0, 180f), vibrato: 50, randomness: 3.3f);
        Step(1);
        var angles = t.LocalEulerAngles;
        Assert.Equal(0f, angles.X, 3);
        Assert.Equal(0f, angles.Y, 3);
        Step(1);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        var objects = new List<Transform>();
        for (int i = 0; i < 50; i++)
        {
            var t = NewTransform("t" + i);
            objects.Add(t);
            t.TweenLocalPositionBy(Vector3.UnitY, 1f).SetLoops(-1, LoopKind.BackAndForth).SetEase(Ease.InOutSine);
            t.TweenRotateBy(new Vector3(0, 60, 0), 1.5f).SetLoops(-1, LoopKind.Incremental);
        }
        // The sequence lasts 0.2 s, so the measured frames also cross from one child to the next
        // and from one loop to the next.
        var seq = Sequence.Create()
            .Append(objects[0].TweenLocalScaleY(2f, 0.1f))
            .Append(objects[0].TweenLocalScaleY(1f, 0.1f))
            .SetLoops(-1);
        // Lets starts and other first-time work happen before the measurement begins.
        Step(5);
        // Counts allocations of the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void StartingAndFinishingPooledShortcutTweensAllocatesNothingOnceWarm()
    {
        var t = NewTransform();
        // Warm-up rounds that fill the pools. A duration of 0.125 s ends in the first frame, and
        // the second frame puts the finished tweens back for the next round to reuse.
        for (int round = 0; round < 3; round++)
        {
            t.TweenLocalScale(2f, 0.125f);
            t.TweenLocalPosition(Vector3.One, 0.125f);
            Step(2);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            // The end values change from round to round, so the tweens are set up anew each time
            // and not merely replayed.
            t.TweenLocalScale(round, 0.125f);
            t.TweenLocalPosition(Vector3.One * round, 0.125f);
            Step(2);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A handle kept across a reset must still be safe to query and report an inactive tween, and
    /// the running count must start again from zero.
    /// </summary>
    [Fact]
    public void AResetKillsEveryTweenOfTheOldRuntime()
    {
        float value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f);
        EngineRuntime.Reset();
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tween.RunningCount);
    }
}
