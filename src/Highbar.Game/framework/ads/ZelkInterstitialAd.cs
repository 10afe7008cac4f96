/*
 * Runs the load, show and refetch cycle of an interstitial on top of FetchedAd. A subclass calls
 * the protected callbacks: a load sets isLoaded and resets the backoff, a failure can start it,
 * and a close goes through Complete, which tells the subscribers and then asks for the next ad.
 * Automatic fetches and retries depend on autoFetch.
 */
namespace ZelkGames.Framework.Ads;

/// <summary>
/// The interstitial's framework side: whether one is loaded, fetching again after use, expiry
/// and failure, the retry schedule and the log lines. The SDK subclass forwards the SDK's
/// notifications to the handlers here.
/// </summary>
public abstract class ZelkInterstitialAd : FetchedAd
{
    public const string TAG = "InterstitialAd";
    public const string LineFormat = "InterstitialAd - Mediation: {0} - AdUnit: {1} - {2}";
    public const string AutoFetchDisabledLine = "AUTOFETCH IS DISABLED. IF THIS IS FOR TEST PURPOSES, IGNORE THIS MESSAGE";

#pragma warning disable IDE1006 // the framework's names
    protected readonly bool autoFetch;
    protected readonly ExpBackoff backOff;
#pragma warning restore IDE1006

    protected ZelkInterstitialAd(string mediation, string adUnit, bool autofetch)
        : base(TAG, LineFormat, "Creating an interstitial for ad unit ", mediation, adUnit)
    {
        autoFetch = autofetch;
        // The delegate dispatches virtually, so a retry runs the subclass's Fetch.
        backOff = ExponentialBackoff.CreateExpBackoff(Fetch, TAG);
    }

    /// <summary>Raised once when the shown interstitial ends; emptied after.</summary>
    public event Action? OnComplete;
    public event Action? OnAdClicked;
    public event Action? OnAdFailed;

    public ExpBackoff Backoff => backOff;

    public void AutoFetch()
    {
        if (autoFetch) Fetch();
        else Log(AutoFetchDisabledLine);
    }

    public virtual void Show() => Log("Show");

    public void Complete()
    {
        isLoaded = false;
        var complete = OnComplete;
        // Detached before the call, so a handler that subscribes again while it runs is kept for
        // the next interstitial; clearing afterwards would drop it.
        OnComplete = null;
        complete?.Invoke();
        AutoFetch();
    }

    public override void UnregisterEvents()
    {
        base.UnregisterEvents();
        // Drops the subscribers without calling them, so a caller still waiting for the end of a
        // show is not told.
        OnComplete = null;
        OnAdClicked = null;
        OnAdFailed = null;
    }

    protected void OnAdLoadedCallback()
    {
        Log("OnAdLoadedCallback");
        backOff.Reset();
        isLoaded = true;
    }

    protected void OnAdClickedCallback()
    {
        Log("OnAdClickedCallback");
        OnAdClicked?.Invoke();
    }

    protected void OnAdClosedCallback()
    {
        Log("OnAdClosedCallback");
        Complete();
    }

    protected void OnAdExpiredCallback()
    {
        Log("OnAdExpiredCallback");
        AutoFetch();
    }

    protected void OnAdFailedCallback()
    {
        Log("OnAdFailedCallback");
        // With autoFetch off no retry is scheduled, but OnAdFailed is raised either way.
        if (autoFetch) backOff.Start();
        OnAdFailed?.Invoke();
    }

    protected static void OnAdShownCallback() => AdAnalytics.InterstitialShown();
}
