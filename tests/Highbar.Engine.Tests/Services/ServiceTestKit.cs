using System.Diagnostics;
using Highbar.Engine.Services;

namespace Highbar.Engine.Tests.Services;

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>A source the test answers by hand; it counts its reads and can ignore cancellation.</summary>
internal sealed class ScriptedSource : IRemoteConfigSource
{
    private TaskCompletionSource<string> pending = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Func<string>? Answer { get; set; }
    public int Reads { get; private set; }
    public string Description => "scripted source";

    public Task<string> ReadAsync(CancellationToken cancel)
    {
        Reads++;
        if (Answer is { } answer) return Task.FromResult(answer());
        // Never answers unless told to, and never looks at the token.
        pending = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        return pending.Task;
    }
}

internal static class FramePump
{
    /// <summary>Runs frames, letting worker threads run between them, until the condition holds.</summary>
    public static bool Until(Action frame, Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            frame();
            Thread.Sleep(1);
        }
        return true;
    }
}
