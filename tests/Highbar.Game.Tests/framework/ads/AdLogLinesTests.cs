/*
 * Checks the text of the lines the ad classes write to the log, and that raising the log level
 * silences them. One scripted run starts the ads over the simulated network and then taps the
 * banner, an interstitial and a rewarded video, so that the handler and the ad objects pass
 * through their callbacks. The tests then read the collected lines back by tag through the helper
 * of the base class. The expected lines sit in one table, which a single test walks after a single
 * run.
 */
using System.Globalization;
using System.Numerics;
using ZelkGames.Framework;
using ZelkGames.Framework.Ads;

namespace Highbar.Game.Tests.framework.ads;

public class AdLogLinesTests : AdsTest
{
    /// <summary>A run through every format: start, banner tapped, an interstitial tapped and closed, a rewarded video closed early.</summary>
    private void RunThroughEveryFormat()
    {
        // The order is part of the script. The banner request has to come before the ads start to
        // produce the two lines about a missing initialization, and the ten seconds let the
        // first-launch wait run out, or the interstitial would be refused and there would be no ad
        // to tap.
        BuildWithAds();
        Ads.ShowBanner(); // before the network is up
        StartAds();
        Tap(new Vector2(270, 20)); // the banner
        Seconds(10);
        ZelkFramework.ShowInterstitial(null);
        Frames(1);
        Tap(Network.ShowingAd!.CreativeTouchPoint);
        Tap(Network.ShowingAd!.CloseControlTouchPoint);
        // Closing an ad fetches the next one, which takes 0.5 s to load, so 0.6 s also covers that
        // load.
        Seconds(0.6);
        ZelkFramework.ShowRewardedVideo(AdPlacements.StageCompleteExtraGem, null);
        Frames(1);
        Tap(Network.ShowingAd!.CreativeTouchPoint);
        Tap(Network.ShowingAd!.CloseControlTouchPoint);
        Seconds(0.6);
    }

    /// <summary>
    /// Each row holds a tag and the start of a message. Lines that end in a measured time stop
    /// before the number, such as the load time of the rewarded video, so the table does not depend
    /// on timing.
    /// </summary>
    public static TheoryData<string, string> ExpectedLines => new()
    {
        { MopubHandler.TAG, "Banner will show after Admob init" },
        { MopubHandler.TAG, "Showing banner called before initialization ..." },
        { MopubHandler.TAG, "Showing banner ..." },
        { MopubHandler.TAG, "Displaying an interstitial ad ..." },
        { MopubHandler.TAG, "Displaying a rewarded video ad ..." },
        { BannerAd.TAG, "BannerAd - Mediation: Mopub - AdUnit: test-banner - Show" },
        { BannerAd.TAG, "BannerAd - Mediation: Mopub - AdUnit: test-banner - RegisterEvents" },
        { BannerAd.TAG, "BannerAd - Mediation: Mopub - AdUnit: test-banner - OnAdLoadedCallback, height: 75" },
        { BannerAd.TAG, "BannerAd - Mediation: Mopub - AdUnit: test-banner - OnAdClickedCallback" },
        // The creation line is written before the object has its unit.
        { ZelkInterstitialAd.TAG, "InterstitialAd - Mediation:  - AdUnit:  - Creating an interstitial for ad unit test-interstitial" },
        { ZelkInterstitialAd.TAG, "InterstitialAd - Mediation: Mopub - AdUnit: test-interstitial - RegisterEvents" },
        { ZelkInterstitialAd.TAG, "InterstitialAd - Mediation: Mopub - AdUnit: test-interstitial - Fetch" },
        { ZelkInterstitialAd.TAG, "InterstitialAd - Mediation: Mopub - AdUnit: test-interstitial - OnAdLoadedCallback" },
        { ZelkInterstitialAd.TAG, "InterstitialAd - Mediation: Mopub - AdUnit: test-interstitial - Show" },
        { ZelkInterstitialAd.TAG, "InterstitialAd - Mediation: Mopub - AdUnit: test-interstitial - OnMoPubShownEvent" },
        { ZelkInterstitialAd.TAG, "InterstitialAd - Mediation: Mopub - AdUnit: test-interstitial - OnAdClickedCallback" },
        { ZelkInterstitialAd.TAG, "InterstitialAd - Mediation: Mopub - AdUnit: test-interstitial - OnAdClosedCallback" },
        { RewardedVideoAd.TAG, "RewardedVideoAd - Mediation:  - AdUnit:  - Creating an rewarded video for ad unit test-rewarded" },
        { RewardedVideoAd.TAG, "RewardedVideoAd - Mediation: Mopub - AdUnit: test-rewarded - RegisterEvents" },
        { RewardedVideoAd.TAG, "RewardedVideoAd - Mediation: Mopub - AdUnit: test-rewarded - Fetch" },
        { RewardedVideoAd.TAG, "RewardedVideoAd - Mediation: Mopub - AdUnit: test-rewarded - OnAdLoadedCallback Load Time: " },
        { RewardedVideoAd.TAG, "RewardedVideoAd - Mediation: Mopub - AdUnit: test-rewarded - Show" },
        { RewardedVideoAd.TAG, "RewardedVideoAd - Mediation: Mopub - AdUnit: test-rewarded - OnMoPubShownEvent" },
        { RewardedVideoAd.TAG, "RewardedVideoAd - Mediation: Mopub - AdUnit: test-rewarded - OnMoPubClickedEvent" },
        { RewardedVideoAd.TAG, "RewardedVideoAd - Mediation: Mopub - AdUnit: test-rewarded - OnAdClosedCallback" },
        { InterstitialAdDisplayConditions.TAG, "Showing first interstitial after " },
        { ExponentialBackoff.TAG, "BannerAd will wait: 1 seconds before callback" },
    };

    [Fact]
    public void Every_ad_line_is_written_under_its_tag_in_its_format()
    {
        RunThroughEveryFormat();
        // With each load now failing, the banner fails after 0.5 s, is retried at once and fails
        // again at 1 s. That second failure writes the line about waiting 1 second, the one row
        // the scripted run cannot produce.
        Network.Configure(Network.Settings with { LoadFailureRate = 1 });
        Ads.bannerAd!.Show(); // fails twice: once at once, then after a second
        Seconds(2.2);

        // Missing rows are collected instead of asserted one by one, so a failure lists them all
        // together.
        var missing = new List<string>();
        foreach (var row in ExpectedLines)
        {
            string tag = (string)row[0], message = (string)row[1];
            if (!Lines(tag).Any(l => l.StartsWith(message, StringComparison.Ordinal))) missing.Add($"{tag}: {message}");
        }

        Assert.Empty(missing);
        // The whole line: local time in the culture's default text, the framework, the tag, the message.
        string time = ZelkClock.Now.ToString(CultureInfo.CurrentCulture);
        // This needs the clock to give the same text now as when the banner line was written,
        // although simulated seconds have passed since.
        Assert.Contains(Logged.Entries, e => e.Message == time + " - ZelkFramework/MopubHandler: Showing banner ...");
    }

    [Fact]
    public void An_ad_object_that_does_not_fetch_by_itself_says_so()
    {
        BuildWithAds();
        StartAds();

        // The line already carries the mediation and the unit, so it is written after both are
        // set, unlike the creation line in the table above.
        _ = new MopubInterstitial("manual-unit", autofetch: false);

        Assert.Contains("InterstitialAd - Mediation: Mopub - AdUnit: manual-unit - " + ZelkInterstitialAd.AutoFetchDisabledLine, Lines(ZelkInterstitialAd.TAG));
    }

    [Fact]
    public void At_the_framework_s_start_level_the_ad_lines_stay_silent()
    {
        // The base constructor sets the debug level, so the level has to be raised before the run
        // starts.
        ZelkLog.SetLogLevel(ZelkLogLevel.ERROR);
        RunThroughEveryFormat();

        Assert.Empty(Lines(MopubHandler.TAG));
        Assert.Empty(Lines(BannerAd.TAG));
        Assert.Empty(Lines(RewardedVideoAd.TAG));
    }
}
