using System.Globalization;

namespace ZelkGames;

/// <summary>Time spans as the interface shows them (reward timers, offline time).</summary>
public static partial class ZelkExtensionMethods
{
    /// <summary>The two largest units: "2d 5h" / "2d 5hr", "3h 4m" / "3hr 4min", "4m 5s" / "4min 5sec", "5s" / "5sec".</summary>
    public static string TimeFormat(this TimeSpan span, bool isShort)
    {
        var c = CultureInfo.InvariantCulture;
        if (span.TotalDays >= 1)
            return string.Format(c, isShort ? "{0}d {1}h" : "{0}d {1}hr", (int)span.TotalDays, span.Hours);
        if (span.Hours > 0)
            return string.Format(c, isShort ? "{0}h {1}m" : "{0}hr {1}min", span.Hours, span.Minutes);
        if (span.Minutes > 0)
            return string.Format(c, isShort ? "{0}m {1}s" : "{0}min {1}sec", span.Minutes, span.Seconds);
        return string.Format(c, isShort ? "{0}s" : "{0}sec", span.Seconds);
    }

    /// <summary>
    /// The largest unit in words: "1 day" up to 1.1 days and "1 days" just above, "1 hour" / "2 hours",
    /// "1 minute" / "2 minutes", and seconds always plural.
    /// </summary>
    public static string TimeFormatSingleElement(this TimeSpan span)
    {
        var c = CultureInfo.InvariantCulture;
        double days = span.TotalDays;
        if (days >= 1)
            return string.Format(c, days <= 1.1f ? "{0} day" : "{0} days", (int)days);
        if (span.Hours > 0)
            return string.Format(c, span.Hours < 2 ? "{0} hour" : "{0} hours", span.Hours);
        if (span.Minutes > 0)
            return string.Format(c, span.Minutes < 2 ? "{0} minute" : "{0} minutes", span.Minutes);
        return string.Format(c, "{0} seconds", span.Seconds);
    }

    /// <summary>The largest non-zero unit with its letter ("3d", "5h", "2m", "9s"); "0" for a zero span.</summary>
    public static string TimeFormatSingleElementShort(this TimeSpan span)
    {
        var c = CultureInfo.InvariantCulture;
        if (span.Days != 0) return string.Format(c, "{0}d", span.Days);
        if (span.Hours != 0) return string.Format(c, "{0}h", span.Hours);
        if (span.Minutes != 0) return string.Format(c, "{0}m", span.Minutes);
        if (span.Seconds != 0) return string.Format(c, "{0}s", span.Seconds);
        return "0";
    }
}
