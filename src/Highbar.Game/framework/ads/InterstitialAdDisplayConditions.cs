using Highbar.Engine.Core;
using Highbar.Engine.Storage;

namespace ZelkGames.Framework.Ads;

/// <summary>
/// Whether an interstitial may be shown now: not before a first wait on the very first launch,
/// not more often than the remote interval, and not right after a rewarded video unless games
/// enough were played. The limits are read from the remote configuration at each decision;
/// times are real time since the start of the run.
/// </summary>
public sealed class InterstitialAdDisplayConditions
{
    public const string TAG = "AdDisplayConditions";
    public const string PrefsFirstAppLaunchKey = "ZelkFramework.FirstAppLaunch";
    public const int DefaultDelayInSecondsBetweenRewardedVideoAndInterstitial = 5;

    public InterstitialAdDisplayConditions()
    {
        ZelkLog.Log(TAG, $"Interstitial ads display conditions set to : {ToString()}");
        // The key's existence marks every launch after the first.
        firstInterstitialDisplayed = Prefs.HasKey(PrefsFirstAppLaunchKey);
        gamesPlayedSinceLastInterstitial = 0;
        lastInterstitialTime = -1;
        lastRewardedVideoTime = -1;
        Prefs.SetInt(PrefsFirstAppLaunchKey, 0);
    }

#pragma warning disable IDE1006 // the framework's names
    /// <summary>False only during the very first launch, until its first interstitial ends.</summary>
    public bool firstInterstitialDisplayed { get; private set; }

    public int gamesPlayedSinceLastInterstitial { get; private set; }

    /// <summary>Real time the last interstitial ended; -1 before any.</summary>
    public float lastInterstitialTime { get; private set; }

    /// <summary>Real time the last rewarded video earned its reward; -1 before any.</summary>
    public float lastRewardedVideoTime { get; private set; }
#pragma warning restore IDE1006

    public bool AreConditionsMet()
    {
        float t = Time.RealTime;
        var config = ZelkFramework.RemoteConfig;
        int first = config.TimeBeforeFirstInterstitial;
        int frequency = config.InterstitialFrequency;
        int maxGames = config.MaxGameCountForInterstitial;

        if (!firstInterstitialDisplayed)
        {
            // The first launch waits only for its first interstitial time.
            if (first <= t)
            {
                ZelkLog.Log(TAG, $"Showing first interstitial after {t}s / {first}s");
                return true;
            }
            ZelkLog.Log(TAG, $"Not showing interstitial (only played {t}s / {first}s before first interstitial).");
            return false;
        }

        float sinceInterstitial = t - lastInterstitialTime;
        float sinceRewarded = t - lastRewardedVideoTime;
        ZelkLog.Log(TAG, $"Time since last interstitial ad : {sinceInterstitial}s / {frequency}s");
        ZelkLog.Log(TAG, $"Time since last rewarded video ad : {sinceRewarded}s / {DefaultDelayInSecondsBetweenRewardedVideoAndInterstitial}s");
        ZelkLog.Log(TAG, $"Games played since last interstitial ad : {gamesPlayedSinceLastInterstitial} / {maxGames}");
        if (sinceInterstitial < frequency)
        {
            ZelkLog.Log(TAG, "Conditions are not met, not showing an interstitial.");
            return false;
        }
        ZelkLog.Log(TAG, "Time since last interstitial is OK to display a new one.");
        if (sinceRewarded < DefaultDelayInSecondsBetweenRewardedVideoAndInterstitial && gamesPlayedSinceLastInterstitial < maxGames)
        {
            ZelkLog.Log(TAG, "A rewarded video was played recently...");
            ZelkLog.Log(TAG, "Conditions are not met, not showing an interstitial.");
            return false;
        }
        ZelkLog.Log(TAG, "Time since last rewarded video or Games played since last interstitial is OK to display an interstitial.");
        return true;
    }

    /// <summary>An interstitial ended.</summary>
    public void InterstitialDisplayed()
    {
        firstInterstitialDisplayed = true;
        gamesPlayedSinceLastInterstitial = 0;
        lastInterstitialTime = Time.RealTime;
    }

    /// <summary>A rewarded video ended; only one that earned its reward delays the next interstitial.</summary>
    public void RewardedVideoDisplayed(bool completed)
    {
        if (!completed) return;
        ZelkLog.Log(TAG, string.Format(System.Globalization.CultureInfo.CurrentCulture,
            "Rewarded Videos Delay Fullscreen is enabled. Delaying the next interstitial by {0}...", DefaultDelayInSecondsBetweenRewardedVideoAndInterstitial));
        lastRewardedVideoTime = Time.RealTime;
    }

    public void GamePlayed() => gamesPlayedSinceLastInterstitial++;

    public override string ToString()
    {
        var config = ZelkFramework.RemoteConfig;
        return "Interstitial display conditions = " + config.TimeBeforeFirstInterstitial + "s before the first interstitial, "
            + config.InterstitialFrequency + "s OR " + config.MaxGameCountForInterstitial + " max games between two interstitial ads.";
    }
}
