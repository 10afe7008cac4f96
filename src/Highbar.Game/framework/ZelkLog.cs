using System.Globalization;
using System.Runtime.CompilerServices;
using Highbar.Engine.Core;
using EngineLog = Highbar.Engine.Diagnostics.Log;

namespace ZelkGames.Framework;

#pragma warning disable CA1707 // the framework's level names are upper case
public enum ZelkLogLevel
{
    ERROR = 0,
    WARNING = 1,
    DEBUG = 2,
}
#pragma warning restore CA1707

/// <summary>
/// The framework's own levelled log on top of the engine's: "{time} - ZelkFramework/{tag}: {message}".
/// It starts at <see cref="ZelkLogLevel.ERROR"/>, so service progress lines stay silent unless raised.
/// </summary>
public static class ZelkLog
{
    public const string FrameworkTag = "ZelkFramework";
    public const string LineFormat = "{0} - {1}/{2}: {3}";

#pragma warning disable IDE1006
    private static ZelkLogLevel _logLevel = ZelkLogLevel.ERROR;
#pragma warning restore IDE1006

    static ZelkLog() => EngineRuntime.RegisterStaticReset(() => _logLevel = ZelkLogLevel.ERROR);

    public static ZelkLogLevel Level => _logLevel;

    public static void SetLogLevel(ZelkLogLevel level) => _logLevel = level;

    /// <summary>A progress line, written only at <see cref="ZelkLogLevel.DEBUG"/>.</summary>
    public static void Log(string tag, string message)
    {
        if (_logLevel > ZelkLogLevel.WARNING) EngineLog.Info(Format(tag, message));
    }

    /// <summary>A progress line whose values are formatted only at <see cref="ZelkLogLevel.DEBUG"/>.</summary>
    public static void Log(string tag, [InterpolatedStringHandlerArgument] ref ZelkLogLine message)
    {
        if (message.Enabled) EngineLog.Info(Format(tag, message.ToStringAndClear()));
    }

    internal static bool ProgressWanted => _logLevel > ZelkLogLevel.WARNING;

    public static void LogW(string tag, string message)
    {
        if (_logLevel > ZelkLogLevel.ERROR) EngineLog.Warning(Format(tag, message));
    }

    public static void LogE(string tag, string message) => EngineLog.Error(Format(tag, message));

    /// <summary>The local time now in the current culture's default date-time text, the framework name, the tag, the message.</summary>
    public static string Format(string tag, string message) =>
        string.Format(CultureInfo.CurrentCulture, LineFormat, ZelkClock.Now, FrameworkTag, tag, message);
}

/// <summary>An interpolated progress line, formatted only when the framework log is at <see cref="ZelkLogLevel.DEBUG"/>.</summary>
[InterpolatedStringHandler]
public ref struct ZelkLogLine
{
    private DefaultInterpolatedStringHandler text;

    public ZelkLogLine(int literalLength, int formattedCount, out bool enabled)
    {
        Enabled = enabled = ZelkLog.ProgressWanted;
        text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.CurrentCulture) : default;
    }

    public bool Enabled { get; }

    public void AppendLiteral(string value) => text.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);
    public void AppendFormatted(string? value) => text.AppendFormatted(value);

    public string ToStringAndClear() => Enabled ? text.ToStringAndClear() : "";
}
