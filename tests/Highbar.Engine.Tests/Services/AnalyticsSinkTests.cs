/*
 * Follows an analytics event from Track to a JSON line in a file and in the debug log, and tests
 * the line writers on their own. Track and QueuedLineWrites.Append only queue a line for its file,
 * so those tests call Flush before they read it back; JsonLinesWriter.Append writes at once. A
 * clock set by hand makes the time in each line exact. The temporary folder and the log capture
 * belong to one test, since xUnit builds a new instance of the class for each.
 */
using System.Text.Json;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Services;
using Highbar.Engine.Tests.Storage;

namespace Highbar.Engine.Tests.Services;

public sealed class AnalyticsSinkTests : EngineTest
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();

    public override void Dispose()
    {
        log.Dispose();
        folder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Events_land_as_json_lines_in_the_data_folder_and_in_the_debug_log()
    {
        // Set before the sink is built. With no data folder, as in the next test, FilePath is null
        // and nothing goes to disk.
        Runtime.UseDataDirectory(folder.Path);
        var clock = new ManualClock(new DateTimeOffset(2025, 3, 1, 14, 5, 9, TimeSpan.Zero));
        var sink = new AnalyticsSink("facebook", clock);

        sink.Track("level_start", new Dictionary<string, object?> { ["level"] = "UserLevel1_Level3_0" });
        // Covers the kinds of value that JSON treats differently. It has no number for NaN, so
        // that becomes the string "NaN", while null stays a JSON null.
        sink.Track("purchase", new Dictionary<string, object?> { ["ok"] = true, ["count"] = 3, ["odd"] = float.NaN, ["none"] = null }, value: 1.5);
        sink.Track("ad_banner_shown");
        AnalyticsSink.Flush();

        string[] lines = File.ReadAllLines(Path.Combine(folder.Path, "analytics", "facebook.jsonl"));
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2025-03-01T14:05:09.0000000+00:00", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("level_start", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("UserLevel1_Level3_0", first.RootElement.GetProperty("parameters").GetProperty("level").GetString());
        // Without a value argument the property is left out altogether, not written as null.
        Assert.False(first.RootElement.TryGetProperty("value", out _));

        using var second = JsonDocument.Parse(lines[1]);
        var p = second.RootElement.GetProperty("parameters");
        Assert.Equal(1.5, second.RootElement.GetProperty("value").GetDouble());
        Assert.True(p.GetProperty("ok").GetBoolean());
        Assert.Equal(3, p.GetProperty("count").GetInt32());
        Assert.Equal("NaN", p.GetProperty("odd").GetString());
        Assert.Equal(JsonValueKind.Null, p.GetProperty("none").ValueKind);

        // Comparing the whole line also fixes the order of the properties, and shows that missing
        // parameters give an empty object.
        Assert.Equal("""{"time":"2025-03-01T14:05:09.0000000+00:00","event":"ad_banner_shown","parameters":{}}""", lines[2]);
        Assert.True(log.Sink.Contains(LogLevel.Debug, "analytics facebook: {\"time\""));
    }

    [Fact]
    public void Without_a_data_folder_only_the_log_line_is_written()
    {
        var sink = new AnalyticsSink("tenjin");

        sink.Track("connect");

        Assert.Null(sink.FilePath);
        Assert.True(log.Sink.Contains(LogLevel.Debug, "\"event\":\"connect\""));
    }

    /// <summary>
    /// The service name becomes the file name, as "facebook" gives facebook.jsonl, so the
    /// constructor refuses an empty name, a path and a name with a dot.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../escape")]
    [InlineData("two.parts")]
    public void A_service_name_must_be_a_plain_file_name(string service)
    {
        Assert.Throws<ArgumentException>(() => new AnalyticsSink(service));
    }

    [Fact]
    public void Queued_lines_land_in_their_own_files_in_the_order_they_were_queued()
    {
        var a = new JsonLinesWriter(Path.Combine(folder.Path, "a.jsonl"));
        // Nothing here creates the "sub" folder, so it has to be made when the line is written.
        var b = new JsonLinesWriter(Path.Combine(folder.Path, "sub", "b.jsonl"));
        var expectedA = new List<string>();
        var expectedB = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            // Every third line goes to b: 67 of the 200 (0, 3, up to 198), and the other 133 go to
            // a. Mixing them shows that each file keeps its own order.
            var (writer, expected) = i % 3 == 0 ? (b, expectedB) : (a, expectedA);
            string line = $"{{\"n\":{i}}}";
            QueuedLineWrites.Append(writer, line);
            expected.Add(line);
        }

        QueuedLineWrites.Flush();

        Assert.Equal(expectedA, File.ReadAllLines(a.FilePath));
        Assert.Equal(expectedB, File.ReadAllLines(b.FilePath));
    }

    [Fact]
    public void A_queued_line_break_throws_at_the_caller_and_an_unwritable_file_leaves_the_others_written()
    {
        var good = new JsonLinesWriter(Path.Combine(folder.Path, "good.jsonl"));
        // A file takes the name that the bad writer needs for its folder, so its write is bound to
        // fail.
        File.WriteAllText(Path.Combine(folder.Path, "blocker"), "a file where a folder should be");
        var bad = new JsonLinesWriter(Path.Combine(folder.Path, "blocker", "bad.jsonl"));

        // The line break is refused in the call itself and the line is never queued, so good.jsonl
        // ends up with the kept line only.
        Assert.Throws<ArgumentException>(() => QueuedLineWrites.Append(good, "{\r}"));
        // Queued ahead of the good line, so the failure comes first and must not stop what
        // follows. Flush logs it as a warning and does not throw.
        QueuedLineWrites.Append(bad, "{\"lost\":1}");
        QueuedLineWrites.Append(good, "{\"kept\":1}");
        QueuedLineWrites.Flush();

        Assert.Equal(["{\"kept\":1}"], File.ReadAllLines(good.FilePath));
        Assert.True(log.Sink.Contains(LogLevel.Warning, "cannot append to"));
    }

    [Fact]
    public void A_json_line_writer_appends_and_refuses_line_breaks()
    {
        var writer = new JsonLinesWriter(Path.Combine(folder.Path, "deep", "file.jsonl"));

        Assert.True(writer.Append("{\"a\":1}"));
        Assert.True(writer.Append("{\"a\":2}"));
        Assert.Throws<ArgumentException>(() => writer.Append("{\n}"));

        Assert.Equal(["{\"a\":1}", "{\"a\":2}"], File.ReadAllLines(writer.FilePath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_event_tracked_with_the_debug_log_off_allocates_nothing_once_the_buffers_are_made(bool withDataFolder)
    {
        if (withDataFolder) Runtime.UseDataDirectory(folder.Path);
        var clock = new ManualClock(new DateTimeOffset(2025, 3, 1, 14, 5, 9, TimeSpan.Zero));
        var sink = new AnalyticsSink("facebook", clock);
        // Built before the measurement, so the dictionary and the boxed 3 are not counted against
        // Track.
        var parameters = new Dictionary<string, object?> { ["level"] = "UserLevel1_Level3_0", ["count"] = 3 };
        // The level is shared by the whole process, so it is put back in the finally block even
        // when an assertion fails.
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Info;
        try
        {
            for (int i = 0; i < 3; i++) sink.Track("level_start", parameters); // the kept buffers are made
            AnalyticsSink.Flush();

            // Counts only what the calling thread allocates; work done on another thread does not
            // show here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sink.Track("level_start", parameters);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            AnalyticsSink.Flush();
            // Three warm-up events and the measured one make four lines, so the call that
            // allocated nothing still wrote its event.
            if (withDataFolder) Assert.Equal(4, File.ReadAllLines(sink.FilePath!).Length);
        }
        finally
        {
            Log.MinimumLevel = level;
        }
    }
}
