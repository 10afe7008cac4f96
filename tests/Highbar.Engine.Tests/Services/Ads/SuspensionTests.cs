/*
 * Checks which engine callbacks still run while the runtime is suspended, and that the rest pick
 * up again afterwards. The first test suspends the runtime directly and compares two PointProbe
 * systems that differ only in RunsWhileSuspended. The other two let a shown ad do the suspending
 * and watch a World component, which counts its callbacks and keeps the touch phases it sees. What
 * is recorded before the part under test is cleared or copied, so that the later comparison covers
 * only that part.
 */
using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Physics;
using Highbar.Engine.Services.Ads;
using Highbar.Engine.Tweening;
using Highbar.Engine.UI;

namespace Highbar.Engine.Tests.Services.Ads;

/// <summary>While a full-window ad is up the world beneath stands still and hears no touch; it goes on when the ad closes.</summary>
public sealed class SuspensionTests : AdNetworkTest
{
    private sealed class World : Component
    {
        public int Updates, Steps, LateUpdates, RoutineTicks;
        public readonly List<TouchPhase> Touches = new();

        protected override void OnStart() => StartRoutine(Tick());

        /// <summary>
        /// Yielding null hands control back until the routine is next resumed, so RoutineTicks
        /// rises by one for each resume and stands still if routines are held.
        /// </summary>
        private IEnumerator Tick()
        {
            while (true)
            {
                RoutineTicks++;
                yield return null;
            }
        }

        protected override void OnUpdate()
        {
            Updates++;
            // Phases are read through PlayerInput during an update, just as game code would see
            // them.
            foreach (var t in PlayerInput.Touches) Touches.Add(t.Phase);
        }

        protected override void OnPhysicsStep() => Steps++;
        protected override void OnLateUpdate() => LateUpdates++;
    }

    /// <summary>Notes the points a system is called at, frame by frame.</summary>
    private sealed class PointProbe(bool runsWhileSuspended) : EngineSystem
    {
        public readonly List<string> Points = new();
        /// <summary>
        /// Keeps one entry for each suspend notice, so a repeated notice would show as an extra
        /// entry.
        /// </summary>
        public readonly List<bool> Heard = new();
        protected internal override bool RunsWhileSuspended => runsWhileSuspended;
        protected internal override void OnFrameStart() => Points.Add("start");
        protected internal override void OnPhysicsStep(float fixedDeltaTime) => Points.Add("step");
        protected internal override void OnAfterUpdate() => Points.Add("after");
        protected internal override void OnBeforeRender() => Points.Add("before render");
        protected internal override void OnRender() => Points.Add("render");
        protected internal override void OnFrameEnd() => Points.Add("end");
        protected internal override void OnSuspendChanged(bool suspended) => Heard.Add(suspended);
    }

    [Fact]
    public void A_suspended_frame_runs_input_and_its_own_systems_and_draws_but_steps_nothing_else()
    {
        Time.FixedDeltaTime = 1f / 60; // one physics step a frame
        var plain = Runtime.AddSystem(new PointProbe(runsWhileSuspended: false));
        var overlay = Runtime.AddSystem(new PointProbe(runsWhileSuspended: true));
        Runtime.SetSuspended(true);
        Runtime.SetSuspended(true); // no change, no word

        Frame();

        // Drawing reaches both systems, so the covered world stays visible. Running while
        // suspended adds only the start and end of the frame: even the overlay gets no "step" and
        // no "after".
        Assert.Equal(["before render", "render"], plain.Points);
        Assert.Equal(["start", "before render", "render", "end"], overlay.Points);
        Assert.Equal([true], plain.Heard);

        Runtime.SetSuspended(false);
        // Cleared so that the next list describes the resumed frame alone. Heard is kept, to show
        // the true and the false in order.
        plain.Points.Clear();
        Frame();
        Assert.Equal(["start", "step", "after", "before render", "render", "end"], plain.Points);
        Assert.Equal([true, false], plain.Heard);
    }

    [Fact]
    public void Under_a_shown_ad_nothing_in_the_world_moves_and_it_all_goes_on_after()
    {
        Start(Quick(closeWhenFinished: false));
        var world = new SceneObject("world").AddComponent<World>();
        var body = new SceneObject("falling").AddComponent<Rigidbody>();
        var tweened = new SceneObject("tweened");
        // The tween has to be unfinished when the ad closes, or the last check of this test could
        // not see it move again.
        Tween.To(() => tweened.Transform.LocalPosition.X, x => tweened.Transform.LocalPosition = new Vector3(x, 0, 0), 10f, 20f);
        Network.RequestInterstitial(Interstitial);
        Seconds(0.6);

        Network.ShowInterstitial(Interstitial);
        Frame(); // the frame already under way when the ad came up ran to its end; this one is covered
        // Read back by position below: items 1 to 4 are World's counters, 5 and 6 the game and
        // physics clocks, 7 and 8 the two positions, and 9 the real time. It is copied after the
        // covered frame, because the frame that was under way may still have moved these values.
        var before = (world.Updates, world.Steps, world.LateUpdates, world.RoutineTicks, Time.GameTime, Time.PhysicsTime, body.Transform.Position, tweened.Transform.LocalPosition, Time.RealTime);

        Seconds(2);

        Assert.Equal(before.Item1, world.Updates);
        Assert.Equal(before.Item2, world.Steps);
        Assert.Equal(before.Item3, world.LateUpdates);
        Assert.Equal(before.Item4, world.RoutineTicks);
        Assert.Equal(before.Item5, Time.GameTime);
        Assert.Equal(before.Item6, Time.PhysicsTime);
        Assert.Equal(before.Item7, body.Transform.Position);
        Assert.Equal(before.Item8, tweened.Transform.LocalPosition);
        // Both deltas are zero, so code that multiplies by the unscaled one stands still as well.
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0f, Time.UnscaledDeltaTime);
        Assert.InRange(Time.RealTime - before.Item9, 1.99f, 2.01f); // real time is real

        Network.CloseFullWindowAd();
        // The frames after the close must move every value checked below past its copy.
        Frame(2);

        Assert.True(world.Updates > before.Item1);
        Assert.True(world.Steps > before.Item2);
        Assert.True(world.RoutineTicks > before.Item4);
        Assert.True(Time.GameTime > before.Item5);
        // The body is falling, so going on means a lower Y than the one copied.
        Assert.True(body.Transform.Position.Y < before.Item7.Y);
        Assert.NotEqual(before.Item8, tweened.Transform.LocalPosition);
    }

    [Fact]
    public void Touches_on_the_ad_never_reach_the_game_nor_its_interface()
    {
        Start();
        var world = new SceneObject("world").AddComponent<World>();
        var canvas = Canvas.Create("Game UI");
        var button = UIFactory.CreateButton("Play", canvas.Transform, new Vector2(1080, 1920), Color.White, "Play");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Network.RequestInterstitial(Interstitial);
        Seconds(0.6);

        // A finger held since before the ad, then taps on the ad and its close control.
        Script.Press(1, new Vector2(100, 100));
        Frame();
        Network.ShowInterstitial(Interstitial);
        Frame();
        // Drops the phases the held finger gave before the ad covered the game, so whatever is in
        // the list afterwards came through the ad or after it.
        world.Touches.Clear();
        Tap(Network.ShowingAd!.CreativeTouchPoint);
        Tap(Network.ShowingAd!.CloseControlTouchPoint);
        Assert.False(Network.IsShowingFullWindowAd);
        // The ad is gone while finger 1 is still down. These frames would show its touch if
        // closing the ad were enough to let it through.
        Frame(3);

        Assert.Empty(world.Touches); // the held finger is held back until it lifts
        Assert.Equal(0, clicks);

        Script.Release(1);
        Frame();
        Assert.Empty(world.Touches); // its lift is not a touch either
        Tap(new Vector2(300, 300));
        // A fresh finger is heard again from its first phase to its last, so only the old one was
        // held back.
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], world.Touches);
        // This click proves that the button and its listener work, which gives the zero above its
        // meaning.
        Assert.Equal(1, clicks);
    }
}
