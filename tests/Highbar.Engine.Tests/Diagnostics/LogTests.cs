/*
 * Checks how a log entry becomes a line of text, when debug lines are dropped, and how the file
 * sink appends and rotates. Tests that go through the static Log read the result from a memory
 * sink, which the constructor registers and Dispose removes. The file sink tests write below a
 * temp folder with a random name. Log is shared by the whole process, so Dispose also puts the
 * minimum level back after a test has switched verbosity.
 */
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Read while the instance is being built, before a test body can change the level, so Dispose
    /// restores the value from before the test.
    /// </summary>
    private readonly LogLevel previousLevel = Log.MinimumLevel;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "highbar-log-tests-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink memory = new();

    public LogTests() => Log.AddSink(memory);

    public void Dispose()
    {
        Log.RemoveSink(memory);
        Log.MinimumLevel = previousLevel;
        // Tests that use no file sink may leave no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void LinesCarryTimeLevelAndMessage()
    {
        // 42 milliseconds must print as 042, and WARN is padded to the five letters of ERROR so
        // that messages line up.
        var entry = new LogEntry(LogLevel.Warning, "fog reset") { Time = new DateTime(2025, 3, 1, 14, 5, 9, 42) };
        Assert.Equal("2025-03-01 14:05:09.042 WARN  fog reset", LogFormat.Line(entry));
        Assert.Equal("14:05:09.042 WARN  fog reset", LogFormat.Line(entry, withDate: false));
    }

    [Fact]
    public void WrittenLinesAreStampedWithTheCurrentTime()
    {
        var before = DateTime.Now;
        Log.Info("stamp me");
        var entry = memory.Entries[^1];
        Assert.InRange(entry.Time, before.AddSeconds(-1), DateTime.Now.AddSeconds(1));
    }

    private sealed class Counted
    {
        /// <summary>
        /// Counts ToString calls, which shows whether a value was formatted even when no line comes
        /// out.
        /// </summary>
        public int Formatted;
        public override string ToString() => $"n{++Formatted}";
    }

    [Fact]
    public void An_interpolated_debug_line_formats_its_values_only_when_it_is_written()
    {
        var value = new Counted();
        Log.Verbose = false;
        // If the text were built before the level check, the counter would already be 1 here.
        Log.Debug($"value {value} at {1.5f}");
        Assert.Equal(0, value.Formatted);
        Assert.DoesNotContain(memory.Entries, e => e.Level == LogLevel.Debug);

        Log.Verbose = true;
        Log.Debug($"value {value} at {1.5f}");
        // "n1" shows that the second call was the first to format the value. The expected text
        // formats 1.5f in the current culture too, so a decimal comma also passes.
        Assert.Equal($"value n1 at {1.5f}", memory.Entries[^1].Message);
    }

    [Fact]
    public void DebugLinesAppearOnlyWhenVerbose()
    {
        Log.Verbose = false;
        Log.Debug("hidden detail");
        Log.Info("shown line");
        Assert.False(memory.Contains(LogLevel.Debug, "hidden detail"));
        Assert.True(memory.Contains(LogLevel.Info, "shown line"));

        Log.Verbose = true;
        // Verbose works through MinimumLevel, which is why restoring that one property in Dispose
        // is enough.
        Assert.Equal(LogLevel.Debug, Log.MinimumLevel);
        Log.Debug("now shown");
        Assert.True(memory.Contains(LogLevel.Debug, "now shown"));
    }

    [Fact]
    public void TheFileSinkWritesIntoLogsInTheDataFolderAndAppendsAcrossRuns()
    {
        // The first sink is disposed before the second opens the same file, so the second has to
        // append rather than start over.
        using (var sink = new FileLogSink(folder)) sink.Write(new LogEntry(LogLevel.Info, "first run") { Time = DateTime.Now });
        using (var sink = new FileLogSink(folder)) sink.Write(new LogEntry(LogLevel.Error, "second run") { Time = DateTime.Now });
        var lines = File.ReadAllLines(Path.Combine(folder, "logs", "highbar.log"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("INFO  first run", lines[0]);
        Assert.EndsWith("ERROR second run", lines[1]);
    }

    [Fact]
    public void TheFileRotatesAtItsLimitAndKeepsAFewOldFiles()
    {
        const int limit = 2048;
        using var sink = new FileLogSink(folder, maxBytes: limit, keptFiles: 2);
        string padding = new('x', 200);
        // A line takes about 240 bytes, so eight fit in 2048 and 60 lines force more rotations
        // than the two old files that may be kept.
        for (int i = 0; i < 60; i++) sink.Write(new LogEntry(LogLevel.Info, $"line {i:D2} {padding}") { Time = DateTime.Now });

        Assert.True(new FileInfo(sink.FilePath).Length <= limit);
        Assert.True(File.Exists(sink.OldFilePath(1)));
        Assert.True(File.Exists(sink.OldFilePath(2)));
        Assert.False(File.Exists(sink.OldFilePath(3)));
        Assert.True(new FileInfo(sink.OldFilePath(1)).Length <= limit);

        // Newest lines in the live file, the ones just before them in highbar.1.log.
        string live = File.ReadAllText(sink.FilePath);
        string previous = File.ReadAllText(sink.OldFilePath(1));
        Assert.Contains("line 59", live);
        Assert.DoesNotContain("line 59", previous);
        int firstLive = int.Parse(live.Split("line ")[1][..2]);
        Assert.Contains($"line {firstLive - 1:D2}", previous);
    }

    [Fact]
    public void TheFileSinkPlugsIntoTheLog()
    {
        using var sink = new FileLogSink(folder);
        Log.AddSink(sink);
        try
        {
            Log.Warning("through the log");
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        // The sink is still open here, so the line must already have reached the file without
        // waiting for Dispose.
        Assert.Contains("WARN  through the log", File.ReadAllText(sink.FilePath));
    }
}
