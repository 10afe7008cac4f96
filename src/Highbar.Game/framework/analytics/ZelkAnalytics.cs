using System.Globalization;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;

namespace ZelkGames.Framework.Analytics;

/// <summary>
/// The framework's analytics service: starts the outside services, turns ad notifications into
/// events and counts rewarded videos for the milestone events.
/// </summary>
public class ZelkAnalytics
{
    public const string TAG = "ZelkAnalytics";
    public const string FirstLaunchTimeKey = "ZelkFramework_FirstLaunchTime";
    public const string PrefsGameCount = "ZelkFramework_GameCount";
    public const string PlacementParameter = "placement";

    public virtual void Init(bool consent)
    {
        FacebookWrapper.Init();
        GameAnalyticsWrapper.Initialize();
        TenjinWrapper.Connect();
        StoreFirstLaunchTime();
    }

    public virtual void OnGameStarted() => Prefs.SetInt(PrefsGameCount, Prefs.GetInt(PrefsGameCount, 0) + 1);

    /// <summary>Reads the game count and sends nothing.</summary>
    public virtual void OnGameFinished(bool levelComplete, double score, Dictionary<string, object?>? eventProperties) =>
        _ = Prefs.GetInt(PrefsGameCount, 0);

    /// <summary>At every banner load.</summary>
    public virtual void OnBannerRefresh() => FacebookWrapper.LogAppEvent("ad_banner_shown", null);

    /// <summary>When an interstitial is on screen.</summary>
    public virtual void OnInterstitialShown() => FacebookWrapper.LogAppEvent("ad_interstitial_shown", null);

    /// <summary>When a rewarded video is on screen.</summary>
    public virtual void OnRewardedShown(string placement) =>
        FacebookWrapper.LogAppEvent("rewarded_trigger", Placement(placement));

    /// <summary>At every rewarded-video completion, reward earned or failure to play.</summary>
    public virtual void OnRewardedComplete(string placement)
    {
        FacebookWrapper.LogAppEvent("rewarded_shown", Placement(placement));
        int count = Prefs.GetInt(PrefsGameCount, 0) + 1;
        Prefs.SetInt(PrefsGameCount, count);
        double hours = HoursSinceFirstLaunch();

        if (count == 10 && hours <= 24) TrackCommonEvent("10th_rewarded");
        if (count == 10 && hours <= 48) TrackCommonEvent("10th_rv_first_48h");
        else if (count == 15 && hours <= 72) TrackCommonEvent("15th_rv_first_72h");
        else if (count == 20) TrackCommonEvent("20th_rewarded");
    }

    public virtual void TrackCommonEvent(string eventName)
    {
        Log.Info("Tracking Common Event : " + eventName);
        FacebookWrapper.LogAppEvent(eventName, null);
        TenjinWrapper.TrackTenjinCustomEvent(eventName);
    }

    public virtual void TrackFacebookEvent(string eventName, Dictionary<string, object?>? parameter)
    {
        Log.Info("Tracking Facebook Event : " + eventName);
        FacebookWrapper.LogAppEvent(eventName, parameter);
    }

    public virtual void TrackFacebookEvent(string eventName, float? valToSum, Dictionary<string, object?>? parameters)
    {
        Log.Info("Tracking Facebook Event : " + eventName);
        FacebookWrapper.LogAppEvent(eventName, valToSum, parameters);
    }

    public virtual void OnApplicationPause(bool paused) => FacebookWrapper.ApplicationPaused(paused);

    public virtual void SetConsent(bool hasConsent) { }

    private static Dictionary<string, object?> Placement(string placement) => new() { [PlacementParameter] = placement };

    private static void StoreFirstLaunchTime()
    {
        if (Prefs.HasKey(FirstLaunchTimeKey)) return;
        string text = ZelkClock.CurrentTimeSpan.ToString("c", CultureInfo.InvariantCulture);
        Prefs.SetString(FirstLaunchTimeKey, text);
        ZelkLog.Log(TAG, $"First Launch Time is set : {text}");
    }

    /// <summary>Hours from the stored first launch to now; unknown (infinite) when the stored text is not a time interval.</summary>
    private static double HoursSinceFirstLaunch()
    {
        string stored = Prefs.GetString(FirstLaunchTimeKey, "0");
        if (TimeSpan.TryParseExact(stored, "c", CultureInfo.InvariantCulture, out var firstLaunch))
            return (ZelkClock.CurrentTimeSpan - firstLaunch).TotalHours;
        // Only the time-limited milestones need the first launch; the others still count.
        ZelkLog.LogE(TAG, $"The stored first launch time '{stored}' is not a time interval; the time-limited milestones are skipped.");
        return double.PositiveInfinity;
    }
}
