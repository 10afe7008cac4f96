using System.Globalization;

namespace ZelkGames.Framework.Ads;

/// <summary>
/// The interstitial's framework side: whether one is loaded, fetching again after use, expiry
/// and failure, the retry schedule and the log lines. The SDK subclass forwards the SDK's
/// notifications to the handlers here.
/// </summary>
public abstract class ZelkInterstitialAd
{
    public const string TAG = "InterstitialAd";
    public const string LineFormat = "InterstitialAd - Mediation: {0} - AdUnit: {1} - {2}";
    public const string AutoFetchDisabledLine = "AUTOFETCH IS DISABLED. IF THIS IS FOR TEST PURPOSES, IGNORE THIS MESSAGE";

#pragma warning disable IDE1006 // the framework's names
    protected readonly string adUnit = "";
    protected readonly string mediation = "";
    protected readonly bool autoFetch;
    protected readonly ExpBackoff backOff;
    private bool _isLoaded;
#pragma warning restore IDE1006

    protected ZelkInterstitialAd(string mediation, string adUnit, bool autofetch)
    {
        Log("Creating an interstitial for ad unit " + adUnit);
        this.mediation = mediation;
        this.adUnit = adUnit;
        autoFetch = autofetch;
        backOff = ExponentialBackoff.CreateExpBackoff(Fetch, TAG);
    }

    /// <summary>Raised once when the shown interstitial ends; emptied after.</summary>
    public event Action? OnComplete;
    public event Action? OnAdClicked;
    /// <summary>Raised when <see cref="isLoaded"/> changes.</summary>
    public event Action<bool>? OnAvailabilityChanged;
    public event Action? OnAdFailed;

    public string AdUnit => adUnit;
    public string Mediation => mediation;
    public ExpBackoff Backoff => backOff;

#pragma warning disable IDE1006
    public bool isLoaded
    {
        get => _isLoaded;
        protected set
        {
            if (_isLoaded == value) return;
            _isLoaded = value;
            OnAvailabilityChanged?.Invoke(value);
        }
    }
#pragma warning restore IDE1006

    public virtual void Fetch()
    {
        Log("Fetch");
        isLoaded = false;
    }

    public void AutoFetch()
    {
        if (autoFetch) Fetch();
        else Log(AutoFetchDisabledLine);
    }

    public virtual void Show() => Log("Show");

    public virtual bool IsLoaded() => isLoaded;

    public void Complete()
    {
        isLoaded = false;
        var complete = OnComplete;
        OnComplete = null;
        complete?.Invoke();
        AutoFetch();
    }

    public void Destroy()
    {
        Log("Destroy");
        UnregisterEvents();
    }

    public virtual void RegisterEvents() => Log("RegisterEvents");

    public virtual void UnregisterEvents()
    {
        Log("UnregisterEvents");
        OnComplete = null;
        OnAdClicked = null;
        OnAvailabilityChanged = null;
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
        if (autoFetch) backOff.Start();
        OnAdFailed?.Invoke();
    }

    protected static void OnAdShownCallback() => AdAnalytics.InterstitialShown();

    protected void Log(string message)
    {
        if (ZelkLog.Level < ZelkLogLevel.DEBUG) return;
        ZelkLog.Log(TAG, string.Format(CultureInfo.CurrentCulture, LineFormat, mediation, adUnit, message));
    }
}
