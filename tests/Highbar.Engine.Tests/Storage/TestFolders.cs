using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "highbar-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Collects log lines for one test; the log is static, so each test adds and removes its own sink.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly LogLevel previousLevel = Log.MinimumLevel;

    public LogCapture()
    {
        Log.MinimumLevel = LogLevel.Debug;
        Log.AddSink(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public IEnumerable<LogEntry> Warnings => Sink.Entries.Where(e => e.Level >= LogLevel.Warning);

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        Log.MinimumLevel = previousLevel;
    }
}
