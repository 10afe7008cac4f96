/*
 * Drives the gymnast through the hand-built scene of CharacterFixture and checks the rules of
 * start-up, swing, release, catch, slide, death and revival. Many tests call InPlay to begin play
 * without the opening run, use HoldBar for a catch, then set a speed, angle or progress by hand
 * and call the rule under test. Results are read from the bodies, the game state, the log and the
 * mission and event lists that the fixture fills. Frames and seconds are run where a rule depends
 * on start-up or on a wait. A second class checks where the near-death sensor lies between its
 * configured height and the destroyer floor.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Physics;
using Xunit;
using ZelkGames;

namespace Highbar.Game.Tests.character;

/// <summary>The gymnast in a hand-built level: start-up, the swing, release and catch rules, scripted moves and death.</summary>
public sealed class CharacterTests : GameTest
{
    private readonly CharacterFixture f;

    public CharacterTests()
    {
        f = new CharacterFixture();
        f.Flow.Data.CurrentLevel = 2; // past the tutorial, whose rules differ
        // The helping hand and the slide report what they did in debug lines, which tests look up
        // in the log.
        Log.MinimumLevel = LogLevel.Debug;
    }

    public override void Dispose()
    {
        // The level is static and outlives the test, so it is put back for the tests that follow.
        Log.MinimumLevel = LogLevel.Info;
        base.Dispose();
    }

    private CharacterPoseHandler C => f.Character;

    /// <summary>Started, level ready, and play begun without the opening run (for rules tested on their own).</summary>
    private void InPlay()
    {
        // The frames come first because the character's update does nothing until the level has
        // had its own first frame.
        Frame(3);
        C.isCharacterJumpSequenceFinished = true;
        f.Manager.CurrentState = GameStates.Gameplay;
        // Refreshes the stored centre of mass and velocity, which rules called right after this
        // read instead of the bodies.
        C.CalculateCenterOfMassAndVelocity();
    }

    /// <summary>
    /// Catches through the bar's sensor without waiting for a contact. The catch is refused in a
    /// state such as game over and within 100 ms of a release, so callers set the state and let
    /// that wait pass first.
    /// </summary>
    private void HoldBar(BarTargetHandler bar)
    {
        Assert.True(f.Holder.TryCatch(bar.sensor!));
        Assert.Same(bar, f.Holder.Bar);
    }

    [Fact]
    public void Flips_reach_the_hud_once_play_starts_and_become_points_when_the_finish_is_reached()
    {
        InGameUIHandler hud;
        using (EngineRuntime.Current.Construct())
        {
            var canvas = Highbar.Engine.UI.Canvas.Create("Panels");
            hud = InGamePanelBuilder.Build(canvas.Transform, new ScreenStyle()).GetComponent<InGameUIHandler>()!;
        }
        f.Manager.inGameUIHandler = hud;
        f.Manager.character = f.Character;
        Frame();

        TurnOnce(); // before play: nobody listens yet
        f.Manager.LevelStarted();
        TurnOnce();
        TurnOnce();
        // Three turns were made but two count, since the first came before LevelStarted.
        Assert.Equal(2, hud.flipText!.currentFlipCount);

        f.Manager.PlayerReachedFinishPole();
        // At CurrentLevel 2 the two flips are worth 2 x 10 x 3 = 60.
        Assert.Equal(FlipScoreText.Points(2, f.Flow.Data.CurrentLevel), f.Manager.Score);
    }

    // One somersault of the spine about the bar's axis, as the flip check sees it in flight.
    private void TurnOnce()
    {
        var spine = f.Character.playerSpine!.Transform;
        // Small steps let the flip check follow the turn. From 5 to 365 degrees is exactly one
        // full turn, and 365 is the same pose as 5, so a second call continues without a jump.
        for (int deg = 5; deg <= 365; deg += 10)
        {
            spine.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * MathF.PI / 180f);
            f.Character.CheckForFlips();
        }
    }

    [Fact]
    public void Nothing_moves_before_the_play_button()
    {
        Frame(3);
        var start = C.playerRoot!.Position;
        Frame(120);
        Assert.Equal(GameStates.LoadingLevel, f.Manager.CurrentState);
        // The tolerance leaves room for the body settling under physics, but not for a step or a
        // jump.
        Assert.True(Vector3.Distance(start, C.playerRoot.Position) < 0.05f);
        Assert.False(C.isCharacterJumpSequenceFinished);
    }

    [Fact]
    public void Before_the_level_is_ready_the_update_does_nothing_not_even_progress()
    {
        // Null tells "never reported" apart from a reported progress of 0.
        float? reported = null;
        f.Flow.Hub.OnProgressChange += p => reported = p;
        f.Level.SceneObject.SetActive(false); // never reaches its first frame
        Frame(10);
        Assert.False(C.isLevelLoaded);
        Assert.Null(reported);
    }

    /// <summary>
    /// A loop over playerRigidbodies visits the root twice, and its count is one above the
    /// puppet's, so indexes into the two lists must not be mixed.
    /// </summary>
    [Fact]
    public void The_bodies_list_names_the_root_twice()
    {
        Frame(3);
        Assert.Same(C.playerRoot, C.playerRigidbodies[0]);
        Assert.Same(C.playerRoot, C.playerRigidbodies[1]);
        Assert.Equal(C.playerPuppet!.Bodies.Count + 1, C.playerRigidbodies.Count);
    }

    [Fact]
    public void The_opening_jump_catches_the_first_bar_without_setting_a_velocity_and_starts_play()
    {
        var bar = f.AddBar(5.7f, 9.4f);
        Frame(3);
        f.Manager.LevelStarted();
        Assert.True(Host.RunUntil(() => f.Holder.IsAttached, 300));
        // The catch happened in the opening state and kept the body's own motion.
        Assert.Same(bar, C.lastHeldBar);
        Assert.True(Host.RunUntil(() => f.Manager.CurrentState == GameStates.Gameplay, 60));
        Assert.Equal(0.3f, C.playerPuppet!.MuscleWeight, 3);
        // The opening catch is no mission event, unlike releases and repeat catches during play.
        Assert.Empty(f.Missions);
    }

    /// <summary>
    /// No bar is added, so nothing can be caught to end the halved step; the further 60 frames show
    /// that it holds beyond the moment of the jump.
    /// </summary>
    [Fact]
    public void After_the_jump_the_fixed_step_stays_at_half_the_default_until_the_first_catch()
    {
        Frame(3);
        f.Manager.LevelStarted();
        Assert.True(Host.RunUntil(() => MathF.Abs(Time.FixedDeltaTime - SettingsManager.DefaultFixedTimestep * 0.5f) < 1e-6f, 300));
        Frame(60);
        Assert.Equal(SettingsManager.DefaultFixedTimestep * 0.5f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void A_catch_in_play_swings_at_ten_times_the_spine_to_grip_distance_at_least()
    {
        var bar = f.AddBar(2.5f, 0.3f);
        InPlay();
        // A speed of 4 is low enough for the minimum taken from the grip distance to decide the
        // result.
        C.SetBodyVelocity(new Vector3(0f, 0f, 4f));
        C.CalculateCenterOfMassAndVelocity();
        // Read before the catch, which changes the body's motion.
        var spine = C.playerSpine!.Position;
        HoldBar(bar);
        // The quarter turn makes the spine-to-bar line the direction of the swing. With the bar
        // 0.5 straight above the spine, (0, 0.5, 0) becomes (0, 0, 0.5), and times 10 that is 5
        // forward.
        var expected = PlaneAngles.QuarterTurn(bar.Transform.Position - spine) * 10f;
        Assert.True(Vector3.Distance(expected, C.playerRigidbodies[5].Velocity) < 1e-3f);
    }

    [Fact]
    public void Catching_the_same_bar_twice_reports_it_to_the_missions()
    {
        var bar = f.AddBar(2.5f, 0.3f);
        InPlay();
        HoldBar(bar);
        Assert.Empty(f.Missions);
        f.Holder.Detach();
        Assert.Contains("Jumps 1", f.Missions);
        // Waits out the 100 ms after a release in which every catch is refused.
        Host.RunSeconds(0.15f);
        HoldBar(bar);
        Assert.Contains("AttachOnSameBar 1", f.Missions);
    }

    [Fact]
    public void A_catch_within_100_ms_of_a_release_or_in_another_state_does_nothing()
    {
        var bar = f.AddBar(2.5f, 0.3f);
        var other = f.AddBar(2.5f, 3f);
        InPlay();
        HoldBar(bar);
        f.Holder.Detach();
        // A different bar is tried, so the refusal cannot come from having just held this one.
        Assert.False(f.Holder.TryCatch(other.sensor!));
        f.Manager.CurrentState = GameStates.GameOver;
        // Lets the wait after the release run out, so that the second refusal is due to the state
        // alone.
        Frame(10);
        Assert.False(f.Holder.TryCatch(other.sensor!));
    }

    [Fact]
    public void A_release_within_0_7_s_of_the_catch_is_ignored_and_a_later_one_lets_go()
    {
        var bar = f.AddBar(2.5f, 0.3f);
        InPlay();
        f.Press();
        Frame();
        HoldBar(bar);
        Host.RunSeconds(0.3f);
        f.Release();
        Frame();
        Assert.True(f.Holder.IsAttached);
        f.Press();
        // The guard counts from the catch, not from the latest press: 0.3 + 0.6 = 0.9 s have run
        // since the catch, though only 0.6 s since this press.
        Host.RunSeconds(0.6f);
        f.Release();
        Frame();
        Assert.False(f.Holder.IsAttached);
    }

    [Theory]
    [InlineData(true, 3f, 5f)]     // raised to the floor going forward
    [InlineData(false, 3f, 3f)]    // no floor against the swing
    [InlineData(false, 17f, 15f)]  // the reverse ceiling
    [InlineData(true, 25f, 20f)]   // the ceiling in any direction
    public void Swing_speed_below_the_bar_is_kept_within_its_limits(bool isRight, float speed, float expected)
    {
        var bar = f.AddBar(2.5f, 0.3f);
        InPlay();
        HoldBar(bar);
        C.isRight = isRight;
        // -90 is straight down, the body hanging below the bar.
        C.currentAngle = -90f;
        // A unit vector, so speed is the exact length. Limiting changes the length and keeps the
        // direction: 17 against the swing goes from (0, 10.2, 13.6) to (0, 9, 12).
        var dir = Vector3.Normalize(new Vector3(0f, 0.6f, 0.8f));
        C.SetBodyVelocity(dir * speed);
        C.HandleMinimumHoldingVelocity();
        foreach (var rb in C.playerRigidbodies)
        {
            Assert.Equal(expected, rb.Velocity.Length(), 3);
            Assert.True(Vector3.Distance(dir, Vector3.Normalize(rb.Velocity)) < 1e-4f);
        }
    }

    [Fact]
    public void A_launch_at_speed_10_while_isRight_spins_the_root_at_minus_250_for_20_steps()
    {
        InPlay();
        C.isRight = true;
        int steps = 0;
        // The probe reads the root's spin at each physics step, which shows how many steps the
        // routine holds it.
        var probe = new SceneObject("probe").AddComponent<StepCounter>();
        C.StartRoutine(C.VelocitySetRoutine(new Vector3(0f, 6f, 8f)));
        var seen = new List<float>();
        probe.OnStep = () => { steps++; seen.Add(C.playerRoot!.AngularVelocity.X); };
        // A frame may run more than one physics step, hence "at least 22"; that many entries make
        // index 21 exist.
        Host.RunUntil(() => steps >= 22, 200);
        // Each step starts from what the routine set after the step before.
        for (int i = 1; i < 20; i++) Assert.Equal(-250f, seen[i], 2);
        // By this entry the 20 steps are over and the spin is no longer forced.
        Assert.NotEqual(-250f, seen[21], 2);
    }

    [Fact]
    public void The_helping_hand_keeps_a_straight_up_launch_and_says_nothing()
    {
        f.AddBar(5f, 6f);
        InPlay();
        // Almost no forward speed: the launch comes back unchanged even with a bar ahead, and
        // neither the helped nor the not-helped line is logged.
        C.BodyVelocity = new Vector3(0f, 5f, 0.005f);
        Assert.Equal(C.BodyVelocity, C.HelpingHandProcedure(C.centerOfMass, false));
        Assert.False(Logged.Contains(LogLevel.Debug, CharacterPoseHandler.NotHelpedLine));
        Assert.False(Logged.Contains(LogLevel.Debug, CharacterPoseHandler.HelpedLine));
    }

    [Fact]
    public void A_release_toward_a_bar_is_corrected_onto_it_and_remembers_it_as_the_reach_bar()
    {
        var first = f.AddBar(2.3f, 0.3f);
        var next = f.AddBar(2.8f, 5.5f);
        InPlay();
        HoldBar(first);
        C.SetBodyVelocity(new Vector3(0f, 5f, 5f));
        // Recalculated after the bodies get their new speed, so the release launches from it and
        // not from the values of the catch.
        C.CalculateCenterOfMassAndVelocity();
        f.Holder.Detach();
        Assert.Same(next, C.currentReachBar);
        Assert.True(Logged.Contains(LogLevel.Debug, CharacterPoseHandler.HelpedLine));
    }

    [Fact]
    public void Bar_search_fills_the_preallocated_buffer_and_finds_targets_in_range_only()
    {
        f.AddBar(3f, 5f);
        f.AddBar(3f, 30f);
        InPlay();
        // Seen from z = 0, the bar at 5 is in range and the one at 30 is not. The buffer keeps its
        // length whatever is found, so the result and not the buffer tells how many bars there
        // are.
        var found = C.FindNearBars(new Vector3(1f, 3f, 0f), false);
        Assert.Single(found);
        Assert.Equal(CharacterPoseHandler.OverlapSlots, C.overlapResults.Length);
    }

    /// <summary>
    /// 4 backward comes out as 2 forward, while 3 forward is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(-4f, 2f)]
    [InlineData(3f, 3f)]
    public void A_bounce_never_sends_the_body_backward(float forward, float expected)
    {
        InPlay();
        C.SetBodyVelocity(new Vector3(0f, -6f, forward));
        C.BounceCharacter(4f, Vector3.UnitY, Vector3.UnitZ);
        var v = C.playerRigidbodies[3].Velocity;
        Assert.Equal(expected, v.Z, 3);
        Assert.Equal(6f, v.Y, 3); // the larger of the power and the speed into the mat
    }

    /// <summary>
    /// Speeds away from 8 move 1 toward it, 6.5 to 7.5 and 9.5 to 8.5, each with its own log line;
    /// 8 itself stays, and the null skips the log check.
    /// </summary>
    [Theory]
    [InlineData(6.5f, 7.5f, CharacterPoseHandler.SlideBoostedLine)]
    [InlineData(8f, 8f, null)]
    [InlineData(9.5f, 8.5f, CharacterPoseHandler.SlideReducedLine)]
    public void A_slide_evens_out_the_forward_speed(float forward, float expected, string? line)
    {
        InPlay();
        C.SetBodyVelocity(new Vector3(0f, 0f, forward));
        C.CalculateCenterOfMassAndVelocity();
        C.OnPlayerStartSlide();
        Assert.Equal(expected, C.playerRigidbodies[2].Velocity.Z, 3);
        if (line != null) Assert.True(Logged.Contains(LogLevel.Debug, line));
        // The muscles go slack for the slide and return to the weight of normal play once it is
        // reset.
        Assert.Equal(0.1f, C.playerPuppet!.MuscleWeight, 3);
        C.ResetSlideAction();
        Assert.Equal(0.3f, C.playerPuppet.MuscleWeight, 3);
    }

    [Fact]
    public void In_the_tutorial_level_before_the_first_catch_the_fixed_step_is_halved_again()
    {
        f.Flow.Data.CurrentLevel = 0;
        Frame();
        C.UpdateTimeScale(0.8f);
        // The time scale and the halving multiply: 0.8 x 0.5 = 0.4 of the default step, while the
        // time scale itself stays at 0.8.
        Assert.Equal(SettingsManager.DefaultFixedTimestep * 0.4f, Time.FixedDeltaTime, 6);
        Assert.Equal(0.8f, Time.TimeScale, 6);
    }

    [Fact]
    public void A_level_of_width_zero_reports_progress_zero_until_won()
    {
        // With start and finish at one point there is no distance to divide by, so progress must
        // stay at 0 and not become NaN. Winning sets it to 1 without regard to distance.
        f.Level.FinishPlatform!.FinishPoint!.Position = f.Level.CharacterStartPoint!.Position;
        Frame(5);
        Assert.Equal(0f, C.CurrentProgress);
        f.Manager.CurrentState = GameStates.LevelCompleted;
        Frame();
        Assert.Equal(1f, C.CurrentProgress);
    }

    [Fact]
    public void A_second_death_report_is_ignored()
    {
        InPlay();
        C.OnPlayerDeath();
        C.OnPlayerDeath();
        Assert.Equal(1, f.Flow.Events.Count(e => e.StartsWith("game over")));
        Assert.Equal(0f, C.playerPuppet!.MuscleWeight);
        // Death takes the camera's follow point off the body, so it no longer moves with the fall.
        Assert.Null(C.cameraFollowPoint!.Parent);
    }

    /// <summary>
    /// The limit is inclusive: exactly 0.4 gets the offer, 0.39 ends the game.
    /// </summary>
    [Theory]
    [InlineData(0.39f, "game over", false)]
    [InlineData(0.4f, "near death", true)]
    public void The_near_death_sensor_offers_a_second_chance_only_past_40_percent(float progress, string expected, bool offered)
    {
        InPlay();
        var sensor = new SceneObject("sensor").AddComponent<NearDeathSensor>();
        // Set just before Sense with no frame between, because the character's update works
        // progress out again.
        C.CurrentProgress = progress;
        sensor.Sense();
        Assert.Contains(f.Flow.Events, e => e.StartsWith(expected));
        Assert.Equal(offered, sensor.isNearDeathExperienced);
    }

    [Fact]
    public void After_one_near_death_a_second_fall_ends_the_game_and_holding_a_bar_is_safe()
    {
        var bar = f.AddBar(2.5f, 0.3f);
        InPlay();
        var sensor = new SceneObject("sensor").AddComponent<NearDeathSensor>();
        HoldBar(bar);
        C.CurrentProgress = 0.9f;
        // While a bar is held the sensor does nothing, so this touch does not use up the single
        // offer.
        sensor.Sense();
        Assert.DoesNotContain("near death", f.Flow.Events);
        f.Holder.Detach();
        sensor.Sense();
        Assert.Contains("near death", f.Flow.Events);
        sensor.Sense(); // the next body part, while the offer is open
        Assert.DoesNotContain(f.Flow.Events, e => e.StartsWith("game over"));
        f.Manager.OnSecondChanceEnded(true);
        Frame();
        // Play is resumed by hand in place of a catch, so that the next touch counts as a second
        // fall.
        f.Manager.CurrentState = GameStates.Gameplay;
        sensor.Sense();
        Assert.Contains(f.Flow.Events, e => e.StartsWith("game over"));
    }

    [Fact]
    public void A_revival_puts_the_character_beside_the_last_bar_and_its_next_catch_resumes_play()
    {
        var bar = f.AddBar(2.5f, 0.3f);
        InPlay();
        HoldBar(bar);
        f.Holder.Detach();
        C.OnPlayerDeath();
        C.OnPlayerRevive();
        Assert.Equal(GameStates.Reviving, f.Manager.CurrentState);
        // Moving bars stand still from the revival until the next catch, which sets the multiplier
        // back to 1.
        Assert.Equal(0f, GameTimeManager.MovingBarTimeMultiplier);
        // Long enough for the character to be put back beside its bar, which ends Reviving.
        Host.RunSeconds(1.6f);
        Assert.Equal(GameStates.Revived, f.Manager.CurrentState);
        Assert.False(C.isCharacterDead);
        Host.RunSeconds(0.15f);
        HoldBar(bar);
        Assert.Equal(GameStates.Gameplay, f.Manager.CurrentState);
        Assert.Equal(1f, GameTimeManager.MovingBarTimeMultiplier);
    }

    [Fact]
    public void A_revived_character_that_misses_its_bar_falls_to_game_over()
    {
        var bar = f.AddBar(2.5f, 0.3f);
        InPlay();
        var sensor = new SceneObject("sensor").AddComponent<NearDeathSensor>();
        C.CurrentProgress = 0.9f;
        sensor.Sense();
        Assert.Contains("near death", f.Flow.Events);
        f.Manager.OnSecondChanceEnded(true);
        Assert.Equal(GameStates.Reviving, f.Manager.CurrentState);
        sensor.Sense(); // still being put back: not a fall
        Assert.DoesNotContain(f.Flow.Events, e => e.StartsWith("game over"));
        Assert.True(Host.RunUntil(() => f.Manager.CurrentState == GameStates.Revived, 60 * 4));
        // No new contact comes (the body was put back without leaving the trigger): the fall alone ends it.
        Assert.True(Host.RunUntil(() => f.Manager.CurrentState == GameStates.GameOver, 60 * 4), $"body at {C.CurrentCharacterPosition}");
    }

    /// <summary>
    /// Runs a test's callback at each physics step; until OnStep is set, steps pass unrecorded.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public Action? OnStep;
        protected override void OnPhysicsStep() => OnStep?.Invoke();
    }
}

public sealed class NearDeathSensorPlacementTests : GameTest
{
    [Fact]
    public void The_sensor_tops_out_at_the_death_height_and_stays_clear_of_the_destroyer_floor()
    {
        var sensor = NearDeathSensor.Create();
        var box = sensor.boxCol!;
        // The position is the centre of the box, so half its height reaches up and half down.
        float top = sensor.Transform.Position.Y + box.Size.Y / 2f;
        float bottom = sensor.Transform.Position.Y - box.Size.Y / 2f;
        Assert.Equal(SettingsManager.Settings.HeightOfDeathSensor, top, 3);
        // A gap of more than 1 unit keeps the two apart, so a falling body meets the sensor before
        // the destroyer floor.
        Assert.True(bottom > LevelBuilder.DestroyerFloorHeight + 1f);
    }
}
