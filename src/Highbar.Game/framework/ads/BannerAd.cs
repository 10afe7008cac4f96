using System.Globalization;

namespace ZelkGames.Framework.Ads;

/// <summary>
/// The banner's framework side: whether it is on screen, its retry schedule and its log
/// lines. Creating one puts the banner on screen. The SDK subclass forwards the SDK's
/// notifications to the handlers here.
/// </summary>
public abstract class BannerAd
{
    public const string TAG = "BannerAd";
    public const string LineFormat = "BannerAd - Mediation: {0} - AdUnit: {1} - {2}";

#pragma warning disable IDE1006 // the framework's names
    protected readonly string _adUnit;
    protected readonly string _mediation;
    protected bool _isShowing;
    protected readonly ExpBackoff backoff;
#pragma warning restore IDE1006

    protected BannerAd(string mediation, string adUnit)
    {
        _mediation = mediation;
        _adUnit = adUnit;
        backoff = ExponentialBackoff.CreateExpBackoff(Show, TAG);
        // Creating a banner object puts the banner on screen.
        Show();
    }

    /// <summary>A banner has loaded: its height as the SDK reports it.</summary>
    public event Action<float>? OnAdShown;
    public event Action? OnAdClicked;
    public event Action? OnAdFailed;

    public string AdUnit => _adUnit;
    public string Mediation => _mediation;
    public bool IsShowing => _isShowing;
    public ExpBackoff Backoff => backoff;

    public virtual void Show()
    {
        _isShowing = true;
        Log("Show");
    }

    public virtual void Hide()
    {
        _isShowing = false;
        Log("Hide");
    }

    public virtual void Destroy()
    {
        _isShowing = false;
        Log("Destroy");
        UnregisterEvents();
    }

    public virtual void RegisterEvents() => Log("RegisterEvents");

    public virtual void UnregisterEvents()
    {
        Log("UnregisterEvents");
        OnAdShown = null;
        OnAdClicked = null;
        OnAdFailed = null;
    }

    protected void OnAdLoadedCallback(float height)
    {
        if (IsLogging) Log("OnAdLoadedCallback, height: " + height);
        OnAdShown?.Invoke(height);
        backoff.Reset();
        AdAnalytics.BannerRefresh();
    }

    protected void OnAdFailedCallback(string errorMsg)
    {
        if (IsLogging) Log("OnAdFailedCallback, error: " + errorMsg);
        OnAdFailed?.Invoke();
        backoff.Start();
    }

    protected void OnAdClickedCallback()
    {
        Log("OnAdClickedCallback");
        OnAdClicked?.Invoke();
    }

    // Lines built from values are built only when they are written.
    protected static bool IsLogging => ZelkLog.Level >= ZelkLogLevel.DEBUG;

    protected void Log(string message)
    {
        if (!IsLogging) return;
        ZelkLog.Log(TAG, string.Format(CultureInfo.CurrentCulture, LineFormat, _mediation, _adUnit, message));
    }
}
