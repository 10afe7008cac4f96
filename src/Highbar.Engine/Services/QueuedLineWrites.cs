using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Services;

/// <summary>
/// Appends lines to their files on a worker thread, in the order they were queued, so a frame
/// that sends an event never waits for the disk (each batch is opened and flushed to disk once).
/// <see cref="Flush"/> waits until everything queued so far is written; the runtime flushes when
/// it quits and when it shuts down, and readers of the files flush before they read.
/// </summary>
public static class QueuedLineWrites
{
    /// <summary>The longest a flush waits for a disk that does not answer.</summary>
    public static readonly TimeSpan FlushWaitLimit = TimeSpan.FromSeconds(10);

    private static readonly object gate = new();
    private static List<JsonLinesWriter> queuedWriters = new();
    private static List<string> queuedLines = new();
    private static List<JsonLinesWriter> writingWriters = new();
    private static List<string> writingLines = new();
    private static long queued, written;
    private static Thread? worker;

    /// <summary>Queues the line for the writer's file; a line with a line break throws here, on the caller's thread.</summary>
    public static void Append(JsonLinesWriter writer, string jsonLine)
    {
        ArgumentNullException.ThrowIfNull(writer);
        JsonLinesWriter.CheckLine(jsonLine);
        lock (gate)
        {
            queuedWriters.Add(writer);
            queuedLines.Add(jsonLine);
            queued++;
            if (worker is null)
            {
                worker = new Thread(Run) { IsBackground = true, Name = "queued line writes" };
                worker.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every line queued before the call is in its file (or its write failed).</summary>
    public static void Flush()
    {
        var deadline = DateTime.UtcNow + FlushWaitLimit;
        lock (gate)
        {
            long target = queued;
            while (written < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                {
                    if (written >= target) break;
                    Log.Warning($"queued line writes: {target - written} lines still waiting for the disk after {FlushWaitLimit.TotalSeconds:0} s");
                    return;
                }
            }
        }
    }

    private static void Run()
    {
        while (true)
        {
            lock (gate)
            {
                while (queuedLines.Count == 0) Monitor.Wait(gate);
                (queuedWriters, writingWriters) = (writingWriters, queuedWriters);
                (queuedLines, writingLines) = (writingLines, queuedLines);
            }
            int count = writingLines.Count;
            for (int i = 0; i < count;)
            {
                var writer = writingWriters[i];
                int end = i + 1;
                while (end < count && ReferenceEquals(writingWriters[end], writer)) end++;
                try { writer.AppendChecked(writingLines, i, end - i); }
                catch (Exception e) { Log.Error($"queued line writes to {writer.FilePath} failed: {e}"); }
                i = end;
            }
            writingWriters.Clear();
            writingLines.Clear();
            lock (gate)
            {
                written += count;
                Monitor.PulseAll(gate);
            }
        }
    }
}
