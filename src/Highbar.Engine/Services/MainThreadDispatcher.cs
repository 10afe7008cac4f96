using System.Collections.Concurrent;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Services;

/// <summary>
/// Carries work finished on other threads (a network read, a file read) back to the main thread:
/// posted actions run at the start of the next frame, before input is read.
/// </summary>
public sealed class MainThreadDispatcher : EngineSystem
{
    /// <summary>The longest a frame waits for off-thread work when the runtime waits for it.</summary>
    public static readonly TimeSpan OffThreadWaitLimit = TimeSpan.FromSeconds(30);

    private readonly ConcurrentQueue<Action> queue = new();
    private readonly SemaphoreSlim finished = new(0);
    private int inFlight;

    public override int Order => -1000;

    /// <summary>The current runtime's dispatcher, made on first use.</summary>
    public static MainThreadDispatcher ForCurrentRuntime()
    {
        var runtime = EngineRuntime.Current;
        return runtime.GetSystem<MainThreadDispatcher>() ?? runtime.AddSystem(new MainThreadDispatcher());
    }

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public int PendingCount => queue.Count;

    /// <summary>Off-thread work begun and not yet posted back.</summary>
    public int InFlightCount => Volatile.Read(ref inFlight);

    /// <summary>Marks work started on another thread that will end with <see cref="PostFinishedWork"/>.</summary>
    public void BeginOffThreadWork() => Interlocked.Increment(ref inFlight);

    /// <summary>Posts the result of work marked with <see cref="BeginOffThreadWork"/>. Safe from any thread.</summary>
    public void PostFinishedWork(Action action)
    {
        Post(action);
        Interlocked.Decrement(ref inFlight);
        finished.Release();
    }

    private void WaitForOffThreadWork()
    {
        long deadline = Environment.TickCount64 + (long)OffThreadWaitLimit.TotalMilliseconds;
        while (Volatile.Read(ref inFlight) > 0)
        {
            long left = deadline - Environment.TickCount64;
            if (left <= 0)
            {
                Log.Warning($"off-thread work still running after {OffThreadWaitLimit.TotalSeconds:0} s; the frame goes on without it");
                return;
            }
            finished.Wait(TimeSpan.FromMilliseconds(Math.Min(left, 100)));
        }
    }

    protected internal override void OnFrameStart()
    {
        if (EngineRuntime.Current.WaitsForOffThreadWork && Volatile.Read(ref inFlight) > 0) WaitForOffThreadWork();
        // Only what was there when the frame began: an action that posts again runs next frame.
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"main-thread work threw: {e}"); }
        }
    }
}
