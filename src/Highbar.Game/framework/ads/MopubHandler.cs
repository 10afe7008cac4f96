/*
 * Drives the ads from start to show. Init stores the ad units, subscribes to the network and
 * starts it; the network's Initialized event leads to OnInitialized, which builds an ad object for
 * each non-empty unit and passes its events on through the Raise methods. Until then a banner
 * request is only remembered, while interstitial and rewarded requests find no object and report
 * back at once. Ad units and banner flags are static, so handlers share them; the ad objects and
 * display conditions belong to the instance.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Services.Ads;

namespace ZelkGames.Framework.Ads;

/// <summary>
/// The ad service over the ad network: starts the network, creates the three ad objects when
/// it is initialised, and shows them when asked, interstitials only when their display rules
/// allow. Every show request that cannot show reports back at once.
/// </summary>
public sealed class MopubHandler : AdService
{
    public const string TAG = "MopubHandler";

    /// <summary>
    /// Called at each Init and not at construction, so ZelkFramework.Settings need not be ready
    /// when the handler is created.
    /// </summary>
    private readonly Func<AdNetworkSettings> networkSettings;
    private readonly Action<string> onMopubInitialized;
    private bool subscribed;

    public MopubHandler() : this(static () => ZelkFramework.Settings.AdNetwork) { }

    /// <summary>Tests hand in the network's settings.</summary>
    public MopubHandler(Func<AdNetworkSettings> networkSettings)
    {
        this.networkSettings = networkSettings ?? throw new ArgumentNullException(nameof(networkSettings));
        onMopubInitialized = OnMopubInitialized;
    }

    private static SimulatedAdNetwork Network => SimulatedAdNetwork.Current;

    public override void Init(AdUnitDetails adUnits)
    {
        ArgumentNullException.ThrowIfNull(adUnits);
        // Kept on a repeated Init, so the games counted and the times of the last ads survive.
        interstitialAdDisplayConditions ??= new InterstitialAdDisplayConditions();
        bannerAdUnit = adUnits.BannerAdUnit ?? "";
        interstitialAdUnit = adUnits.InterstitialAdUnit ?? "";
        rewardedVideoAdUnit = adUnits.RewardedVideoAdUnit ?? "";
        var network = Network;
        // One subscription per handler however often Init runs; a second would make OnInitialized
        // build the ad objects twice for one notification. It is made before Initialize so that an
        // immediate notification is heard.
        if (!subscribed)
        {
            network.Initialized += onMopubInitialized;
            subscribed = true;
        }
        network.Configure(networkSettings());
        network.Initialize(new AdNetworkConfiguration
        {
            InitAdUnit = bannerAdUnit,
            AllowLegitimateInterest = false,
            LogLevel = 0,
            MediatedNetworks = LoadMediatedNetworks(),
        });
    }

    /// <summary>
    /// A failed load costs only the list: the errors are logged and the network starts with an
    /// empty one.
    /// </summary>
    private static List<MediatedNetwork> LoadMediatedNetworks()
    {
        var content = EngineRuntime.Current.Content;
        if (content.TryLoadWithErrors<MediatedNetworkList>(MediatedNetworkList.ContentPath, out var list, out var errors)) return list.Networks;
        foreach (var error in errors) ZelkLog.LogE(TAG, $"Mediated networks: {error}");
        return new List<MediatedNetwork>();
    }

    private void OnMopubInitialized(string adUnit) => OnInitialized();

    public override void OnInitialized()
    {
        // Set first because ShowBanner below would otherwise only note the request again.
        isSdkInitialized = true;
        var network = Network;
        network.LoadPlugins(AdFormat.RewardedVideo, [rewardedVideoAdUnit]);
        network.LoadPlugins(AdFormat.Interstitial, [interstitialAdUnit]);
        network.LoadPlugins(AdFormat.Banner, [bannerAdUnit]);

        if (rewardedVideoAdUnit.Length > 0)
        {
            var rewarded = new MopubRewarded(rewardedVideoAdUnit, autofetch: true);
            rewarded.OnAvailabilityChanged += RaiseRewardedAvailabilityChanged;
            rewardedVideoAd = rewarded;
        }
        if (bannerAdUnit.Length > 0)
        {
            // The constructor already runs Show, but bannerShown follows ShowBanner and HideBanner
            // only, so creating the banner does not make the ShowBanner call below return as
            // already showing.
            var banner = new MopubBanner(bannerAdUnit);
            banner.OnAdShown += RaiseBannerLoaded;
            banner.OnAdFailed += RaiseBannerFailed;
            bannerAd = banner;
            if (bannerShouldShow)
            {
                ZelkLog.Log(TAG, "Showing banner called before initialization ...");
                ShowBanner();
                bannerShouldShow = false;
            }
        }
        if (interstitialAdUnit.Length > 0)
        {
            var interstitial = new MopubInterstitial(interstitialAdUnit, autofetch: true);
            interstitial.OnAvailabilityChanged += RaiseInterstitialAvailabilityChanged;
            interstitialAd = interstitial;
        }
    }

    public override void SetConsent(bool consent)
    {
        if (consent) Network.GrantConsent();
        else Network.RevokeConsent();
    }

    public override void ShowBanner()
    {
        if (!isSdkInitialized)
        {
            ZelkLog.Log(TAG, "Banner will show after Admob init");
            bannerShouldShow = true;
            return;
        }
        if (bannerAd is null)
        {
            ZelkLog.Log(TAG, "No registered banner ad unit.");
            return;
        }
        if (bannerShown)
        {
            ZelkLog.Log(TAG, "Banner is already showing");
            return;
        }
        bannerShown = true;
        ZelkLog.Log(TAG, "Showing banner ...");
        bannerAd.Show();
    }

    public override void HideBanner()
    {
        if (!isSdkInitialized)
        {
            ZelkLog.Log(TAG, "Banner will no longer show after Admob init");
            bannerShouldShow = false;
            return;
        }
        if (bannerAd is null)
        {
            ZelkLog.Log(TAG, "No registered banner ad unit.");
            return;
        }
        if (!bannerShown)
        {
            ZelkLog.Log(TAG, "Banner is not displayed");
            return;
        }
        bannerShown = false;
        ZelkLog.Log(TAG, "Hiding banner ...");
        bannerAd.Hide();
    }

    /// <summary>
    /// Tells whether ShowBanner last went through without a HideBanner since, not whether the
    /// network has a banner loaded.
    /// </summary>
    public override bool IsBannerShowing() => bannerShown;

    public override bool HasInterstitial() => interstitialAd is not null && interstitialAd.IsLoaded();

    public override bool HasRewardedVideo() => rewardedVideoAd is not null && rewardedVideoAd.IsLoaded();

    /// <summary>
    /// The pacing rules are asked before the load state, and each refusal runs onComplete at once.
    /// After the first interstitial, with an interval of 30 s and the last one ended at 100 s, a
    /// call at 120 s is refused because 20 &lt; 30; at 130 s the interval no longer blocks it.
    /// </summary>
    public override void ShowInterstitial(Action? onComplete)
    {
        var interstitial = interstitialAd;
        if (interstitial is null) ZelkLog.Log(TAG, "No registered interstitial ad unit.");
        else if (!interstitialAdDisplayConditions!.AreConditionsMet()) ZelkLog.Log(TAG, "Interstitial ad display conditions are not met.");
        else if (!interstitial.IsLoaded()) ZelkLog.Log(TAG, "Interstitial ad is not loaded yet.");
        else
        {
            Display(interstitial, onComplete);
            return;
        }
        onComplete?.Invoke();
    }

    /// <summary>
    /// Skips the pacing rules but not the load check. Display still has the rules note the end of
    /// the ad, so a forced interstitial restarts the interval and the game count for the next
    /// ShowInterstitial.
    /// </summary>
    public override void ForceToShowInterstitial(Action? onComplete)
    {
        var interstitial = interstitialAd;
        if (interstitial is null) ZelkLog.Log(TAG, "No registered interstitial ad unit.");
        else if (!interstitial.IsLoaded()) ZelkLog.Log(TAG, "Interstitial ad is not loaded yet.");
        else
        {
            Display(interstitial, onComplete);
            return;
        }
        onComplete?.Invoke();
    }

    private void Display(ZelkInterstitialAd interstitial, Action? onComplete)
    {
        ZelkLog.Log(TAG, "Displaying an interstitial ad ...");
        // Added ahead of the caller's callback, so the rules already count this ad when the caller
        // continues; both are added before Show so that an early completion is heard.
        interstitial.OnComplete += interstitialAdDisplayConditions!.InterstitialDisplayed;
        if (onComplete is not null) interstitial.OnComplete += onComplete;
        interstitial.Show();
    }

    /// <summary>
    /// <paramref name="onComplete"/> hears false at once in every case, and true later when a
    /// shown video earns its reward; callers act on true only.
    /// </summary>
    public override void ShowRewarded(string placement, Action<bool>? onComplete)
    {
        var rewarded = rewardedVideoAd;
        if (rewarded is null) ZelkLog.Log(TAG, "No registered rewarded video ad unit.");
        else if (!rewarded.IsLoaded()) ZelkLog.Log(TAG, "Rewarded video ad is not loaded yet.");
        else
        {
            ZelkLog.Log(TAG, "Displaying a rewarded video ad ...");
            // The rules ignore false and note the time on true. Once firstInterstitialDisplayed is
            // true, a reward earned at 100 s makes ShowInterstitial refuse at 103 s, as 3 < 5,
            // unless gamesPlayedSinceLastInterstitial has reached the configured maximum.
            rewarded.OnComplete += interstitialAdDisplayConditions!.RewardedVideoDisplayed;
            if (onComplete is not null) rewarded.OnComplete += onComplete;
            rewarded.Show(placement);
        }
        onComplete?.Invoke(false);
    }
}
