/*
 * Checks how routines (iterators run by the engine on a component) start, wait, nest, stop and
 * reuse their memory. A test starts a routine on a host component, advances the engine with the
 * inherited Frame call and then compares frames, logs or step counters. A routine's first step
 * runs inside the start call, so counts are already at one before the first frame. Frame numbers
 * rest on 1/60 s per frame and 0.02 s per physics step. The later tests start routines without a
 * handle and measure allocated bytes, so they build their objects and do a first run before
 * measuring.
 */
using System.Collections;
using Highbar.Engine.Core;

namespace Highbar.Engine.Tests.Core;

public class RoutineTests : EngineTest
{
    private class RoutineHost : Component { }

    /// <summary>
    /// Each call makes its own scene object, so stopping, deactivating or destroying one host
    /// leaves the routines of another alone.
    /// </summary>
    private RoutineHost NewHost() => new SceneObject("host").AddComponent<RoutineHost>();

    /// <summary>Runs frames until the routine ends and returns the game-time/real-time seconds it took.</summary>
    private int FramesUntilDone(Routine r, int budget = 2000)
    {
        // Counts frames, not seconds. A routine that is already done gives 0 and one that never
        // ends gives the budget, so a caller that expects no end has to look at IsRunning as well.
        int frames = 0;
        while (r.IsRunning && frames < budget) { Frame(); frames++; }
        return frames;
    }

    /// <summary>
    /// Yields once and then ends, so the routine is done in the very frame in which the instruction
    /// lets it resume.
    /// </summary>
    private static IEnumerator Wait(object instruction)
    {
        yield return instruction;
    }

    /// <summary>
    /// Game time advances by 1/60 s times the scale per frame: at 0.5 that is 1/120 s, so one
    /// second takes 120 frames, and the 0.02 s physics step is reached in frame 3 (0.025 s). At
    /// scale 0 game time and physics stand still, while real time, next frame and end of frame go
    /// on.
    /// </summary>
    public static TheoryData<string, float, int?> Waits => new()
    {
        // wait, time scale, frames until it resumes at 60 fps (null: never within the budget)
        { "game 1s", 1f, 60 },
        { "game 1s", 0.5f, 120 },
        { "game 1s", 0f, null },
        { "real 1s", 1f, 60 },
        { "real 1s", 0.5f, 60 },
        { "real 1s", 0f, 60 },
        { "next frame", 1f, 1 },
        { "next frame", 0f, 1 },
        { "physics step", 1f, 2 },   // 1/60 s per frame, 0.02 s per step: the first step comes in frame 2
        { "physics step", 0.5f, 3 },
        { "physics step", 0f, null },
        { "end of frame", 1f, 1 },
        { "end of frame", 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Every_wait_under_time_scales(string wait, float timeScale, int? expectedFrames)
    {
        Time.TimeScale = timeScale;
        // "next frame" has no arm of its own: it falls to the last one and yields null.
        object instruction = wait switch
        {
            "game 1s" => new WaitForSeconds(1f),
            "real 1s" => new WaitForSecondsRealtime(1f),
            "physics step" => WaitForPhysicsStep.Instance,
            "end of frame" => WaitForEndOfFrame.Instance,
            _ => null!,
        };
        var r = NewHost().StartRoutine(Wait(instruction));
        // 400 frames lie well above the longest finite row, 120, so a routine still running by
        // then counts as never resuming.
        int frames = FramesUntilDone(r, 400);
        if (expectedFrames is null) Assert.True(r.IsRunning, $"{wait} should not resume at scale {timeScale}");
        else Assert.Equal(expectedFrames.Value, frames);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Conditions_are_checked_every_frame_whatever_the_time_scale(float timeScale)
    {
        Time.TimeScale = timeScale;
        // Both conditions capture this variable, so they see each new value without being started
        // again.
        int frame = 0;
        var host = NewHost();
        var until = host.StartRoutine(Wait(new WaitUntil(() => frame >= 5)));
        var whileR = host.StartRoutine(Wait(new WaitWhile(() => frame < 3)));
        for (int i = 0; i < 10; i++)
        {
            // Raised before the frame runs, so the conditions see the number of the current frame:
            // the WaitWhile lets go in frame 3, the WaitUntil in frame 5 and not yet in frame 4.
            frame++;
            Frame();
            if (frame == 3) Assert.True(whileR.IsDone);
            if (frame == 4) Assert.True(until.IsRunning);
        }
        Assert.True(until.IsDone);
    }

    [Fact]
    public void End_of_frame_resumes_after_the_frames_late_calls()
    {
        var order = new List<string>();
        var probe = new SceneObject("p").AddComponent<LateProbe>();
        // Probe and routine write into one list, which makes their relative order visible.
        probe.Order = order;
        IEnumerator Body()
        {
            order.Add("start");
            yield return WaitForEndOfFrame.Instance;
            order.Add("end of frame");
        }
        // "start" is logged during this call; the single frame after it has to supply the other
        // two entries.
        probe.StartRoutine(Body());
        Frame();
        Assert.Equal(new[] { "start", "late", "end of frame" }, order);
    }

    private class LateProbe : Component
    {
        public List<string> Order = new();
        protected override void OnLateUpdate() => Order.Add("late");
    }

    [Fact]
    public void Nested_routine_runs_first_step_at_once_and_parent_continues_when_it_ends()
    {
        var log = new List<string>();
        IEnumerator Child()
        {
            log.Add("child 1");
            yield return null;
            log.Add("child 2");
        }
        IEnumerator Parent()
        {
            log.Add("parent 1");
            yield return Child();
            log.Add("parent 2");
        }
        var r = NewHost().StartRoutine(Parent());
        // No frame has run yet: the start call carried the parent to its yield and the child to
        // its own.
        Assert.Equal(new[] { "parent 1", "child 1" }, log);
        // One frame is enough for both: the child resumes and ends, and the parent goes on in that
        // same frame instead of the next.
        Frame();
        Assert.Equal(new[] { "parent 1", "child 1", "child 2", "parent 2" }, log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Yielding_a_handle_waits_for_that_routine()
    {
        var host = NewHost();
        var slow = host.StartRoutine(Wait(new WaitForSeconds(0.5f)));
        bool after = false;
        IEnumerator Waiter() { yield return slow; after = true; }
        host.StartRoutine(Waiter());
        // 0.5 s is 30 frames. After 29 the slow routine still waits; in the 30th it ends and its
        // waiter continues without a frame of delay.
        Frame(29);
        Assert.False(after);
        Frame(1);
        Assert.True(after);
    }

    [Fact]
    public void Routines_end_with_destruction_or_deactivation_but_not_with_disabling()
    {
        // Shared by both hosts' routines, so the final comparison shows that neither of them steps
        // any more.
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        var a = NewHost();
        var ra = a.StartRoutine(Forever());
        a.Enabled = false;
        Frame();
        Assert.True(ra.IsRunning);

        a.SceneObject.SetActive(false);
        // Deactivation stops the routine within the call, so this is checked before another frame
        // runs.
        Assert.True(ra.IsDone && ra.WasStopped);

        var b = NewHost();
        var rb = b.StartRoutine(Forever());
        EngineObject.Destroy(b.SceneObject);
        Frame();
        Assert.True(rb.IsDone);
        // Taken after the frame that carries out the destruction, so a last step during that frame
        // would not count against the test.
        int before = ticks;
        Frame(3);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void Stop_one_and_stop_all()
    {
        var host = NewHost();
        var r1 = host.StartRoutine(Wait(new WaitForSeconds(10)));
        var r2 = host.StartRoutine(Wait(new WaitForSeconds(10)));
        // No frame runs in this test, so both kinds of stop must show on the handles at once. The
        // 10 s waits could not have ended by themselves.
        host.StopRoutine(r1);
        Assert.True(r1.IsDone);
        Assert.True(r2.IsRunning);
        host.StopAllRoutines();
        Assert.True(r2.IsDone);
    }

    [Fact]
    public void Starting_on_an_inactive_object_returns_a_finished_handle()
    {
        var host = NewHost();
        host.SceneObject.SetActive(false);
        bool ran = false;
        // An iterator's body does not run until its first MoveNext, so the flag tells whether the
        // engine took even the first step.
        IEnumerator Body() { ran = true; yield break; }
        var r = host.StartRoutine(Body());
        Assert.False(ran);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_cached_wait_can_be_yielded_again()
    {
        // One instance serves all laps, so no progress may stick to it from the lap before. 0.25 s
        // is 15 frames, which makes 4 laps in 60 frames.
        var wait = new WaitForSeconds(0.25f);
        int laps = 0;
        IEnumerator Loop() { while (true) { yield return wait; laps++; } }
        NewHost().StartRoutine(Loop());
        Frame(60);
        Assert.Equal(4, laps);
    }

    /// <summary>Counts its steps: one now, then one per physics step, <see cref="Steps"/> in all; reusable.</summary>
    private sealed class Stepper : IEnumerator
    {
        /// <summary>
        /// Taken counts MoveNext calls, including the last one that returns false: with Steps at 3
        /// the calls give true, true, true, false and Taken ends at 4.
        /// </summary>
        public int Steps = 3, Taken;
        public object? Current => WaitForPhysicsStep.Instance;
        public bool MoveNext() => ++Taken <= Steps;
        public void Reset() => Taken = 0;
    }

    [Fact]
    public void A_routine_without_a_handle_runs_like_one_with_and_its_record_serves_the_next()
    {
        var host = NewHost();
        var first = new Stepper();
        host.RunRoutine(first);
        Assert.Equal(1, first.Taken); // the first step runs at once
        Frame(10);
        Assert.Equal(4, first.Taken); // three steps, then the end

        // Made before the byte count is read, so that the difference covers the engine's work and
        // not the test's own object.
        var second = new Stepper();
        Frame();
        // The counter covers the current thread and never goes down, so a difference of 0 means
        // that starting, stepping and ending the routine allocated nothing on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunRoutine(second);
        Frame(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, second.Taken);
    }

    [Fact]
    public void A_stopped_routine_without_a_handle_is_not_handed_on_while_it_still_waits_in_its_queue()
    {
        var host = NewHost();
        var stopped = new Stepper { Steps = 100 };
        host.RunRoutine(stopped);
        host.StopAllRoutines(); // its record still waits for the physics step
        var next = new Stepper { Steps = 2 };
        // If the stopped routine's record were handed on now, it would stand in the physics queue
        // twice and step this routine twice, giving 3 instead of 2 after one physics step.
        host.RunRoutine(next);
        Frame(2); // one physics step
        Assert.Equal(1, stopped.Taken);
        Assert.Equal(2, next.Taken); // once per step, not twice
        Frame(10);
        Assert.Equal(3, next.Taken);
    }

    [Fact]
    public void A_routine_without_a_handle_ends_with_its_object()
    {
        var host = NewHost();
        var endless = new Stepper { Steps = 100 };
        host.RunRoutine(endless);
        Frame(4);
        // Four frames hold three physics steps, so about 4 is expected. The range check below
        // makes sure that it had stepped beyond its start, without which standing still would
        // prove nothing.
        int taken = endless.Taken;
        host.SceneObject.SetActive(false);
        Frame(10);
        Assert.Equal(taken, endless.Taken);
        Assert.InRange(taken, 2, 4);
    }

    [Theory]
    [InlineData(3)]   // finished before its object went
    [InlineData(100)] // still waiting when its object went: the record serves once it leaves its queue
    public void A_component_made_after_one_that_ran_routines_went_runs_its_first_routine_without_allocating(int steps)
    {
        var gone = NewHost();
        var old = new Stepper { Steps = steps };
        gone.RunRoutine(old);
        Frame(10);
        EngineObject.Destroy(gone.SceneObject);
        Frame(2); // gone at the end of the first, out of its queue in the second
        // Compared again at the end: if the reused record still led to the old stepper, this
        // number would grow.
        int oldTaken = old.Taken;

        var made = NewHost();
        var stepper = new Stepper();
        long before = GC.GetAllocatedBytesForCurrentThread();
        made.RunRoutine(stepper);
        Frame(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, stepper.Taken);
        Assert.Equal(oldTaken, old.Taken);
    }

    [Fact]
    public void Short_routines_started_after_a_scene_change_take_kept_records_while_long_ones_hold_theirs()
    {
        Runtime.Scenes.Register("More", _ => new SceneObject("more"));
        var host = NewHost();
        var endless = new Stepper[40]; // more than the records kept
        // With Steps at int.MaxValue the comparison in MoveNext holds for every int, so these
        // never finish and keep their records throughout.
        for (int i = 0; i < endless.Length; i++) host.RunRoutine(endless[i] = new Stepper { Steps = int.MaxValue });
        host.RunRoutine(new Stepper()); // a first one through, as any path's first run
        Runtime.Scenes.LoadAsync("More");
        Frame(12);

        var quick = new Stepper[10];
        for (int i = 0; i < quick.Length; i++) quick[i] = new Stepper();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The steppers were filled in beforehand and a foreach over an array allocates nothing, so
        // any byte counted comes from the engine.
        foreach (var q in quick) host.RunRoutine(q);
        Frame(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(quick, q => Assert.Equal(4, q.Taken));
        Assert.All(endless, e => Assert.True(e.Taken > 5));
    }

    [Fact]
    public void A_kept_wait_calls_back_once_with_its_ticket_after_its_wait_and_serves_again_allocating_nothing()
    {
        var host = NewHost();
        var heard = new List<int>();
        var kept = new KeptWait(heard.Add);
        var wait = new WaitForSeconds(0.5f);

        // Arm hands back what the host is to run. The number is a ticket that comes back through
        // the callback, which ties a call to its arming.
        host.RunRoutine(kept.Arm(wait, 7));
        Assert.False(kept.IsFree);
        // Arming again during a wait throws and must leave the running wait intact: ticket 7 is
        // heard later and 8 never.
        Assert.Throws<InvalidOperationException>(() => kept.Arm(wait, 8));
        Frame(29);
        Assert.Empty(heard);
        // The wait is due in frame 30, and this runs through frame 31.
        Frame(2);
        Assert.Equal([7], heard);
        Assert.True(kept.IsFree);

        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The list made room for several numbers when it took the 7, so adding the 9 needs no new
        // array and the byte count stays at 0.
        host.RunRoutine(kept.Arm(wait, 9));
        Frame(40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal([7, 9], heard);
    }

    [Fact]
    public void A_reset_kept_wait_is_free_again_and_its_stopped_run_never_calls_back()
    {
        var heard = new List<int>();
        var kept = new KeptWait(heard.Add);
        var host = NewHost();
        host.RunRoutine(kept.Arm(new WaitForSeconds(0.5f), 1));
        host.StopAllRoutines();
        // The run is stopped on the host first and the wait reset afterwards. The 60 frames that
        // follow are twice what the wait needed, so a late callback would be heard.
        kept.Reset();
        Frame(60);
        Assert.True(kept.IsFree);
        Assert.Empty(heard);
    }
}
