using System.Globalization;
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

    public static void LogW(string tag, string message)
    {
        if (_logLevel > ZelkLogLevel.ERROR) EngineLog.Warning(Format(tag, message));
    }

    public static void LogE(string tag, string message) => EngineLog.Error(Format(tag, message));

    /// <summary>The local time now in the current culture's default date-time text, the framework name, the tag, the message.</summary>
    public static string Format(string tag, string message) =>
        string.Format(CultureInfo.CurrentCulture, LineFormat, ZelkClock.Now, FrameworkTag, tag, message);
}
