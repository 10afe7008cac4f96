/*
 * Feeds scripted touches through the input system and checks what InputManager reports for them,
 * frame by frame. A test presses, moves or releases on the script, runs a frame so that the
 * manager takes it in, then reads the static properties. Plain readings leave out touches that are
 * over UI or claimed by TouchOverride, while the Regardless ones keep them. Most tests begin with
 * RunningManager, because a manager reports no touch in its first frame.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.UI;
using ZelkGames;

namespace Highbar.Game.Tests.utilities.input;

public class InputManagerTests : GameTest
{
    /// <summary>
    /// Half of this, 270, is the border between the left and right side in the tests below.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    private readonly ScriptedInputSource script = new();

    /// <summary>
    /// The engine and the script get the same screen size so that scripted positions and the
    /// halfway line agree. The source must be added before its touches can be seen.
    /// </summary>
    public InputManagerTests()
    {
        InputSystem.Current.SetScreenSize(Width, Height);
        script.SetScreenSize(Width, Height);
        PlayerInput.AddSource(script);
    }

    /// <summary>
    /// Runs no frame, for the test that looks at the manager's very first one.
    /// </summary>
    private static InputManager NewManager() => new SceneObject(nameof(InputManager)).AddComponent<InputManager>();

    /// <summary>A manager past its first frame.</summary>
    private InputManager RunningManager()
    {
        var manager = NewManager();
        // Uses up the frame in which no touch is read; a press made before it would never read as
        // a touch down.
        Frame();
        return manager;
    }

    /// <summary>
    /// Bundled in the order touching, down, up, so one assertion also proves that the other two
    /// flags are right.
    /// </summary>
    private static (bool Touching, bool Down, bool Up) Filtered =>
        (InputManager.ScreenTouching, InputManager.ScreenTouchDown, InputManager.ScreenTouchUp);

    private static (bool Touching, bool Down, bool Up) Regardless =>
        (InputManager.ScreenTouchingRegardless, InputManager.ScreenTouchDownRegardless, InputManager.ScreenTouchUpRegardless);

    /// <summary>
    /// Holds the side readings only; the whole-screen ones are checked through the two tuples
    /// above.
    /// </summary>
    private static bool[] EverySideReading() =>
    [
        InputManager.LeftSideTouching, InputManager.RightSideTouching,
        InputManager.LeftSideTouchDown, InputManager.RightSideTouchDown,
        InputManager.LeftSideTouchUp, InputManager.RightSideTouchUp,
        InputManager.LeftSideTouchingRegardless, InputManager.RightSideTouchingRegardless,
        InputManager.LeftSideTouchDownRegardless, InputManager.RightSideTouchDownRegardless,
        InputManager.LeftSideTouchUpRegardless, InputManager.RightSideTouchUpRegardless,
    ];

    [Theory]
    [InlineData(0f, true)]
    [InlineData(269.9f, true)]
    [InlineData(270f, true)] // exactly half the width is still left
    [InlineData(270.5f, false)]
    [InlineData(539f, false)]
    public void A_touch_reads_on_the_half_its_x_lies_in(float x, bool left)
    {
        RunningManager();
        script.Press(new Vector2(x, 300));
        Frame();
        // Comparing with the pair of opposites demands that exactly one side reports the touch.
        Assert.Equal((left, !left), (InputManager.LeftSideTouching, InputManager.RightSideTouching));
        Assert.Equal((left, !left), (InputManager.LeftSideTouchDown, InputManager.RightSideTouchDown));
        Assert.Equal((left, !left), (InputManager.LeftSideTouchingRegardless, InputManager.RightSideTouchingRegardless));
        Assert.Equal((left, !left), (InputManager.LeftSideTouchDownRegardless, InputManager.RightSideTouchDownRegardless));

        script.Release();
        Frame();
        Assert.Equal((left, !left), (InputManager.LeftSideTouchUp, InputManager.RightSideTouchUp));
        Assert.Equal((left, !left), (InputManager.LeftSideTouchUpRegardless, InputManager.RightSideTouchUpRegardless));
        // In the frame of the lift the touch reads as up and no longer as touching.
        Assert.False(InputManager.LeftSideTouching || InputManager.RightSideTouching);
    }

    [Fact]
    public void A_touch_reads_down_then_touching_then_up_each_for_its_own_frames()
    {
        RunningManager();
        var at = new Vector2(400, 500);
        script.Press(at);
        Frame();
        Assert.Equal((true, true, false), Filtered);
        Assert.Equal((true, true, false), Regardless);

        Frame(); // held still
        // Down lasts for the press frame only, and neither holding still nor moving brings it
        // back.
        Assert.Equal((true, false, false), Filtered);
        script.MoveTo(0, at + new Vector2(5, 5));
        Frame();
        Assert.Equal((true, false, false), Filtered);

        script.Release();
        Frame();
        Assert.Equal((false, false, true), Filtered);
        Assert.Equal((false, false, true), Regardless);

        Frame();
        Assert.Equal((false, false, false), Filtered);
        Assert.Equal((false, false, false), Regardless);
    }

    [Fact]
    public void A_cancelled_touch_reads_as_lifted()
    {
        RunningManager();
        script.Press(new Vector2(100, 100));
        // The second frame takes the touch past its down state, so only the lift is left to see.
        Frame(2);
        script.CancelTouches();
        Frame();
        Assert.Equal((false, false, true), Filtered);
        Assert.Equal((false, false, true), Regardless);
    }

    [Fact]
    public void No_touch_reads_nothing_before_any_touch_and_after_one_has_gone()
    {
        var manager = RunningManager();
        Assert.All(EverySideReading(), Assert.False);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (InputManager.DragDelta, InputManager.TouchPos));

        script.Press(new Vector2(100, 100));
        Frame();
        script.MoveTo(0, new Vector2(300, 140));
        Frame();
        // Makes sure there was a drag to clear, so the zeros asserted later mean something.
        Assert.NotEqual(Vector2.Zero, InputManager.DragDelta);
        script.Release();
        // The first frame reads the lift and the second reads nothing.
        Frame(2);

        Assert.All(EverySideReading(), Assert.False);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (InputManager.DragDelta, InputManager.TouchPos));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (manager.DragDeltaReading, manager.TouchPosReading));
    }

    [Fact]
    public void Without_a_manager_every_reading_is_false()
    {
        // A finger really is down, so the false readings can only come from there being no
        // manager.
        script.Press(new Vector2(100, 100));
        Frame(2);
        Assert.Null(InputManager.Instance);
        Assert.All(EverySideReading(), Assert.False);
        Assert.Equal(Vector2.Zero, InputManager.TouchPos);
    }

    [Fact]
    public void A_touch_that_begins_on_a_button_is_seen_only_by_the_regardless_readings()
    {
        RunningManager();
        var canvas = Canvas.Create();
        UIFactory.CreateButton("Play", canvas.Transform, new Vector2(400, 200), UIFactory.Accent, "Play");
        Frame(); // laid out
        // The button is centred on the canvas, so the middle of the screen hits it.
        var onButton = new Vector2(Width / 2f, Height / 2f);

        script.Press(onButton);
        Frame();
        Assert.Equal((false, false, false), Filtered);
        Assert.Equal((true, true, false), Regardless);

        Frame(3);
        Assert.Equal((false, false, false), Filtered);
        Assert.True(InputManager.ScreenTouchingRegardless);

        // Slid off the button the finger counts again, and is filtered out once back on it.
        script.MoveTo(0, new Vector2(60, 60));
        Frame();
        // Touching returns without a down, since the finger landed earlier and only moved here.
        Assert.Equal((true, false, false), Filtered);
        script.MoveTo(0, onButton);
        Frame();
        Assert.Equal((false, false, false), Filtered);

        script.Release();
        Frame();
        // A lift over the button is filtered as well, so plain readers see no up for it.
        Assert.Equal((false, false, false), Filtered);
        Assert.Equal((false, false, true), Regardless);
    }

    [Fact]
    public void A_touch_override_leaves_the_touches_it_claims_out_of_the_filtered_readings()
    {
        var manager = RunningManager();
        // Claims touches in the strip above y 800. It is judged by the current position, so the
        // same finger counts again once it has moved down to 300.
        manager.TouchOverride = position => position.Y > 800;
        script.Press(new Vector2(100, 900));
        Frame();
        Assert.Equal((false, false, false), Filtered);
        Assert.Equal((true, true, false), Regardless);

        script.MoveTo(0, new Vector2(100, 300));
        Frame();
        Assert.True(InputManager.ScreenTouching);
    }

    [Fact]
    public void Drag_and_position_follow_the_first_touch()
    {
        RunningManager();
        var start = new Vector2(100, 200);
        script.Press(0, start);
        Frame();
        // The press frame has a position but no drag, as there is no earlier position to measure
        // from.
        Assert.Equal((Vector2.Zero, start), (InputManager.DragDelta, InputManager.TouchPos));

        // A second finger moving does not drag; the first one does.
        script.Press(1, new Vector2(400, 400));
        Frame();
        script.MoveTo(1, new Vector2(450, 380));
        script.MoveTo(0, start + new Vector2(12, -5));
        Frame();
        // Both fingers moved in this frame, yet drag and position show only the first finger's
        // step of (12, -5).
        Assert.Equal((new Vector2(12, -5), start + new Vector2(12, -5)), (InputManager.DragDelta, InputManager.TouchPos));

        script.MoveTo(1, new Vector2(500, 380));
        Frame(); // the first finger held still: no drag, same place
        Assert.Equal((Vector2.Zero, start + new Vector2(12, -5)), (InputManager.DragDelta, InputManager.TouchPos));

        // Moved in the frame it lifts: the drag still counts.
        script.MoveTo(0, start + new Vector2(20, -5));
        script.Release(0);
        Frame();
        // Drag is measured from the previous frame and not from the start: 20 - 12 = 8 across and
        // nothing in y.
        Assert.Equal(new Vector2(8, 0), InputManager.DragDelta);
    }

    /// <summary>
    /// Records the readings from inside the frame, as game components see them, since a check after
    /// Frame cannot show what an update or physics step saw.
    /// </summary>
    private sealed class ReadingProbe : Component
    {
        public readonly List<(bool Touching, bool Down, bool TouchingRegardless, bool DownRegardless)> Updates = new();
        public readonly List<(int Frame, bool Down)> PhysicsSteps = new();

        protected override void OnUpdate() => Updates.Add((InputManager.ScreenTouching, InputManager.ScreenTouchDown,
            InputManager.ScreenTouchingRegardless, InputManager.ScreenTouchDownRegardless));

        protected override void OnPhysicsStep() => PhysicsSteps.Add((Time.FrameCount, InputManager.ScreenTouchDown));
    }

    [Theory]
    [InlineData(true)]  // held from before the manager was made, as across a scene reload
    [InlineData(false)] // pressed in the manager's first frame
    public void In_its_first_frame_a_manager_reads_no_touch_and_never_a_touch_down_for_a_finger_already_there(bool pressedEarlier)
    {
        script.Press(new Vector2(100, 100));
        // Gives the finger a frame of its own before the manager exists; in the other case both
        // arrive in the same frame.
        if (pressedEarlier) Frame();
        NewManager();
        var probe = new SceneObject("Probe").AddComponent<ReadingProbe>();

        Frame();
        // The probe's first update falls in the manager's first frame, where even the Regardless
        // readings are false.
        Assert.Equal((false, false, false, false), probe.Updates[0]);
        Assert.False(InputManager.ScreenTouchDownRegardless);
        Frame(2);
        // From the second frame the finger reads as touching but not as down, so a finger carried
        // over cannot trigger a press.
        Assert.Equal((true, false, true, false), probe.Updates[1]);
        Assert.Equal((true, false, true, false), probe.Updates[2]);
    }

    [Fact]
    public void Updates_and_physics_steps_of_the_frame_a_touch_begins_both_see_it_begin()
    {
        // Guarantees that physics steps fall within the press frame.
        Time.FixedDeltaTime = 1 / 120f; // two steps each frame
        RunningManager();
        var probe = new SceneObject("Probe").AddComponent<ReadingProbe>();
        Frame();

        script.Press(new Vector2(100, 100));
        Frame();
        int pressFrame = Time.FrameCount;
        Assert.True(probe.Updates[^1].Down);
        var steps = probe.PhysicsSteps.FindAll(s => s.Frame == pressFrame);
        // Needed because Assert.All passes on an empty list, which would hide a frame without
        // steps.
        Assert.NotEmpty(steps);
        Assert.All(steps, s => Assert.True(s.Down));
    }

    [Fact]
    public void A_switched_off_manager_does_not_keep_a_touch_down()
    {
        var manager = RunningManager();
        script.Press(new Vector2(100, 100));
        Frame();
        Assert.True(manager.LeftSideTouchingReading);
        // Switching the manager off has to clear its state, or the last touch would stay down for
        // as long as it is off.
        manager.Enabled = false;
        Frame();
        Assert.False(manager.LeftSideTouchingReading);
        manager.Enabled = true;
        Frame();
        // The finger was never lifted, so the manager picks it up again once enabled.
        Assert.True(manager.LeftSideTouchingReading);
    }

    [Fact]
    public void Each_game_scene_brings_its_own_manager_and_a_finger_held_through_a_retry_is_no_fresh_press()
    {
        // The scene has to be registered before it can be loaded by name.
        GameSceneBuilder.Register(Runtime);
        Runtime.Scenes.Load(GameSceneBuilder.SceneName, LoadSceneMode.Additive);
        Host.RunSeconds(0.6); // past the loading overlay
        var first = InputManager.Instance;
        Assert.NotNull(first);

        script.Press(new Vector2(100, 100));
        Frame();
        Assert.Equal((true, true, false), Filtered);

        GameManager.Instance!.ReloadLevel();
        // The reload takes effect over later frames, so this waits for a different manager to
        // register. The pattern also passes over moments when Instance is null.
        Assert.True(Host.RunUntil(() => InputManager.Instance is { } m && !ReferenceEquals(m, first), 120));
        for (int i = 0; i < 3; i++)
        {
            Frame();
            // Checked on several frames, because a false press could come from the new manager's
            // first frame or the ones right after it.
            Assert.False(InputManager.ScreenTouchDownRegardless);
        }
        // Proves that the new manager does see the finger, so the missing downs are not just a
        // manager that reads nothing.
        Assert.True(InputManager.ScreenTouchingRegardless);
    }
}
