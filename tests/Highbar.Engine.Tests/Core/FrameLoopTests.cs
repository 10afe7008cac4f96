/*
 * Checks how the runtime turns elapsed time into frames, physics steps and clock readings, and how
 * pause, quit, reset and system order behave. Scaled frame time feeds game time and the physics
 * steps, while real time follows the unscaled input. Components and systems count or log their
 * calls, and the tests compare those with the sums worked out from the step sizes.
 */
using Highbar.Engine.Core;

namespace Highbar.Engine.Tests.Core;

public class FrameLoopTests : EngineTest
{
    private class StepCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        /// <summary>
        /// Keeps the delta visible inside the step, which is expected to be the fixed step and not
        /// the frame time.
        /// </summary>
        protected override void OnPhysicsStep() { Steps++; SeenDelta = Time.DeltaTime; }
    }

    [Fact]
    public void Half_time_scale_with_a_hundredth_step_takes_fifty_steps_in_sixty_frames()
    {
        Time.TimeScale = 0.5f;
        Time.FixedDeltaTime = 0.01f;
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        var perFrame = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            Frame();
            perFrame.Add(Runtime.Clock.PhysicsStepsThisFrame);
        }
        // Sixty frames of 1/60 s at half scale give 0.5 s of game time, and 0.5 / 0.01 is 50
        // steps. One frame adds about 0.0083 s, less than a step, so it can run one step at most.
        Assert.Equal(50, counter.Steps);
        Assert.All(perFrame, n => Assert.InRange(n, 0, 1));
        Assert.Equal(0.01f, counter.SeenDelta);
        Assert.Equal(0.5, Runtime.Clock.GameTime, 4);
        Assert.Equal(1.0, Runtime.Clock.RealTime, 4);
    }

    [Fact]
    public void Zero_time_scale_runs_no_physics_step_and_stops_game_time()
    {
        Time.TimeScale = 0f;
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        Frame(30);
        Assert.Equal(0, counter.Steps);
        Assert.Equal(0, Runtime.Clock.GameTime);
        Assert.Equal(0.5, Runtime.Clock.RealTime, 4);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Zero_fixed_step_is_raised_to_the_minimum()
    {
        Time.FixedDeltaTime = 0f;
        Assert.Equal(Clock.MinimumFixedDeltaTime, Time.FixedDeltaTime);
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        Frame();
        // The count implies a minimum step near 0.0001 s, as 1/60 s holds about 166 of those. The
        // range leaves room for rounding.
        Assert.InRange(counter.Steps, 160, 170);
    }

    [Fact]
    public void A_stalled_frame_is_capped_at_the_maximum_frame_time()
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        Runtime.Step(5.0);
        Assert.Equal(16, counter.Steps); // 0.3333 s / 0.02 s
        Assert.Equal(Clock.DefaultMaximumDeltaTime, Time.DeltaTime, 5);
        // The cap limits scaled time and physics, but real time still records the whole five
        // seconds.
        Assert.Equal(5.0, Runtime.Clock.RealTime, 5);
    }

    [Fact]
    public void Frame_count_and_clocks_advance()
    {
        Frame(120);
        Assert.Equal(120, Time.FrameCount);
        Assert.Equal(2.0, Runtime.Clock.GameTime, 4);
        // Compared to one decimal because physics time moves in whole steps and can trail game
        // time by up to one step.
        Assert.Equal(2.0, Runtime.Clock.PhysicsTime, 1);
    }

    private class PauseProbe : Component
    {
        public List<string> Seen = new();
        protected override void OnApplicationPause(bool paused) => Seen.Add(paused ? "pause" : "resume");
        protected override void OnApplicationQuit() => Seen.Add("quit");
    }

    [Fact]
    public void Pause_resume_and_quit_reach_active_components_and_stop_the_host()
    {
        var p = new SceneObject("p").AddComponent<PauseProbe>();
        var off = new SceneObject("off");
        var hidden = off.AddComponent<PauseProbe>();
        off.SetActive(false);
        Runtime.SetPaused(true);
        // The repeated call changes nothing, so only one "pause" is expected in the list.
        Runtime.SetPaused(true);
        Runtime.SetPaused(false);
        Runtime.Quit();
        Assert.Equal(new[] { "pause", "resume", "quit" }, p.Seen);
        Assert.Empty(hidden.Seen);
        // After Quit the host is asked for ten frames and must report that it ran none.
        Assert.Equal(0, Host.Run(10));
    }

    /// <summary>
    /// Static so that it outlives a runtime, which is why it needs a registered reset.
    /// </summary>
    private static int staticValue;

    [Fact]
    public void Reset_runs_registered_static_resets_and_gives_a_fresh_runtime()
    {
        EngineRuntime.RegisterStaticReset(() => staticValue = 0);
        staticValue = 42;
        var obj = new SceneObject("old");
        var fresh = EngineRuntime.Reset();
        Assert.Equal(0, staticValue);
        Assert.NotSame(Runtime, fresh);
        // The reference itself is still set; the engine's equality operator reports an object of
        // the old runtime as null.
        Assert.True(obj == null);
        Assert.Null(SceneObject.Find("old"));
    }
}

public class SystemWalkTests : EngineTest
{
    private sealed class Counting(int order, List<string> log, string name) : EngineSystem
    {
        public override int Order => order;
        public Action? OnFirstFrameStart;
        protected internal override void OnFrameStart()
        {
            log.Add(name);
            // The action is cleared before it is invoked, so it runs once even if it leads back
            // here.
            var once = OnFirstFrameStart;
            OnFirstFrameStart = null;
            once?.Invoke();
        }
    }

    [Fact]
    public void A_system_added_during_the_walk_runs_from_the_next_frame_and_nobody_runs_twice()
    {
        var log = new List<string>();
        var late = new Counting(10, log, "late");
        var early = new Counting(-10, log, "early");
        // early sorts ahead of late and is added while late is running. An insertion in front can
        // shift late along the list, so a walk by plain index could reach it a second time; the
        // first log must hold "late" just once.
        late.OnFirstFrameStart = () => Runtime.AddSystem(early);
        Runtime.AddSystem(late);
        Frame();
        Assert.Equal(new[] { "late" }, log);
        Frame();
        Assert.Equal(new[] { "late", "early", "late" }, log);
    }
}
