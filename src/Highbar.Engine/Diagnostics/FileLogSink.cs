using System.Text;

namespace Highbar.Engine.Diagnostics;

/// <summary>
/// Appends log lines to logs/highbar.log in the data folder. When the file would pass its size
/// limit it is renamed highbar.1.log (older ones move up to highbar.N.log, the oldest dropped)
/// and a fresh file is started. A disk that refuses writes turns the sink off with one note
/// on standard error; the game carries on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;
    public const int DefaultKeptFiles = 3;
    public const string FileName = "highbar.log";

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly long maxBytes;
    private readonly int keptFiles;
    private StreamWriter? writer;
    private long size;
    private bool failed;

    public FileLogSink(string dataFolder, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        Directory = Path.Combine(dataFolder, "logs");
        FilePath = Path.Combine(Directory, FileName);
        this.maxBytes = Math.Max(1024, maxBytes);
        this.keptFiles = Math.Max(0, keptFiles);
    }

    public string Directory { get; }
    public string FilePath { get; }

    /// <summary>The path of the n-th older file (1 is the most recent).</summary>
    public string OldFilePath(int n) => Path.Combine(Directory, $"highbar.{n}.log");

    public void Write(in LogEntry entry)
    {
        string line = LogFormat.Line(entry) + "\n";
        int bytes = Utf8.GetByteCount(line);
        lock (gate)
        {
            if (failed) return;
            try
            {
                writer ??= Open();
                if (size > 0 && size + bytes > maxBytes)
                {
                    Rotate();
                    writer = Open();
                }
                writer.Write(line);
                writer.Flush();
                size += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = true;
                CloseWriter();
                Console.Error.WriteLine($"log file {FilePath} cannot be written, file logging is off: {e.Message}");
            }
        }
    }

    private StreamWriter Open()
    {
        System.IO.Directory.CreateDirectory(Directory);
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        size = stream.Length;
        return new StreamWriter(stream, Utf8);
    }

    private void Rotate()
    {
        CloseWriter();
        if (keptFiles == 0)
        {
            File.Delete(FilePath);
            return;
        }
        string oldest = OldFilePath(keptFiles);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int n = keptFiles - 1; n >= 1; n--)
        {
            string from = OldFilePath(n);
            if (File.Exists(from)) File.Move(from, OldFilePath(n + 1));
        }
        File.Move(FilePath, OldFilePath(1));
    }

    private void CloseWriter()
    {
        try { writer?.Dispose(); }
        catch (IOException) { }
        writer = null;
    }

    public void Dispose()
    {
        lock (gate) CloseWriter();
    }
}
