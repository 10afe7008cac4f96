using System.Text;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Services;

/// <summary>
/// Appends one JSON document per line to a file, flushed to disk before the call returns.
/// The file is opened for each call: lines are rare, and nothing stays open across a crash.
/// Frame code queues its lines through <see cref="QueuedLineWrites"/> instead, so the disk never holds up a frame.
/// </summary>
public sealed class JsonLinesWriter
{
    private static readonly byte[] NewLine = "\n"u8.ToArray();
    private bool failing;

    public JsonLinesWriter(string filePath)
    {
        if (string.IsNullOrWhiteSpace(filePath)) throw new ArgumentException("the writer needs a file", nameof(filePath));
        FilePath = Path.GetFullPath(filePath);
    }

    public string FilePath { get; }

    /// <summary>Appends the line; false (logged once per run of failures) when the file cannot be written.</summary>
    public bool Append(string jsonLine)
    {
        CheckLine(jsonLine);
        return Write(jsonLine, null, 0, 0);
    }

    /// <summary>Throws for a line that would not stay one line.</summary>
    public static void CheckLine(string jsonLine)
    {
        ArgumentNullException.ThrowIfNull(jsonLine);
        if (jsonLine.Contains('\n') || jsonLine.Contains('\r'))
            throw new ArgumentException("a JSON line may not hold a line break", nameof(jsonLine));
    }

    /// <summary>Appends checked lines in one opening of the file and one flush to disk.</summary>
    internal bool AppendChecked(QueuedLineWrites.LineBatch lines, int start, int count) => Write(null, lines, start, count);

    private bool Write(string? one, QueuedLineWrites.LineBatch? lines, int start, int count)
    {
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            if (one is not null) WriteLine(stream, one);
            for (int i = 0; i < count; i++)
            {
                stream.Write(lines!.Line(start + i));
                stream.Write(NewLine);
            }
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!failing) Log.Warning($"cannot append to {FilePath}: {e.Message}");
            failing = true;
            return false;
        }
        failing = false;
        return true;
    }

    private static void WriteLine(FileStream stream, string line)
    {
        stream.Write(Encoding.UTF8.GetBytes(line));
        stream.Write(NewLine);
    }
}
