using Highbar.Engine.Core;
using Highbar.Engine.Services;

namespace ZelkGames.Framework.Analytics;

/// <summary>Thin adapter over the attribution service; its events land in analytics/tenjin.jsonl.</summary>
public static class TenjinWrapper
{
    public const string ServiceName = "tenjin";
    public const string ConnectEvent = "connect";

    private static AnalyticsSink? sink;

    static TenjinWrapper() => EngineRuntime.RegisterStaticReset(() => sink = null);

    /// <summary>The service's API key, a setting of the build.</summary>
    public static string TenjinApiKey => ZelkFramework.Settings.TenjinApiKey;

    private static AnalyticsSink Sink => sink ??= new AnalyticsSink(ServiceName, ZelkClock.Provider);

    public static void Connect() => Sink.Track(ConnectEvent);

    public static void TrackTenjinCustomEvent(string eventName) => Sink.Track(eventName);

    /// <summary>Opts in (true) or out (false).</summary>
    public static void SetConsent(bool value) => Sink.Track(value ? "opt_in" : "opt_out");
}
