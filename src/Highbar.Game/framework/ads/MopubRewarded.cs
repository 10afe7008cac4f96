/*
 * Connects the rewarded-video state kept by RewardedVideoAd to SimulatedAdNetwork for one ad unit.
 * Fetch and Show update the base state and then call the network; its answers come back as events,
 * are matched by ad unit and passed to the base callbacks. Those callbacks can lead back to Fetch,
 * through AutoFetch or the retry backoff. The subscriptions last until UnregisterEvents is called.
 */
using Highbar.Engine.Services.Ads;

namespace ZelkGames.Framework.Ads;

/// <summary>The rewarded video through the ad network.</summary>
public sealed class MopubRewarded : RewardedVideoAd
{
    public const string MediationName = "Mopub";

    public MopubRewarded(string adUnit, bool autofetch) : base(MediationName, adUnit, autofetch)
    {
        // Subscribing comes before the first request, so an answer raised during that request
        // still reaches the handlers.
        RegisterEvents();
        AutoFetch();
    }

    private static SimulatedAdNetwork Network => SimulatedAdNetwork.Current;

    public override void Fetch()
    {
        if (isFetching || IsLoaded()) return;
        // Marks the request as outstanding before it is sent: if the network answered inside the
        // call, marking it afterwards would leave isFetching true and the guard above would block
        // later fetches.
        base.Fetch();
        Network.RequestRewardedVideo(adUnit);
    }

    public override void Show(string placement)
    {
        base.Show(placement);
        Network.ShowRewardedVideo(adUnit);
    }

    public override void RegisterEvents()
    {
        base.RegisterEvents();
        var network = Network;
        network.RewardedVideoLoaded += OnSdkLoaded;
        network.RewardedVideoFailed += OnSdkFailed;
        network.RewardedVideoFailedToPlay += OnSdkFailedToPlay;
        network.RewardedVideoExpired += OnSdkExpired;
        network.RewardedVideoShown += OnSdkShown;
        network.RewardedVideoClicked += OnSdkClicked;
        network.RewardedVideoClosed += OnSdkClosed;
        network.RewardedVideoReceivedReward += OnSdkReceivedReward;
    }

    public override void UnregisterEvents()
    {
        base.UnregisterEvents();
        var network = Network;
        network.RewardedVideoLoaded -= OnSdkLoaded;
        network.RewardedVideoFailed -= OnSdkFailed;
        network.RewardedVideoFailedToPlay -= OnSdkFailedToPlay;
        network.RewardedVideoExpired -= OnSdkExpired;
        network.RewardedVideoShown -= OnSdkShown;
        network.RewardedVideoClicked -= OnSdkClicked;
        network.RewardedVideoClosed -= OnSdkClosed;
        network.RewardedVideoReceivedReward -= OnSdkReceivedReward;
    }

    // A notification for another ad unit is not ours.
    private void OnSdkLoaded(string unit)
    {
        if (unit == adUnit) OnAdLoadedCallback();
    }

    private void OnSdkFailed(string unit, string error)
    {
        if (unit == adUnit) OnAdFailedCallback(error);
    }

    private void OnSdkFailedToPlay(string unit, string error)
    {
        if (unit == adUnit) OnAdFailedToPlayCallback(error);
    }

    private void OnSdkExpired(string unit)
    {
        if (unit == adUnit) OnAdExpiredCallback();
    }

    private void OnSdkShown(string unit)
    {
        if (unit != adUnit) return;
        Log("OnMoPubShownEvent");
        OnAdShownCallback();
    }

    private void OnSdkClicked(string unit)
    {
        if (unit == adUnit) Log("OnMoPubClickedEvent");
    }

    private void OnSdkClosed(string unit)
    {
        if (unit == adUnit) OnAdClosedCallback();
    }

    private void OnSdkReceivedReward(string unit, string label, float amount)
    {
        // The label and amount are dropped. The callback completes the show with true, so a close
        // that follows finds no pending show and does not complete it a second time.
        if (unit == adUnit) OnAdReceivedRewardCallback();
    }
}
