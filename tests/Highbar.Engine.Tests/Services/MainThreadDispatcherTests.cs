/*
 * Checks how MainThreadDispatcher brings work from other threads to the thread that runs the
 * frames. Post queues an action for a frame to run in order, while BeginOffThreadWork and
 * PostFinishedWork mark the start and end of a longer job that a frame may wait for. The tests
 * pump frames by hand, so they control when queued work can run.
 */
using Highbar.Engine.Services;

namespace Highbar.Engine.Tests.Services;

public sealed class MainThreadDispatcherTests : EngineTest
{
    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_next_frame_start_in_order()
    {
        var dispatcher = MainThreadDispatcher.ForCurrentRuntime();
        var ran = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;

        var worker = new Thread(() =>
        {
            dispatcher.Post(() => ran.Add($"a {Environment.CurrentManagedThreadId == mainThread}"));
            dispatcher.Post(() => ran.Add("b"));
        });
        worker.Start();
        // Both posts are done before the check, so the empty list shows that posting alone runs
        // nothing.
        worker.Join();
        Assert.Empty(ran);
        Frame();

        Assert.Equal(["a True", "b"], ran);
    }

    [Fact]
    public void Work_posted_while_running_waits_for_the_next_frame_and_a_throw_spoils_nothing_else()
    {
        var dispatcher = MainThreadDispatcher.ForCurrentRuntime();
        var ran = new List<string>();
        dispatcher.Post(() => dispatcher.Post(() => ran.Add("later")));
        // Placed between two other actions: the one after it must still run, and the exception
        // must not escape from Frame.
        dispatcher.Post(() => throw new InvalidOperationException("boom"));
        dispatcher.Post(() => ran.Add("same frame"));

        Frame();
        Assert.Equal(["same frame"], ran);
        Frame();
        Assert.Equal(["same frame", "later"], ran);
    }

    [Theory]
    [InlineData(true, 1)]   // a repeatable run: the slow work lands on the very next frame
    [InlineData(false, 0)]  // a clock-driven run: the frame does not wait for it
    public void Slow_off_thread_work_is_waited_for_only_when_the_runtime_asks(bool waits, int ranAfterOneFrame)
    {
        Runtime.WaitsForOffThreadWork = waits;
        var dispatcher = MainThreadDispatcher.ForCurrentRuntime();
        int ran = 0;
        var release = new ManualResetEventSlim();
        // Called before the thread starts, so the job already counts as in flight when the frame
        // begins.
        dispatcher.BeginOffThreadWork();
        var work = new Thread(() =>
        {
            // The limit keeps the thread from hanging if the release never comes.
            release.Wait(TimeSpan.FromSeconds(5));
            dispatcher.PostFinishedWork(() => ran++);
        });
        work.Start();
        // Let the work finish a little after the frame starts waiting.
        _ = Task.Delay(150).ContinueWith(_ => release.Set());

        // When the runtime waits, this call blocks until the release about 150 ms later and the
        // action has run on return. Otherwise it returns with ran still 0.
        Frame();
        Assert.Equal(ranAfterOneFrame, ran);
        // Makes sure the action has been posted before the second frame, which must run it if the
        // first did not.
        work.Join();
        Frame();
        Assert.Equal(1, ran);
        Assert.Equal(0, dispatcher.InFlightCount);
    }

    [Fact]
    public void An_idle_dispatcher_allocates_nothing_per_frame()
    {
        var dispatcher = MainThreadDispatcher.ForCurrentRuntime();
        // One post and ten frames come first, so that anything allocated on first use falls
        // outside the measurement.
        dispatcher.Post(() => { });
        Frame(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
