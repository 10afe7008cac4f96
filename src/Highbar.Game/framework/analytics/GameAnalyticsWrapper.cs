using Highbar.Engine.Core;
using Highbar.Engine.Services;

namespace ZelkGames.Framework.Analytics;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>
/// Thin adapter over the progression analytics service; its events land in
/// analytics/gameanalytics.jsonl as "progression" events with status, progression and score.
/// </summary>
public static class GameAnalyticsWrapper
{
    public const string ServiceName = "gameanalytics";
    public const string InitializeEvent = "initialize";
    public const string ProgressionEvent = "progression";

    private static AnalyticsSink? sink;
    private static readonly Dictionary<string, object?> progressionParameters = new(3);

    static GameAnalyticsWrapper() => EngineRuntime.RegisterStaticReset(() => sink = null);

    private static AnalyticsSink Sink => sink ??= new AnalyticsSink(ServiceName, ZelkClock.Provider);

    public static void Initialize() => Sink.Track(InitializeEvent);

    // The names as the enum spells them, without boxing the value for each event.
    private static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => nameof(ProgressionStatus.Start),
        ProgressionStatus.Complete => nameof(ProgressionStatus.Complete),
        ProgressionStatus.Fail => nameof(ProgressionStatus.Fail),
        _ => status.ToString(),
    };

    /// <summary>One progression event; the score is left out when there is none.</summary>
    public static void NewProgressionEvent(ProgressionStatus status, string progression01, int? score = null)
    {
        // The sink writes the parameters out before it returns, so one dictionary serves every event.
        var parameters = progressionParameters;
        parameters.Clear();
        parameters["status"] = StatusName(status);
        parameters["progression01"] = progression01;
        if (score is { } s) parameters["score"] = s;
        Sink.Track(ProgressionEvent, parameters);
    }
}
