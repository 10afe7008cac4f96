using System.Collections;
using System.Globalization;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Storage;
using ZelkGames.Framework.Ads;
using ZelkGames.Framework.Analytics;
using ZelkGames.Framework.Config;

namespace ZelkGames.Framework;

/// <summary>
/// The service framework's spine: starts the services in a fixed order (consent, then analytics
/// and remote configuration, then ads) and tells the game when it may start. The game reaches
/// every service through the static operations here.
/// </summary>
public sealed class ZelkFramework : MonoSingleton<ZelkFramework>
{
    public const string TAG = "ZelkFramework";
    public const string TimestampKey = "OffGameTimestamp";
    /// <summary>Seconds away after which coming back asks for an interstitial (strictly more than this).</summary>
    public const int ReturnInterstitialSeconds = 90;

#pragma warning disable IDE1006 // the framework's names
    /// <summary>Built as a child of the framework once consent is settled, before analytics start.</summary>
    public Template? toolsToGenerateAfterGDPR;

    /// <summary>Built at the scene root the moment the game becomes ready to start.</summary>
    public Template? objectToInitOnReady;

    private bool isOffGameTimestampLoaded;
    private DateTime _offGameTimestamp;
#pragma warning restore IDE1006

    private static bool chainStarted;
    private static bool chainAskedBeforeCreation;
    private bool isLocated;
    private static ZelkAnalytics? analyticsService;
    private static ZelkRemoteConfig? remoteConfigService;
    private static RemoteConfigClass? missingServiceConfig;

    static ZelkFramework() => EngineRuntime.RegisterStaticReset(ResetStatics);

    private static void ResetStatics()
    {
        Settings = new ZelkFrameworkSettings();
        IsGameReadyToStart = false;
        OnLoadingCompleted = null;
        OnRewardedAvailabilityChanged = null;
        OnInterstitialAvailabilityChanged = null;
        OnBannerLoaded = null;
        OnBannerFailed = null;
        IsBannerLoaded = false;
        BannerHeight = 0;
        chainStarted = false;
        chainAskedBeforeCreation = false;
        analyticsService = null;
        remoteConfigService = null;
        missingServiceConfig = null;
    }

    // ---- static state --------------------------------------------------------------------

    /// <summary>Loaded when the framework is created.</summary>
    public static ZelkFrameworkSettings Settings { get; private set; } = new();

    /// <summary>Turns true once per run, when the start-up chain has finished.</summary>
    public static bool IsGameReadyToStart { get; private set; }

    /// <summary>Raised once, right after <see cref="IsGameReadyToStart"/> turns true.</summary>
    public static event Action? OnLoadingCompleted;

    public static event Action<bool>? OnRewardedAvailabilityChanged;
    public static event Action<bool>? OnInterstitialAvailabilityChanged;
    public static event Action<float>? OnBannerLoaded;
    public static event Action? OnBannerFailed;

    public static bool IsBannerLoaded { get; private set; }

    /// <summary>Height the last banner-loaded notification reported.</summary>
    public static float BannerHeight { get; private set; }

    private static ZelkAnalytics Analytics => analyticsService ??= ZelkServices.GetService<ZelkAnalytics>();
    private static ZelkRemoteConfig RemoteConfigService => remoteConfigService ??= ZelkServices.GetService<ZelkRemoteConfig>();

    // ---- creation and the start-up chain -----------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsAlive(this) || !ReferenceEquals(Instance, this)) return; // a duplicate, destroyed by the base
        SceneObject.AddComponent<ExponentialBackoff>();
        Settings = LoadSettings();
        ZelkServiceLocator.Locate();
        ListenToAds();
        isLocated = true;
        if (chainAskedBeforeCreation) StartGDPR();
    }

    private static ZelkFrameworkSettings LoadSettings()
    {
        var content = EngineRuntime.Current.Content;
        if (content.TryLoadWithErrors<ZelkFrameworkSettings>(ZelkFrameworkSettings.ContentPath, out var settings, out var errors)) return settings;
        foreach (var error in errors) ZelkLog.LogE(TAG, $"Settings {ZelkFrameworkSettings.ResourceName}: {error}");
        ZelkLog.LogE(TAG, "Running with the default framework settings.");
        return new ZelkFrameworkSettings();
    }

    /// <summary>Starts the start-up chain; later calls in the same run do nothing (the chain runs once).</summary>
    public static void StartGDPR()
    {
        var framework = Instance;
        if (framework is null)
        {
            ZelkLog.LogE(TAG, "StartGDPR: there is no framework object in the scene.");
            return;
        }
        if (!framework.isLocated)
        {
            // Asked by an object of the same scene built before the framework: start once it is.
            chainAskedBeforeCreation = true;
            return;
        }
        if (chainStarted)
        {
            ZelkLog.Log(TAG, "StartGDPR: the start-up chain has already been started.");
            return;
        }
        chainStarted = true;
        if (ZelkServices.TryGetService<IConsentService>(out var consent)) consent.Init(framework.OnGPDRResult);
        else
        {
            ZelkLog.Log(TAG, "No consent service in this build; consent is taken as settled.");
            framework.OnGPDRResult();
        }
    }

    private void OnGPDRResult()
    {
        if (!IsAlive(this)) return;
        if (toolsToGenerateAfterGDPR is not null) toolsToGenerateAfterGDPR.Instantiate(Transform);
        Guarded("analytics", () => Analytics.Init(true));
        try
        {
            RemoteConfigService.Init(true, OnConfigFetched);
        }
        catch (Exception e)
        {
            // The remote configuration is what lets the game start: without it, start now.
            ZelkLog.LogE(TAG, $"Remote configuration failed to start: {e}");
            OnConfigFetched();
        }
    }

    private void OnConfigFetched()
    {
        if (ZelkServices.TryGetService<IAdService>(out var ads))
        {
            Guarded("ads", () =>
            {
                ads.Init(Settings.AdUnitDetails);
                ads.SetConsent(true);
                ads.ShowBanner();
            });
        }
        else ZelkLog.Log(TAG, "No ad service in this build; starting without ads.");
        GameReady();
    }

    private void GameReady()
    {
        if (objectToInitOnReady is not null) objectToInitOnReady.Instantiate();
        IsGameReadyToStart = true;
        OnLoadingCompleted?.Invoke();
    }

    // One step that throws must not keep the game from starting.
    private static void Guarded(string step, Action action)
    {
        try { action(); }
        catch (Exception e) { ZelkLog.LogE(TAG, $"Starting {step} failed: {e}"); }
    }

    // ---- ad notifications, re-raised for the game ----------------------------------------------

    private static void ListenToAds()
    {
        if (!ZelkServices.TryGetService<AdService>(out var ads)) return;
        ads.OnRewardedAvailabilityChanged += RaiseRewardedAvailabilityChanged;
        ads.OnInterstitialAvailabilityChanged += RaiseInterstitialAvailabilityChanged;
        ads.OnBannerLoaded += RaiseBannerLoaded;
        ads.OnBannerFailed += RaiseBannerFailed;
    }

    /// <summary>The ad service's banner-loaded notification.</summary>
    public static void RaiseBannerLoaded(float height)
    {
        BannerHeight = height;
        IsBannerLoaded = true;
        OnBannerLoaded?.Invoke(height);
    }

    public static void RaiseBannerFailed()
    {
        IsBannerLoaded = false;
        OnBannerFailed?.Invoke();
    }

    public static void RaiseRewardedAvailabilityChanged(bool isLoaded) => OnRewardedAvailabilityChanged?.Invoke(isLoaded);

    public static void RaiseInterstitialAvailabilityChanged(bool isLoaded) => OnInterstitialAvailabilityChanged?.Invoke(isLoaded);

    // ---- the game's entry points --------------------------------------------------------

    /// <summary>The current remote-tunable values; valid once the chain has reached the configuration step.</summary>
    public static RemoteConfigClass RemoteConfig
    {
        get
        {
            if (remoteConfigService is not null || ZelkServices.TryGetService(out remoteConfigService)) return remoteConfigService.RemoteConfig;
            if (missingServiceConfig is null)
            {
                // Normal in a scene run without the framework (tools, tests); a fault in the game.
                Highbar.Engine.Diagnostics.Log.Warning(ZelkLog.Format(TAG, "RemoteConfig read with no remote configuration service; the defaults are used."));
                missingServiceConfig = new RemoteConfigClass();
            }
            return missingServiceConfig;
        }
    }

    public static List<string> GetABList() => RemoteConfigService.GetABList();
    public static void ClearABTest() => ABHandler.ClearABTest();
    public static string GetCurrentABTestKey() => ABHandler.GetCrrentABTestKey();
    public static void ForceUserToJoinABTest(string keyToJoin) => RemoteConfigService.ForceUserToJoinABTest(keyToJoin);

    public static void OnGameStarted() => Analytics.OnGameStarted();
    public static void OnGameFinished(double score) => OnGameFinished(true, score, null);
    public static void OnGameFinished(bool levelComplete, double score) => OnGameFinished(levelComplete, score, null);

    public static void OnGameFinished(bool levelComplete, double score, Dictionary<string, object?>? eventProperties) =>
        Analytics.OnGameFinished(levelComplete, score, eventProperties);

    public static void TrackCommonEvent(string eventName) => Analytics.TrackCommonEvent(eventName);

    public static void TrackFacebookEvent(string eventName, Dictionary<string, object?>? parameters) =>
        Analytics.TrackFacebookEvent(eventName, parameters);

    /// <summary>Shows an interstitial under its display rules; <paramref name="onComplete"/> runs either way.</summary>
    public static void ShowInterstitial(Action? onComplete)
    {
        if (ZelkServices.TryGetService<IAdService>(out var ads))
        {
            ads.ShowInterstitial(onComplete);
            return;
        }
        ZelkLog.Log(TAG, "No ad service in this build; no interstitial.");
        onComplete?.Invoke();
    }

    /// <summary>Shows an interstitial if one is loaded, whatever the display rules; <paramref name="onComplete"/> runs either way.</summary>
    public static void ForceToShowInterstitial(Action? onComplete)
    {
        if (ZelkServices.TryGetService<AdService>(out var ads)) ads.ForceToShowInterstitial(onComplete);
        else onComplete?.Invoke();
    }

    public static bool HasRewardedVideo() => ZelkServices.TryGetService<AdService>(out var ads) && ads.HasRewardedVideo();

    public static bool HasInterstitial() => ZelkServices.TryGetService<AdService>(out var ads) && ads.HasInterstitial();

    /// <summary>
    /// Shows a rewarded video; <paramref name="onComplete"/> hears false at once and true when
    /// the reward is earned, so act on true only.
    /// </summary>
    public static void ShowRewardedVideo(string placement, Action<bool>? onComplete)
    {
        if (ZelkServices.TryGetService<AdService>(out var ads)) ads.ShowRewarded(placement, onComplete);
        else onComplete?.Invoke(false);
    }

    public static void ShowBanner()
    {
        if (ZelkServices.TryGetService<AdService>(out var ads)) ads.ShowBanner();
    }

    /// <summary>Runs <paramref name="methodToCall"/> once after <paramref name="duration"/> seconds of game time.</summary>
    public static void InvokeAfter(Action methodToCall, float duration) => Schedule(methodToCall, new WaitForSeconds(duration));

    /// <summary>The same in real time, for waits that the time scale must not stretch.</summary>
    public static void InvokeAfterRealtime(Action methodToCall, float duration) => Schedule(methodToCall, new WaitForSecondsRealtime(duration));

    private static void Schedule(Action methodToCall, YieldInstruction wait)
    {
        ArgumentNullException.ThrowIfNull(methodToCall);
        var framework = Instance;
        if (framework is null)
        {
            ZelkLog.LogE(TAG, "InvokeAfter: there is no framework object to wait on; the call is dropped.");
            return;
        }
        framework.StartRoutine(InvokeAfterRoutine(methodToCall, wait));
    }

    private static IEnumerator InvokeAfterRoutine(Action methodToCall, YieldInstruction wait)
    {
        yield return wait;
        methodToCall();
    }

    // ---- time away from the game ---------------------------------------------------------

#pragma warning disable IDE1006
    /// <summary>When the game last went to the background (UTC), kept as a file time under "OffGameTimestamp".</summary>
    internal DateTime offGameTimestamp
    {
        get
        {
            if (isOffGameTimestampLoaded) return _offGameTimestamp;
            _offGameTimestamp = ReadStoredTimestamp();
            isOffGameTimestampLoaded = true;
            return _offGameTimestamp;
        }
        set
        {
            var utc = value.ToUniversalTime();
            Prefs.SetString(TimestampKey, utc.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture));
            _offGameTimestamp = utc;
            isOffGameTimestampLoaded = true;
        }
    }

    /// <summary>Whole seconds since <see cref="offGameTimestamp"/>, never below 0.</summary>
    internal long offGameElapsedSeconds => Math.Max(0L, (long)(ZelkClock.UtcNow - offGameTimestamp).TotalSeconds);
#pragma warning restore IDE1006

    private static DateTime ReadStoredTimestamp()
    {
        var now = ZelkClock.UtcNow;
        string stored = Prefs.GetString(TimestampKey, "");
        if (stored.Length == 0) return now;
        if (long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long fileTime) && fileTime >= 0 && fileTime <= DateTime.MaxValue.ToFileTimeUtc())
            return DateTime.FromFileTimeUtc(fileTime);
        ZelkLog.LogW(TAG, $"The stored {TimestampKey} '{stored}' is not a file time; taken as now.");
        return now;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            offGameTimestamp = ZelkClock.UtcNow;
            return;
        }
        if (offGameElapsedSeconds > ReturnInterstitialSeconds) ShowInterstitial(null);
    }
}
