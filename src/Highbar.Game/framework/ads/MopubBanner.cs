/*
 * Puts one ad unit's banner on the network and passes the network's notifications to the BannerAd
 * handlers. The base constructor runs Show before RegisterEvents subscribes. A failed load starts
 * the backoff, whose callback is Show, so a retry creates and shows the banner again; a successful
 * load resets the delays.
 */
using Highbar.Engine.Services.Ads;

namespace ZelkGames.Framework.Ads;

/// <summary>The banner through the ad network: a strip at the bottom centre of the window.</summary>
public sealed class MopubBanner : BannerAd
{
    public const string MediationName = "Mopub";

    public MopubBanner(string adUnit) : base(MediationName, adUnit) => RegisterEvents();

    private static SimulatedAdNetwork Network => SimulatedAdNetwork.Current;

    public override void Show()
    {
        base.Show();
        Network.CreateBanner(_adUnit, BannerPosition.BottomCenter);
        Network.ShowBanner(_adUnit);
    }

    public override void Hide()
    {
        // Tested before base.Hide clears the flag; a banner already hidden makes no second network
        // call.
        if (_isShowing) Network.HideBanner(_adUnit);
        base.Hide();
    }

    public override void Destroy()
    {
        if (_isShowing) Network.DestroyBanner(_adUnit);
        // The base calls UnregisterEvents, which lands in the override below and drops the network
        // subscriptions.
        base.Destroy();
    }

    public override void RegisterEvents()
    {
        base.RegisterEvents();
        var network = Network;
        network.BannerLoaded += OnSdkBannerLoaded;
        network.BannerFailed += OnSdkBannerFailed;
        network.BannerClicked += OnSdkBannerClicked;
    }

    public override void UnregisterEvents()
    {
        base.UnregisterEvents();
        var network = Network;
        network.BannerLoaded -= OnSdkBannerLoaded;
        network.BannerFailed -= OnSdkBannerFailed;
        network.BannerClicked -= OnSdkBannerClicked;
    }

    // A notification for another ad unit is not ours.
    private void OnSdkBannerLoaded(string adUnit, float height)
    {
        if (adUnit == _adUnit) OnAdLoadedCallback(height);
    }

    private void OnSdkBannerFailed(string adUnit, string error)
    {
        if (adUnit == _adUnit) OnAdFailedCallback(error);
    }

    private void OnSdkBannerClicked(string adUnit)
    {
        if (adUnit == _adUnit) OnAdClickedCallback();
    }
}
