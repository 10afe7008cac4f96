using System.Globalization;
using Highbar.Engine.Diagnostics;

namespace ZelkGames.Framework.Analytics;

/// <summary>Reports level starts, completions and failures to the analytics services; lives in the game scene.</summary>
public sealed class EventsHandler : MonoSingleton<EventsHandler>
{
    public const string LevelParameter = "level";

#pragma warning disable IDE1006
    /// <summary>Seconds since 1 January 1970 local time when the level (or its retry) started.</summary>
    public double levelStartTime;
#pragma warning restore IDE1006

    /// <summary>Where the level being played is read; the player data and the level handler unless replaced.</summary>
    public ILevelReportSource LevelSource { get; set; } = GameLevelReportSource.Instance;

    // Its own, empty creation hook: registered on first use, and it goes with its scene.
    protected override void OnCreate() { }

    // The level's progression text is made before play, so the level's first frame does not make it.
    protected override void OnStart()
    {
        if (LevelSource.TryRead(out var level)) _ = Progression(level);
    }

    private LevelReport progressionOf;
    private string? progression;

    // The text for the level's current, scene and repeat count, kept while they stay the same.
    private string Progression(in LevelReport level)
    {
        if (progression is null || level.CurrentLevel != progressionOf.CurrentLevel || level.SceneId != progressionOf.SceneId
            || level.RepeatCount != progressionOf.RepeatCount)
        {
            progression = ProgressionString(level);
            progressionOf = level;
        }
        return progression;
    }

    /// <summary>"UserLevel{level + 1}_Level{scene id}_{repeat count}", for example UserLevel5_Level12_0.</summary>
    public static string ProgressionString(in LevelReport level) => string.Create(CultureInfo.InvariantCulture,
        $"UserLevel{level.CurrentLevel + 1}_Level{level.SceneId}_{level.RepeatCount}");

#pragma warning disable IDE1006
    /// <summary>Seconds since the level started, never below 0, rounded half to even.</summary>
    public int elapsedSeconds => (int)Math.Round(Math.Max(0, Now - levelStartTime), MidpointRounding.ToEven);
#pragma warning restore IDE1006

    private static double Now => ZelkClock.CurrentTimeSpan.TotalSeconds;

    /// <summary>First thing when a level starts; a retry of the level started last restarts the clock only.</summary>
    public void SendLevelStartEvent()
    {
        levelStartTime = Now;
        if (!TryReadLevel(out var level)) return;
        if (level.LastPlayedLevel == level.CurrentLevel) return;
        string text = Progression(level);
        GameAnalyticsWrapper.NewProgressionEvent(ProgressionStatus.Start, text);
        FacebookWrapper.LogAppEvent("level_start", Level(text));
    }

    /// <summary>When the level is completed, before the level counters advance.</summary>
    public void SendLevelCompleteEvent() => SendLevelEnd(ProgressionStatus.Complete, "level_complete");

    /// <summary>At game over.</summary>
    public void SendLevelFailEvent() => SendLevelEnd(ProgressionStatus.Fail, "level_fail");

    private void SendLevelEnd(ProgressionStatus status, string facebookEvent)
    {
        if (!TryReadLevel(out var level)) return;
        string text = Progression(level);
        GameAnalyticsWrapper.NewProgressionEvent(status, text, elapsedSeconds);
        FacebookWrapper.LogAppEvent(facebookEvent, Level(text));
    }

    private bool TryReadLevel(out LevelReport level)
    {
        if (LevelSource.TryRead(out level)) return true;
        Log.Error("EventsHandler: the level being played cannot be told; the level event is not sent.");
        return false;
    }

    // The sink writes an event's parameters out before it returns, so one dictionary serves every event.
    private static readonly Dictionary<string, object?> levelParameters = new(1);

    private static Dictionary<string, object?> Level(string progression)
    {
        levelParameters[LevelParameter] = progression;
        return levelParameters;
    }
}
