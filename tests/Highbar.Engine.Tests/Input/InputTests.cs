/*
 * Drives the input system with scripted events and checks what PlayerInput and Screen report frame
 * by frame. A test queues events on the script, runs headless frames, then reads the state; the
 * events take effect when a frame polls the sources. The base class resets the runtime before and
 * after each test, so a test starts from a fresh one. Nested sources cover raw pointer samples and
 * a device that throws, and a small component reads input from inside the frame.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Input;

namespace Highbar.Engine.Tests.Input;

public class InputTests : EngineTest
{
    private readonly ScriptedInputSource script = new();

    /// <summary>
    /// The base constructor has already reset the runtime, so the script joins the new one. Adding
    /// it before the reset would tie it to the old runtime.
    /// </summary>
    public InputTests() => PlayerInput.AddSource(script);

    /// <summary>
    /// Asserts that exactly one touch exists before returning it, so each use also catches a stray
    /// second finger.
    /// </summary>
    private static Touch OnlyTouch()
    {
        Assert.Equal(1, PlayerInput.TouchCount);
        return PlayerInput.GetTouch(0);
    }

    [Fact]
    public void PressHoldMoveAndReleaseGoThroughThePhases()
    {
        script.Press(0, new Vector2(100, 200));
        Frame();
        // Comparing whole Touch values checks id, position, delta and phase at once. A new touch
        // has no earlier position, so its delta is zero.
        Assert.Equal(new Touch(0, new Vector2(100, 200), Vector2.Zero, TouchPhase.Began), OnlyTouch());

        Frame();
        Assert.Equal(TouchPhase.Stationary, OnlyTouch().Phase);

        script.MoveTo(0, new Vector2(130, 190));
        Frame();
        // The delta is the change since the last frame: 130 - 100 = 30 and 190 - 200 = -10.
        Assert.Equal(new Touch(0, new Vector2(130, 190), new Vector2(30, -10), TouchPhase.Moved), OnlyTouch());

        // With no new move the delta must fall back to zero instead of repeating the last one.
        Frame();
        Assert.Equal(new Touch(0, new Vector2(130, 190), Vector2.Zero, TouchPhase.Stationary), OnlyTouch());

        // Move and release land in the same frame. The ending touch must still carry the last
        // motion, 140 - 130 = 10, or the end of a swipe would be lost.
        script.MoveTo(0, new Vector2(140, 190));
        script.Release(0);
        Frame();
        var ended = OnlyTouch();
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(new Vector2(10, 0), ended.DeltaPosition);
        Assert.True(ended.IsEnding);

        Frame();
        Assert.Equal(0, PlayerInput.TouchCount);
    }

    [Fact]
    public void TheSpaceBarIsFingerZeroAtTheCentreOfTheWindow()
    {
        // The centre of a 600 by 1000 window is (300, 500), where the key's touch is expected.
        script.SetScreenSize(600, 1000);
        script.HoldKey(Key.Space);
        Frame();
        Assert.True(PlayerInput.GetKeyDown(Key.Space));
        Assert.True(PlayerInput.GetKey(Key.Space));
        Assert.Equal(new Touch(0, new Vector2(300, 500), Vector2.Zero, TouchPhase.Began), OnlyTouch());

        // GetKeyDown holds only for the frame of the press, while GetKey and the touch last as
        // long as the key is held.
        Frame(3);
        Assert.False(PlayerInput.GetKeyDown(Key.Space));
        Assert.True(PlayerInput.GetKey(Key.Space));
        Assert.Equal(TouchPhase.Stationary, OnlyTouch().Phase);

        script.ReleaseKey(Key.Space);
        Frame();
        Assert.True(PlayerInput.GetKeyUp(Key.Space));
        Assert.False(PlayerInput.GetKey(Key.Space));
        Assert.Equal(TouchPhase.Ended, OnlyTouch().Phase);

        Frame();
        Assert.False(PlayerInput.GetKeyUp(Key.Space));
        Assert.Equal(0, PlayerInput.TouchCount);
    }

    [Fact]
    public void TheSpaceBarGivesWayToARealFingerZero()
    {
        // Both claim finger 0 in the same frame. One touch must remain, at the real finger's
        // position and not at the window centre.
        script.Press(0, new Vector2(10, 10));
        script.HoldKey(Key.Space);
        Frame();
        Assert.Equal(new Vector2(10, 10), OnlyTouch().Position);
    }

    [Fact]
    public void TheSpaceBarCanBeToldNotToTouch()
    {
        // Only the touch is switched off; the key itself must still read as held.
        InputSystem.Current.SpaceBarIsFinger = false;
        script.HoldKey(Key.Space);
        Frame();
        Assert.True(PlayerInput.GetKey(Key.Space));
        Assert.Equal(0, PlayerInput.TouchCount);
    }

    [Fact]
    public void ATapInsideOneFrameBeginsAndThenEnds()
    {
        // Press and release both come before the next frame. The release is held back one frame,
        // so that code reading once per frame sees Began and then Ended instead of missing the
        // tap.
        script.Tap(3, new Vector2(5, 6));
        Frame();
        Assert.Equal(new Touch(3, new Vector2(5, 6), Vector2.Zero, TouchPhase.Began), OnlyTouch());
        Frame();
        Assert.Equal(TouchPhase.Ended, OnlyTouch().Phase);
        Frame();
        Assert.Equal(0, PlayerInput.TouchCount);
    }

    [Fact]
    public void AKeyTapIsDownOneFrameAndUpTheNext()
    {
        script.TapKey(Key.U);
        Frame();
        Assert.True(PlayerInput.GetKeyDown(Key.U));
        Assert.True(PlayerInput.GetKey(Key.U));
        Frame();
        Assert.True(PlayerInput.GetKeyUp(Key.U));
        Assert.False(PlayerInput.GetKey(Key.U));
    }

    [Fact]
    public void FingersAreListedInTheOrderTheyCameDown()
    {
        // The higher id goes down first, so a list sorted by id would fail here.
        script.Press(5, new Vector2(1, 1));
        Frame();
        script.Press(2, new Vector2(2, 2));
        Frame();
        var touches = PlayerInput.Touches;
        Assert.Equal(2, touches.Length);
        Assert.Equal((5, TouchPhase.Stationary), (touches[0].FingerId, touches[0].Phase));
        Assert.Equal((2, TouchPhase.Began), (touches[1].FingerId, touches[1].Phase));
    }

    [Fact]
    public void WithMultiTouchOffOnlyTheFirstFingerIsSeen()
    {
        PlayerInput.MultiTouchEnabled = false;
        script.Press(0, new Vector2(1, 1));
        Frame();
        // The second finger goes down while the first is held, so it is ignored, and it does not
        // take over when the first one lifts.
        script.Press(1, new Vector2(2, 2));
        Frame();
        Assert.Equal(0, OnlyTouch().FingerId);

        script.Release(0);
        Frame();
        Assert.Equal((0, TouchPhase.Ended), (OnlyTouch().FingerId, OnlyTouch().Phase));
        Frame();
        Assert.Equal(0, PlayerInput.TouchCount); // the second finger stays ignored while it is held

        // The frame between release and press matters: finger 1 has to be seen up once before its
        // next press counts as a new touch.
        script.Release(1);
        Frame();
        script.Press(1, new Vector2(3, 3));
        Frame();
        Assert.Equal((1, TouchPhase.Began), (OnlyTouch().FingerId, OnlyTouch().Phase));
    }

    [Fact]
    public void CancelledTouchesAreReportedOnceThenGone()
    {
        script.Press(0, new Vector2(1, 1));
        script.Press(1, new Vector2(2, 2));
        Frame();
        script.CancelTouches();
        Frame();
        // Cancelled touches stay listed for one frame, so readers can tell a cancel from a normal
        // end.
        Assert.Equal(2, PlayerInput.TouchCount);
        foreach (var t in PlayerInput.Touches) Assert.Equal(TouchPhase.Canceled, t.Phase);
        Frame();
        Assert.Equal(0, PlayerInput.TouchCount);
    }

    [Fact]
    public void APointerAbsentFromTheReportEndsWhereItWas()
    {
        var raw = new RawSource();
        PlayerInput.AddSource(raw);
        raw.Samples.Add(new PointerSample(7, new Vector2(40, 50), true));
        Frame();
        // The source stops mentioning pointer 7 without ever sending an up sample. The touch must
        // end at its last known position with no movement.
        raw.Samples.Clear();
        Frame();
        Assert.Equal(new Touch(7, new Vector2(40, 50), Vector2.Zero, TouchPhase.Ended), OnlyTouch());
    }

    [Fact]
    public void TwoSourcesReportingOneFingerMergeIntoOneTouch()
    {
        var raw = new RawSource();
        PlayerInput.AddSource(raw);
        // The two sources disagree on finger 0: up at (9, 9) and down at (4, 4). The down sample
        // wins and brings its own position, although this source was added later.
        raw.Samples.Add(new PointerSample(0, new Vector2(9, 9), false));
        script.Press(0, new Vector2(4, 4));
        Frame();
        Assert.Equal(new Touch(0, new Vector2(4, 4), Vector2.Zero, TouchPhase.Began), OnlyTouch());
    }

    [Fact]
    public void ScreenSizeComesFromTheSourcesWithAHeadlessDefault()
    {
        // No frame has run yet, so no source has been polled and the default size shows.
        Assert.Equal((InputSystem.DefaultScreenWidth, InputSystem.DefaultScreenHeight), (Screen.Width, Screen.Height));
        script.SetScreenSize(1080, 1920);
        Frame();
        Assert.Equal((1080, 1920), (Screen.Width, Screen.Height));
        Screen.TargetFrameRate = 60;
        Assert.Equal(60, Screen.TargetFrameRate);
    }

    [Fact]
    public void TypedTextLastsOneFrame()
    {
        script.Type("hi");
        Frame();
        Assert.Equal("hi", PlayerInput.TypedText.ToString());
        Frame();
        Assert.Equal(0, PlayerInput.TypedText.Length);
    }

    [Fact]
    public void ComponentsSeeTheSameReadingAllFrame()
    {
        var obj = new SceneObject("reader");
        // The reader stores the phase from both update callbacks of one frame. A null would mean
        // that the callback never saw a touch.
        var reader = obj.AddComponent<PhaseReader>();
        script.Press(0, Vector2.One);
        Frame();
        Assert.Equal(TouchPhase.Began, reader.UpdatePhase);
        Assert.Equal(TouchPhase.Began, reader.LatePhase);
    }

    [Fact]
    public void AFailingSourceIsLoggedAndTheOthersStillCount()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // The script's press must still arrive although another source throws in the same
            // poll, and the log line must name the failing type.
            PlayerInput.AddSource(new BrokenSource());
            script.Press(0, Vector2.One);
            Frame();
            Assert.Equal(1, PlayerInput.TouchCount);
            Assert.True(sink.Contains(LogLevel.Error, "BrokenSource"));
        }
        finally
        {
            // Log outlives the test and the runtime reset, so the sink has to be removed even when
            // an assertion fails.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void HoldingAFingerAllocatesNothingPerFrame()
    {
        script.Press(0, new Vector2(10, 10));
        script.HoldKey(Key.Space);
        // Warm-up frames let first-use costs, such as buffers being created, fall outside the
        // measurement.
        Frame(3);
        // The counter covers the current thread only, so it measures frames that run on the test's
        // own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            // At i = 0 the position is unchanged and afterwards it moves by one each frame, so
            // both stationary and moved touches are measured.
            script.MoveTo(0, new Vector2(10 + i, 10));
            Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Repeats its whole list on each poll until the test edits it, so removing a sample makes the
    /// pointer vanish without a release.
    /// </summary>
    private sealed class RawSource : IInputSource
    {
        public readonly List<PointerSample> Samples = new();

        public void Poll(InputFrame frame)
        {
            foreach (var s in Samples) frame.AddPointer(s.Id, s.Position, s.Down);
        }
    }

    private sealed class BrokenSource : IInputSource
    {
        public void Poll(InputFrame frame) => throw new InvalidOperationException("no device");
    }

    private sealed class PhaseReader : Component
    {
        public TouchPhase? UpdatePhase;
        public TouchPhase? LatePhase;

        protected override void OnUpdate()
        {
            // The count check keeps GetTouch(0) from being called on frames without a touch; the
            // field then keeps its last value.
            if (PlayerInput.TouchCount > 0) UpdatePhase = PlayerInput.GetTouch(0).Phase;
        }

        protected override void OnLateUpdate()
        {
            if (PlayerInput.TouchCount > 0) LatePhase = PlayerInput.GetTouch(0).Phase;
        }
    }
}
