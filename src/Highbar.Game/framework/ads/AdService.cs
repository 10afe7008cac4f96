using Highbar.Engine.Core;

namespace ZelkGames.Framework.Ads;

/// <summary>
/// The framework's ad service: banner, interstitial and rewarded video, each an object of its
/// own, and the rules that pace the interstitials. The game reaches it through the static
/// operations of <see cref="ZelkFramework"/>.
/// </summary>
public abstract class AdService : IAdService
{
    static AdService() => EngineRuntime.RegisterStaticReset(ResetStatics);

    private static void ResetStatics()
    {
        bannerAdUnit = "";
        interstitialAdUnit = "";
        rewardedVideoAdUnit = "";
        isSdkInitialized = false;
        bannerShown = false;
        bannerShouldShow = false;
    }

#pragma warning disable IDE1006 // the framework's names
    // Shared by every instance: one ad SDK per process.
    public static string bannerAdUnit { get; protected set; } = "";
    public static string interstitialAdUnit { get; protected set; } = "";
    public static string rewardedVideoAdUnit { get; protected set; } = "";
    public static bool isSdkInitialized { get; protected set; }

    /// <summary>The banner was shown by <see cref="ShowBanner"/> and not hidden since.</summary>
    public static bool bannerShown { get; protected set; }

    /// <summary><see cref="ShowBanner"/> was asked for before the SDK was ready.</summary>
    public static bool bannerShouldShow { get; protected set; }

    // None until the SDK is initialised.
    public BannerAd? bannerAd { get; protected set; }
    public ZelkInterstitialAd? interstitialAd { get; protected set; }
    public RewardedVideoAd? rewardedVideoAd { get; protected set; }
    public InterstitialAdDisplayConditions? interstitialAdDisplayConditions { get; protected set; }
#pragma warning restore IDE1006

    public event Action<bool>? OnRewardedAvailabilityChanged;
    public event Action<bool>? OnInterstitialAvailabilityChanged;
    /// <summary>Banner height as the SDK reports it.</summary>
    public event Action<float>? OnBannerLoaded;
    public event Action? OnBannerFailed;

    public abstract void Init(AdUnitDetails adUnits);
    public abstract void OnInitialized();
    public abstract void ForceToShowInterstitial(Action? onComplete);
    public abstract void ShowInterstitial(Action? onComplete);
    public abstract void ShowRewarded(string placement, Action<bool>? onComplete);
    public abstract void ShowBanner();
    public abstract void HideBanner();
    public abstract void SetConsent(bool consent);
    public abstract bool HasRewardedVideo();
    public abstract bool HasInterstitial();
    public abstract bool IsBannerShowing();

    /// <summary>Counts a game towards the interstitial rules.</summary>
    public void OnGamePlayed() => interstitialAdDisplayConditions?.GamePlayed();

    protected void RaiseRewardedAvailabilityChanged(bool isLoaded) => OnRewardedAvailabilityChanged?.Invoke(isLoaded);
    protected void RaiseInterstitialAvailabilityChanged(bool isLoaded) => OnInterstitialAvailabilityChanged?.Invoke(isLoaded);
    protected void RaiseBannerLoaded(float height) => OnBannerLoaded?.Invoke(height);
    protected void RaiseBannerFailed() => OnBannerFailed?.Invoke();
}
