using Highbar.Engine.Core;

namespace ZelkGames.Framework.Ads;

/// <summary>
/// The rewarded video's framework side: loading state, the show in progress and its reward,
/// fetching again after use, the retry schedule and the log lines. The SDK subclass forwards
/// the SDK's notifications to the handlers here.
/// </summary>
public abstract class RewardedVideoAd : FetchedAd
{
    public const string TAG = "RewardedVideoAd";
    public const string LineFormat = "RewardedVideoAd - Mediation: {0} - AdUnit: {1} - {2}";

#pragma warning disable IDE1006 // the framework's names
    protected readonly bool autofetch;
    protected readonly ExpBackoff backoff;
    // A show that has not completed yet: its close without a reward completes it.
    private bool isShowPending;
#pragma warning restore IDE1006

    protected RewardedVideoAd(string mediation, string adUnit, bool autofetch)
        : base(TAG, LineFormat, "Creating an rewarded video for ad unit ", mediation, adUnit)
    {
        this.autofetch = autofetch;
        backoff = ExponentialBackoff.CreateExpBackoff(Fetch, TAG);
    }

    /// <summary>Raised once per completion with whether the reward was earned; emptied after.</summary>
    public event Action<bool>? OnComplete;
    public event Action? OnAdFailed;

    public ExpBackoff Backoff => backoff;

#pragma warning disable IDE1006
    /// <summary>A request is outstanding.</summary>
    public bool isFetching { get; protected set; }

    /// <summary>Placement of the current show; empty at creation.</summary>
    public string placement { get; protected set; } = "";

    /// <summary>The reward notification arrived for the current show.</summary>
    public bool hasReceivedReward { get; protected set; }

    /// <summary>Game time of the last request.</summary>
    public float requestedTime { get; protected set; }

    /// <summary>Seconds of game time the last load took.</summary>
    public float adLoadedTime { get; protected set; }
#pragma warning restore IDE1006

    public override void Fetch()
    {
        base.Fetch();
        isFetching = true;
        requestedTime = Time.GameTime;
    }

    public void AutoFetch()
    {
        if (autofetch) Fetch();
        else Log(ZelkInterstitialAd.AutoFetchDisabledLine);
    }

    public virtual void Show(string placement)
    {
        this.placement = placement;
        Log("Show");
        isLoaded = false;
        hasReceivedReward = false;
        isShowPending = true;
    }

    public void Complete(bool complete)
    {
        isShowPending = false;
        isLoaded = false;
        var handlers = OnComplete;
        OnComplete = null;
        handlers?.Invoke(complete);
        AutoFetch();
        hasReceivedReward = false;
        AdAnalytics.RewardedComplete(placement);
    }

    public override void UnregisterEvents()
    {
        base.UnregisterEvents();
        OnComplete = null;
        OnAdFailed = null;
    }

    protected void OnAdLoadedCallback()
    {
        adLoadedTime = Time.GameTime - requestedTime;
        if (IsLogging) Log("OnAdLoadedCallback Load Time: " + adLoadedTime);
        isLoaded = true;
        backoff.Reset();
        isFetching = false;
    }

    protected void OnAdFailedCallback(string errorMsg)
    {
        if (IsLogging) Log("OnAdFailedCallback, error: " + errorMsg);
        isFetching = false;
        if (autofetch) backoff.Start();
        OnAdFailed?.Invoke();
    }

    protected void OnAdFailedToPlayCallback(string errorMsg)
    {
        if (IsLogging) Log("OnAdFailedToPlayCallback, error: " + errorMsg);
        Complete(false);
    }

    protected void OnAdExpiredCallback()
    {
        Log("OnAdExpiredCallback");
        // The expired video is gone: without this the fetch below would see it as still loaded.
        isLoaded = false;
        AutoFetch();
    }

    protected void OnAdReceivedRewardCallback()
    {
        Log("OnAdReceivedRewardCallback");
        hasReceivedReward = true;
        Complete(true);
    }

    protected void OnAdClosedCallback()
    {
        Log("OnAdClosedCallback");
        // Closed before its reward: the show ends without one, and the next video is fetched.
        if (isShowPending) Complete(false);
    }

    protected void OnAdShownCallback() => AdAnalytics.RewardedShown(placement);
}
