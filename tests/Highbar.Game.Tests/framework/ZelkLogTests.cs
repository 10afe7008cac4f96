/*
 * Checks which of ZelkLog's calls reach the engine log at each level, when interpolated values are
 * formatted, and how a finished line is laid out. Results are read back from the captured log
 * entries. The level starts at ERROR, so a test needing another sets it before writing.
 */
using System.Globalization;
using Highbar.Engine.Diagnostics;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.framework;

public class ZelkLogTests : FrameworkTest
{
    [Theory]
    [InlineData(ZelkLogLevel.ERROR, false, false)]
    [InlineData(ZelkLogLevel.WARNING, false, true)]
    [InlineData(ZelkLogLevel.DEBUG, true, true)]
    public void Each_level_lets_through_its_lines_and_errors_always(ZelkLogLevel level, bool progress, bool warnings)
    {
        ZelkLog.SetLogLevel(level);

        ZelkLog.Log("Tag", "progress");
        ZelkLog.LogW("Tag", "warning");
        ZelkLog.LogE("Tag", "error");

        Assert.Equal(progress, Logged.Contains(LogLevel.Info, "Tag: progress"));
        Assert.Equal(warnings, Logged.Contains(LogLevel.Warning, "Tag: warning"));
        Assert.True(Logged.Contains(LogLevel.Error, "Tag: error"));
    }

    private sealed class Counted
    {
        public int Formatted;
        /// <summary>
        /// Counts each formatting and shows the count in the text, so "n1" means the value was
        /// formatted exactly once.
        /// </summary>
        public override string ToString() => $"n{++Formatted}";
    }

    [Theory]
    [InlineData(ZelkLogLevel.WARNING, 0)]
    [InlineData(ZelkLogLevel.DEBUG, 1)]
    public void An_interpolated_progress_line_formats_its_values_only_when_it_is_written(ZelkLogLevel level, int formatted)
    {
        ZelkLog.SetLogLevel(level);
        var value = new Counted();

        ZelkLog.Log("Tag", $"played {value} for {2.5f}s");

        Assert.Equal(formatted, value.Formatted);
        // The expected text formats 2.5f in the same way, so a decimal comma in the current
        // culture does not break the match.
        Assert.Equal(formatted == 1, Logged.Contains(LogLevel.Info, $"Tag: played n1 for {2.5f}s"));
    }

    [Fact]
    public void The_level_starts_at_error_and_a_line_is_time_framework_tag_and_message()
    {
        ZelkLog.LogE("MopubHandler", "No registered banner ad unit.");

        string expected = Clock.Now.DateTime.ToString(CultureInfo.CurrentCulture) + " - ZelkFramework/MopubHandler: No registered banner ad unit.";
        Assert.Equal(ZelkLogLevel.ERROR, ZelkLog.Level);
        // Single also proves that setting up the test logged nothing else.
        Assert.Equal(expected, Assert.Single(Logged.Entries).Message);
    }
}
