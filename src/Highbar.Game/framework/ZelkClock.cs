using Highbar.Engine.Core;

namespace ZelkGames.Framework;

/// <summary>
/// The wall clock the framework reads (time stamps, first launch, analytics times); tests put a
/// clock of their own in its place to step over hours and days.
/// </summary>
public static class ZelkClock
{
    private static readonly DateTime LocalEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    static ZelkClock() => EngineRuntime.RegisterStaticReset(() => Provider = TimeProvider.System);

    public static TimeProvider Provider { get; private set; } = TimeProvider.System;

    public static void Use(TimeProvider provider) => Provider = provider ?? throw new ArgumentNullException(nameof(provider));

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    /// <summary>Local time now (no time-zone kind, as the interval below needs).</summary>
    public static DateTime Now => DateTime.SpecifyKind(Provider.GetLocalNow().DateTime, DateTimeKind.Unspecified);

    /// <summary>Time from 1 January 1970 00:00 local time to local time now.</summary>
    public static TimeSpan CurrentTimeSpan => Now - LocalEpoch;
}
