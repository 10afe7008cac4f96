using System.Runtime.CompilerServices;

namespace Highbar.Engine.Diagnostics;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>One line handed to the log's sinks.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message)
{
    /// <summary>Local time the line was written.</summary>
    public DateTime Time { get; init; }
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's levelled log. Lines below <see cref="MinimumLevel"/> are dropped before
/// they reach any sink, so a disabled debug line costs only the level test.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Verbose logging lets debug lines through; otherwise the log starts at info.</summary>
    public static bool Verbose
    {
        get => MinimumLevel <= LogLevel.Debug;
        set => MinimumLevel = value ? LogLevel.Debug : LogLevel.Info;
    }

    public static void AddSink(ILogSink sink)
    {
        lock (sinks) sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (sinks) sinks.Remove(sink);
    }

    public static bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>A debug line built only when debug lines are let through: off, its values are never formatted.</summary>
    public static void Debug([InterpolatedStringHandlerArgument] ref LogLine line)
    {
        if (line.Enabled) Write(LogLevel.Debug, line.ToStringAndClear());
    }
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message) { Time = DateTime.Now };
        lock (sinks)
        {
            for (int i = 0; i < sinks.Count; i++) sinks[i].Write(entry);
        }
    }
}

/// <summary>An interpolated debug line, formatted only when debug lines are let through.</summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    private DefaultInterpolatedStringHandler text;

    public LogLine(int literalLength, int formattedCount, out bool enabled)
    {
        Enabled = enabled = Log.IsEnabled(LogLevel.Debug);
        text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public bool Enabled { get; }

    public void AppendLiteral(string value) => text.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => text.AppendFormatted(value, format);
    public void AppendFormatted(string? value) => text.AppendFormatted(value);

    public string ToStringAndClear() => Enabled ? text.ToStringAndClear() : "";
}

/// <summary>Writes lines to standard error as "HH:mm:ss.fff LEVEL message".</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry) => Console.Error.WriteLine(LogFormat.Line(entry, withDate: false));
}

/// <summary>Keeps lines in memory; tests read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(in LogEntry entry) => entries.Add(entry);

    public bool Contains(LogLevel level, string fragment)
    {
        foreach (var e in entries)
            if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear() => entries.Clear();
}
