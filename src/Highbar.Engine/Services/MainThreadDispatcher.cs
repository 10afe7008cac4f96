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
    private readonly ConcurrentQueue<Action> queue = new();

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

    protected internal override void OnFrameStart()
    {
        // Only what was there when the frame began: an action that posts again runs next frame.
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"main-thread work threw: {e}"); }
        }
    }
}
