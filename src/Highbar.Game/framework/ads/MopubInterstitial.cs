/*
 * Turns the network's notifications for one ad unit into the base class's callbacks and guards
 * each show with a timer. Show clears the shown flag, asks the network for the ad and schedules
 * ShowTimeout; OnSdkShown sets the flag, and a show still unmarked when the timer fires is
 * completed by force. The timer is not cancelled when the ad appears, so the flag alone decides
 * what it does.
 */
using Highbar.Engine.Services.Ads;

namespace ZelkGames.Framework.Ads;

/// <summary>
/// The interstitial through the ad network. A show the network never puts on screen is
/// completed 5 seconds later, so the caller always hears back.
/// </summary>
public sealed class MopubInterstitial : ZelkInterstitialAd
{
    public const string MediationName = "Mopub";
    public const float ShowTimeoutSeconds = 5f;

    private readonly Action showTimeout;

    public MopubInterstitial(string adUnit, bool autofetch) : base(MediationName, adUnit, autofetch)
    {
        showTimeout = ShowTimeout;
        // Subscribed before AutoFetch so that a load reported during the first request is heard.
        RegisterEvents();
        AutoFetch();
    }

#pragma warning disable IDE1006
    /// <summary>The network reported the current interstitial on screen.</summary>
    public bool shown { get; private set; }
#pragma warning restore IDE1006

    private static SimulatedAdNetwork Network => SimulatedAdNetwork.Current;

    public override void Fetch()
    {
        // Runs before the request, because FetchedAd.Fetch clears isLoaded and would otherwise
        // wipe out a load reported at once.
        base.Fetch();
        Network.RequestInterstitial(adUnit);
    }

    /// <summary>The network's answer, not the loaded flag.</summary>
    public override bool IsLoaded() => Network.IsInterstitialReady(adUnit);

    public override void Show()
    {
        // Cleared before the request, since a report that arrives while ShowInterstitial runs must
        // not be overwritten.
        shown = false;
        base.Show();
        Network.ShowInterstitial(adUnit);
        ZelkFramework.InvokeAfter(showTimeout, ShowTimeoutSeconds);
    }

    public void ShowTimeout()
    {
        if (IsLogging) Log("Interstitial show timeout: " + shown);
        // An ad shown at 1 s and dismissed at 2 s still has the flag set at 5 s, so it is not
        // completed again here; with no report by then, Complete runs.
        if (shown) return;
        Log("Interstitial forced to complete after timeout");
        Complete();
    }

    public override void RegisterEvents()
    {
        base.RegisterEvents();
        var network = Network;
        network.InterstitialShown += OnSdkShown;
        network.InterstitialLoaded += OnSdkLoaded;
        network.InterstitialClicked += OnSdkClicked;
        network.InterstitialDismissed += OnSdkDismissed;
        network.InterstitialExpired += OnSdkExpired;
        network.InterstitialFailed += OnSdkFailed;
    }

    public override void UnregisterEvents()
    {
        base.UnregisterEvents();
        var network = Network;
        network.InterstitialShown -= OnSdkShown;
        network.InterstitialLoaded -= OnSdkLoaded;
        network.InterstitialClicked -= OnSdkClicked;
        network.InterstitialDismissed -= OnSdkDismissed;
        network.InterstitialExpired -= OnSdkExpired;
        network.InterstitialFailed -= OnSdkFailed;
    }

    // A notification for another ad unit is not ours.
    private void OnSdkShown(string unit)
    {
        if (unit != adUnit) return;
        shown = true;
        Log("OnMoPubShownEvent");
        OnAdShownCallback();
    }

    private void OnSdkLoaded(string unit)
    {
        if (unit == adUnit) OnAdLoadedCallback();
    }

    private void OnSdkClicked(string unit)
    {
        if (unit == adUnit) OnAdClickedCallback();
    }

    private void OnSdkDismissed(string unit)
    {
        if (unit == adUnit) OnAdClosedCallback();
    }

    private void OnSdkExpired(string unit)
    {
        if (unit == adUnit) OnAdExpiredCallback();
    }

    private void OnSdkFailed(string unit, string error)
    {
        // The error text stops here; the callback takes none.
        if (unit == adUnit) OnAdFailedCallback();
    }
}
