using System.Globalization;

namespace Highbar.Engine.Diagnostics;

/// <summary>The one line format of the log: time, level, message.</summary>
public static class LogFormat
{
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };

    /// <summary>"2025-03-01 14:05:09.042 WARN  message" (the date left out for the console).</summary>
    public static string Line(in LogEntry entry, bool withDate = true)
    {
        string time = entry.Time.ToString(withDate ? "yyyy-MM-dd HH:mm:ss.fff" : "HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return $"{time} {LevelName(entry.Level),-5} {entry.Message}";
    }
}
