using System.Text;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Services;

/// <summary>
/// Appends one JSON document per line to a file, each line flushed before the call returns.
/// The file is opened for each line: lines are rare, and nothing stays open across a crash.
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
        ArgumentNullException.ThrowIfNull(jsonLine);
        if (jsonLine.Contains('\n') || jsonLine.Contains('\r'))
            throw new ArgumentException("a JSON line may not hold a line break", nameof(jsonLine));
        try
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(Encoding.UTF8.GetBytes(jsonLine));
            stream.Write(NewLine);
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
}
