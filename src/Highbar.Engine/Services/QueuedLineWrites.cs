using System.Text;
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
    // Lines wait as UTF-8 in a kept buffer, so queuing one allocates nothing once the buffers have grown.
    private static LineBatch queuedLines = new();
    private static LineBatch writingLines = new();
    private static long queued, written;
    private static Thread? worker;

    /// <summary>Queues the line for the writer's file; a line with a line break throws here, on the caller's thread.</summary>
    public static void Append(JsonLinesWriter writer, string jsonLine)
    {
        ArgumentNullException.ThrowIfNull(writer);
        JsonLinesWriter.CheckLine(jsonLine);
        lock (gate)
        {
            queuedLines.Add(writer, jsonLine);
            Queued();
        }
    }

    /// <summary>Queues a line given as UTF-8; a line with a line break throws here, on the caller's thread.</summary>
    public static void Append(JsonLinesWriter writer, ReadOnlySpan<byte> utf8Line)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (utf8Line.IndexOfAny((byte)'\n', (byte)'\r') >= 0)
            throw new ArgumentException("a JSON line may not hold a line break", nameof(utf8Line));
        lock (gate)
        {
            queuedLines.Add(writer, utf8Line);
            Queued();
        }
    }

    // Under the gate.
    private static void Queued()
    {
        queued++;
        if (worker is null)
        {
            worker = new Thread(Run) { IsBackground = true, Name = "queued line writes" };
            worker.Start();
        }
        Monitor.PulseAll(gate);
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
                (queuedLines, writingLines) = (writingLines, queuedLines);
            }
            var batch = writingLines;
            int count = batch.Count;
            for (int i = 0; i < count;)
            {
                var writer = batch.Writers[i];
                int end = i + 1;
                while (end < count && ReferenceEquals(batch.Writers[end], writer)) end++;
                try { writer.AppendChecked(batch, i, end - i); }
                catch (Exception e) { Log.Error($"queued line writes to {writer.FilePath} failed: {e}"); }
                i = end;
            }
            batch.Clear();
            lock (gate)
            {
                written += count;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Lines for their writers, end to end in one byte buffer.</summary>
    internal sealed class LineBatch
    {
        public readonly List<JsonLinesWriter> Writers = new();
        private readonly List<int> ends = new();
        private byte[] bytes = new byte[4096];
        private int length;

        public int Count => Writers.Count;

        public ReadOnlySpan<byte> Line(int i)
        {
            int start = i == 0 ? 0 : ends[i - 1];
            return bytes.AsSpan(start, ends[i] - start);
        }

        public void Add(JsonLinesWriter writer, ReadOnlySpan<byte> line)
        {
            line.CopyTo(Room(line.Length));
            Added(writer, line.Length);
        }

        public void Add(JsonLinesWriter writer, string line)
        {
            int n = Encoding.UTF8.GetByteCount(line);
            Encoding.UTF8.GetBytes(line, Room(n));
            Added(writer, n);
        }

        public void Clear()
        {
            Writers.Clear();
            ends.Clear();
            length = 0;
        }

        private Span<byte> Room(int n)
        {
            if (length + n > bytes.Length) Array.Resize(ref bytes, Math.Max(bytes.Length * 2, length + n));
            return bytes.AsSpan(length, n);
        }

        private void Added(JsonLinesWriter writer, int n)
        {
            length += n;
            Writers.Add(writer);
            ends.Add(length);
        }
    }
}
