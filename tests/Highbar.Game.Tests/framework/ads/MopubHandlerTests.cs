/*
 * Tests the ad handler as the game uses it: starting the ads, showing and hiding the banner, and
 * showing interstitials and rewarded videos with their callbacks. Requests go through the
 * framework's static calls or straight to the handler, which passes them to one ad object per
 * format, and the simulated network answers as frames run. In most tests the base class builds and
 * starts the ads first; the network then needs 0.2 s to initialize and 0.5 s per load, so the
 * first answers arrive at 0.7 s and the start returns at 0.8 s. The remaining waits are counted
 * from there.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Services.Ads;
using ZelkGames.Framework;
using ZelkGames.Framework.Ads;

namespace Highbar.Game.Tests.framework.ads;

public class MopubHandlerTests : AdsTest
{
    [Fact]
    public void Starting_the_ads_creates_the_three_formats_loads_them_and_shows_the_banner_asked_for_before_the_network_was_ready()
    {
        BuildWithAds();
        var availability = new List<string>();
        // The handlers are attached before the start so that the first loads are heard too.
        ZelkFramework.OnRewardedAvailabilityChanged += a => availability.Add($"rewarded {a}");
        ZelkFramework.OnInterstitialAvailabilityChanged += a => availability.Add($"interstitial {a}");
        float? reported = null;
        ZelkFramework.OnBannerLoaded += h => reported = h;

        // The start is written out here instead of using the shared helper, because that one also
        // gives consent, and the last check needs it not given.
        Ads.Init(ZelkFramework.Settings.AdUnitDetails);
        Ads.ShowBanner(); // before the network is initialised
        Assert.False(Ads.IsBannerShowing());
        Seconds(0.8);

        Assert.True(AdService.isSdkInitialized);
        Assert.True(Ads.IsBannerShowing());
        // The request made too early was kept in this flag, which is cleared once the banner has
        // been shown.
        Assert.False(AdService.bannerShouldShow);
        Assert.True(Ads.HasInterstitial());
        Assert.True(Ads.HasRewardedVideo());
        Assert.True(ZelkFramework.HasInterstitial() && ZelkFramework.HasRewardedVideo());
        Assert.Equal(["rewarded True", "interstitial True"], availability);
        Assert.True(Network.IsBannerOnScreen(BannerUnit));
        // The banner's height reaches the game with the state set first.
        Assert.Equal(75f, reported);
        Assert.True(ZelkFramework.IsBannerLoaded);
        Assert.Equal(75f, ZelkFramework.BannerHeight);
        Assert.Equal(AdService.bannerAdUnit, Network.Configuration!.InitAdUnit);
        // The list comes from the content file that the base class copies next to the test
        // settings.
        Assert.Equal(11, Network.Configuration.MediatedNetworks.Count);
        Assert.False(Network.ConsentGranted); // nobody gave it yet
    }

    [Fact]
    public void The_start_up_chain_starts_the_ads_with_consent_and_the_banner()
    {
        BuildWithAds();

        // Nothing here sets consent or asks for a banner, so both checks below depend on the
        // start-up chain alone.
        StartAndWaitUntilReady();
        FramesUntil(() => ZelkFramework.IsBannerLoaded);

        Assert.True(Network.ConsentGranted);
        Assert.True(Ads.IsBannerShowing());
        Assert.True(Network.IsBannerOnScreen(BannerUnit));
        Assert.Contains("ad_banner_shown", SinkEvents("facebook"));
    }

    [Fact]
    public void A_banner_that_fails_clears_the_loaded_flag_and_is_shown_again_on_the_backoff()
    {
        BuildWithAds(failureRate: 1);
        int failures = 0;
        ZelkFramework.OnBannerFailed += () => failures++;
        // Without this the loaded flag would be false from the beginning, and the check after the
        // failure would prove nothing.
        ZelkFramework.RaiseBannerLoaded(75); // as if an earlier banner had loaded

        StartAds(); // 0.2 s to start, the first load fails at 0.7 s and is retried at once
        Assert.Equal(1, failures);
        Assert.False(ZelkFramework.IsBannerLoaded);
        // The immediate retry fails at 1.2 s, and the clock now stands at 1.3 s.
        Seconds(0.5);
        Assert.Equal(2, failures);

        // Changed before the retry goes out at 2.2 s. That one loads at 2.7 s, inside the wait
        // that ends at 2.9 s, and its success puts the delay index back to 0.
        Network.Configure(Network.Settings with { LoadFailureRate = 0 });
        Seconds(1.6); // the next retry waits 1 s, then loads in half a second
        Assert.True(ZelkFramework.IsBannerLoaded);
        Assert.Equal(0, Ads.bannerAd!.Backoff.CurrentDelayIndex);
    }

    [Fact]
    public void Hiding_and_showing_the_banner()
    {
        BuildWithAds();
        StartAds();

        Ads.HideBanner();
        Frames(2);
        Assert.False(Ads.IsBannerShowing());
        Assert.False(Network.IsBannerOnScreen(BannerUnit));
        // A second hide finds no banner and only logs. The second show right after the first is
        // turned away as well, although the new banner has not loaded yet, so the handler counts a
        // banner as showing from the request on.
        Ads.HideBanner();
        Ads.ShowBanner();
        Ads.ShowBanner();
        Seconds(0.6);

        Assert.True(Network.IsBannerOnScreen(BannerUnit));
        // Lines from the start are skipped up to the first hide. The rest must match in full, so
        // an extra line would fail the test.
        Assert.Equal(
        [
            "Hiding banner ...",
            "Banner is not displayed",
            "Showing banner ...",
            "Banner is already showing",
        ], Lines(MopubHandler.TAG).SkipWhile(l => l != "Hiding banner ...").ToList());
    }

    [Fact]
    public void A_rewarded_video_watched_to_its_end_reports_false_at_once_then_true()
    {
        BuildWithAds();
        StartAds();
        var heard = new List<bool>();

        // The callback is called twice for a video that is shown: with false when it opens and
        // with the result when it ends. A caller must not take the first false as final.
        ZelkFramework.ShowRewardedVideo(AdPlacements.SecondChance, heard.Add);
        Assert.Equal([false], heard);
        Assert.True(Runtime.IsSuspended);
        // The video lasts 4 s. The frames keep running while the game is suspended, which lets it
        // play to its end.
        Seconds(4.1);

        Assert.Equal([false, true], heard);
        Assert.False(Runtime.IsSuspended);
        Assert.True(Ads.interstitialAdDisplayConditions!.lastRewardedVideoTime > 0);
        Assert.Equal(["rewarded_trigger", "rewarded_shown"], SinkEvents("facebook").Where(e => e.StartsWith("rewarded", StringComparison.Ordinal)));
        Seconds(0.6);
        Assert.True(Ads.HasRewardedVideo()); // the next one is fetched
    }

    [Fact]
    public void A_rewarded_video_closed_before_its_end_reports_false_and_the_next_one_is_fetched()
    {
        BuildWithAds();
        StartAds();
        var heard = new List<bool>();
        ZelkFramework.ShowRewardedVideo(AdPlacements.ShopExtraGem, heard.Add);
        Seconds(1);

        Tap(Network.ShowingAd!.CloseControlTouchPoint);

        Assert.Equal([false, false], heard);
        // A video without a reward is not recorded in the display rules, so it does not delay the
        // next interstitial.
        Assert.Equal(-1f, Ads.interstitialAdDisplayConditions!.lastRewardedVideoTime);
        Assert.False(Ads.rewardedVideoAd!.hasReceivedReward);
        Seconds(0.6);
        Assert.True(Ads.HasRewardedVideo());
    }

    [Fact]
    public void A_rewarded_video_not_ready_reports_false_once()
    {
        BuildWithAds(failureRate: 1);
        StartAds();
        var heard = new List<bool>();

        ZelkFramework.ShowRewardedVideo(AdPlacements.DailyRewardDouble, heard.Add);
        // A few more frames give a wrong second call the chance to show up.
        Frames(5);

        Assert.Equal([false], heard);
        Assert.Contains("Rewarded video ad is not loaded yet.", Lines(MopubHandler.TAG));
        Assert.False(Runtime.IsSuspended);
    }

    [Fact]
    public void An_expired_rewarded_video_is_fetched_again_at_once()
    {
        BuildWithAds(expirySeconds: 2);
        StartAds(); // loaded at 0.7 s
        var availability = new List<bool>();
        // Attached after the first load, so the list holds only the expiry and the reload.
        Ads.rewardedVideoAd!.OnAvailabilityChanged += availability.Add;

        Seconds(2.6); // expired at 2.7 s, loaded again at 3.2 s

        Assert.Equal([false, true], availability);
        Assert.True(Ads.HasRewardedVideo());
        Assert.Contains("RewardedVideoAd - Mediation: Mopub - AdUnit: test-rewarded - OnAdExpiredCallback", Lines(RewardedVideoAd.TAG));
    }

    [Fact]
    public void An_interstitial_shown_when_the_rules_allow_completes_when_dismissed_and_is_fetched_again()
    {
        BuildWithAds();
        StartAds();
        Seconds(10); // the first launch waits 10 s
        int completed = 0;

        ZelkFramework.ShowInterstitial(() => completed++);
        Assert.True(Runtime.IsSuspended);
        // The request suspends the game at once, while the shown flag is checked two frames later,
        // when the network has put the ad on screen.
        Frames(2);
        Assert.True(((MopubInterstitial)Ads.interstitialAd!).shown);
        Assert.Equal(0, completed);

        Tap(Network.ShowingAd!.CloseControlTouchPoint);

        Assert.Equal(1, completed);
        var conditions = Ads.interstitialAdDisplayConditions!;
        Assert.True(conditions.firstInterstitialDisplayed);
        // The rules record the end of the interstitial, not its opening, so the next interval runs
        // from the moment the player gets back to the game.
        Assert.InRange(conditions.lastInterstitialTime, Time.RealTime - 0.1f, Time.RealTime);
        Assert.Contains("ad_interstitial_shown", SinkEvents("facebook"));
        Seconds(0.6);
        Assert.True(Ads.HasInterstitial());

        // Too soon for the next one: the caller hears back at once.
        ZelkFramework.ShowInterstitial(() => completed++);
        Assert.Equal(2, completed);
        Assert.False(Runtime.IsSuspended);
        // The refusal must be the last line, so nothing was shown after it.
        Assert.Equal("Interstitial ad display conditions are not met.", Lines(MopubHandler.TAG)[^1]);
    }

    [Fact]
    public void An_interstitial_refused_by_its_rules_or_not_loaded_completes_at_once()
    {
        BuildWithAds(failureRate: 1);
        StartAds();
        int completed = 0;

        // The three calls end in different ways: the first is refused by the rules, the second
        // passes them at 10.8 s but finds nothing loaded, and the forced one skips the rules and
        // also finds nothing loaded. Each still calls back, so a waiting game flow can go on.
        ZelkFramework.ShowInterstitial(() => completed++); // 0.8 s into the first launch
        Seconds(10);
        ZelkFramework.ShowInterstitial(() => completed++);
        ZelkFramework.ForceToShowInterstitial(() => completed++);

        Assert.Equal(3, completed);
        Assert.Equal(
        [
            "Interstitial ad display conditions are not met.",
            "Interstitial ad is not loaded yet.",
            "Interstitial ad is not loaded yet.",
        ], Lines(MopubHandler.TAG).Where(l => l.StartsWith("Interstitial ad", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_interstitial_the_network_never_shows_is_completed_5_seconds_later_and_the_next_one_requested()
    {
        BuildWithAds();
        StartAds();
        // A rewarded video is up, so the network cannot put the interstitial on screen.
        ZelkFramework.ShowRewardedVideo(AdPlacements.SkipLevel, null);
        int completed = 0;
        // The forced call is needed because the rules would refuse an interstitial 0.8 s into a
        // first launch.
        ZelkFramework.ForceToShowInterstitial(() => completed++);
        Seconds(4.1); // the video plays out; game time stood still under it

        Assert.Equal(0, completed);
        // The timeout counts game time, which starts again when the video ends at 4 s. The 0.1 s
        // left of the previous wait and these 4.8 s make 4.9 s, just short of 5; the next 0.3 s
        // pass the limit.
        Seconds(4.8);
        Assert.Equal(0, completed);
        Seconds(0.3);

        Assert.Equal(1, completed);
        var lines = Lines(ZelkInterstitialAd.TAG);
        const string Prefix = "InterstitialAd - Mediation: Mopub - AdUnit: test-interstitial - ";
        int timeout = lines.IndexOf(Prefix + "Interstitial show timeout: False");
        Assert.True(timeout >= 0);
        // The order counts: the caller is completed first and the next ad is fetched right after.
        Assert.Equal([Prefix + "Interstitial forced to complete after timeout", Prefix + "Fetch"], lines.Skip(timeout + 1).Take(2));
        Assert.True(Ads.HasInterstitial());
    }

    /// <summary>
    /// Names the format left without a unit and the line its requests must log.
    /// </summary>
    public static TheoryData<string, string> MissingUnits => new()
    {
        { "banner", "No registered banner ad unit." },
        { "interstitial", "No registered interstitial ad unit." },
        { "rewarded", "No registered rewarded video ad unit." },
    };

    [Theory]
    [MemberData(nameof(MissingUnits))]
    public void A_format_without_an_ad_unit_has_no_object_and_its_requests_complete_at_once(string format, string line)
    {
        BuildWithAds(banner: format == "banner" ? "" : BannerUnit, interstitial: format == "interstitial" ? "" : InterstitialUnit,
            rewarded: format == "rewarded" ? "" : RewardedUnit);
        StartAds();
        // Takes the interstitial past its first wait, so that the missing object is what ends the
        // request and not the rules.
        Seconds(10);
        var heard = new List<string>();

        switch (format)
        {
            case "banner":
                Ads.HideBanner();
                Assert.Null(Ads.bannerAd);
                Assert.False(Ads.IsBannerShowing());
                break;
            case "interstitial":
                ZelkFramework.ShowInterstitial(() => heard.Add("completed"));
                ZelkFramework.ForceToShowInterstitial(() => heard.Add("completed"));
                Assert.Equal(["completed", "completed"], heard);
                Assert.Null(Ads.interstitialAd);
                Assert.False(Ads.HasInterstitial());
                break;
            default:
                // With no object the callback comes once with false, not twice as for a video that
                // opens.
                ZelkFramework.ShowRewardedVideo(AdPlacements.ShopUnlockSkin, r => heard.Add($"rewarded {r}"));
                Assert.Equal(["rewarded False"], heard);
                Assert.Null(Ads.rewardedVideoAd);
                Assert.False(Ads.HasRewardedVideo());
                break;
        }

        Assert.Contains(line, Lines(MopubHandler.TAG));
        Assert.False(Runtime.IsSuspended);
    }

    [Fact]
    public void Notifications_for_another_ad_unit_change_nothing()
    {
        // The handler's own ads must start unloaded, or a wrong reaction to the other unit could
        // not be seen.
        BuildWithAds(failureRate: 1);
        StartAds();
        var interstitial = Ads.interstitialAd!;
        var rewarded = Ads.rewardedVideoAd!;
        int changes = 0;
        interstitial.OnAvailabilityChanged += _ => changes++;
        rewarded.OnAvailabilityChanged += _ => changes++;
        Network.LoadPlugins(AdFormat.Interstitial, ["someone-else"]);
        Network.LoadPlugins(AdFormat.RewardedVideo, ["someone-else"]);
        Network.Configure(Network.Settings with { LoadFailureRate = 0 });
        // Loads succeed from here on, so a retry of the handler's own units would fill and count
        // as a change. Stopping the backoffs cancels such a pending retry.
        interstitial.Backoff.Stop();
        rewarded.Backoff.Stop();

        Network.RequestInterstitial("someone-else");
        Network.RequestRewardedVideo("someone-else");
        // Longer than the 0.5 s load, so the requests for the other unit have been answered before
        // the checks.
        Seconds(0.6);

        Assert.Equal(0, changes);
        Assert.False(interstitial.isLoaded);
        Assert.False(rewarded.isLoaded);
    }

    [Theory]
    [InlineData(ZelkInterstitialAd.TAG)]
    [InlineData(RewardedVideoAd.TAG)]
    public void A_destroyed_interstitial_or_rewarded_video_logs_its_end_and_hears_nothing_more(string tag)
    {
        BuildWithAds();
        StartAds();
        FetchedAd ad = tag == ZelkInterstitialAd.TAG ? Ads.interstitialAd! : Ads.rewardedVideoAd!;
        // Both this flag and the listeners below are set up before the destroy, so the zeros and
        // the false at the end show its effect.
        Assert.True(ad.isLoaded);
        int changes = 0, completions = 0;
        ad.OnAvailabilityChanged += _ => changes++;
        Action complete;
        if (ad is ZelkInterstitialAd interstitial)
        {
            interstitial.OnComplete += () => completions++;
            complete = interstitial.Complete;
        }
        else
        {
            // The two formats complete with different signatures, so each is wrapped in a plain
            // action. That lets the steps after the destroy be the same for both.
            var rewarded = (RewardedVideoAd)ad;
            rewarded.OnComplete += _ => completions++;
            complete = () => rewarded.Complete(false);
        }

        ad.Destroy();
        complete(); // clears the loaded flag and fetches again
        Seconds(1); // the network fills that request

        var lines = Lines(tag);
        int destroyAt = lines.FindIndex(l => l.EndsWith(" - Destroy", StringComparison.Ordinal));
        Assert.True(destroyAt >= 0);
        Assert.EndsWith(" - UnregisterEvents", lines[destroyAt + 1], StringComparison.Ordinal);
        Assert.Equal(0, changes);
        Assert.Equal(0, completions);
        // The network did fill the request, but the ad no longer listens to its events, so the
        // flag stays cleared.
        Assert.False(ad.isLoaded);
    }

    [Fact]
    public void Load_failures_are_retried_on_the_backoff_schedule_and_a_success_resets_it()
    {
        BuildWithAds(failureRate: 1, banner: "");
        StartAds();
        // Failures at 0.7 s (retried at once), 1.2 s (after 1 s), 2.7 s (after 2 s), 5.2 s (after 4 s).
        Seconds(4.0);
        var rewarded = Ads.rewardedVideoAd!;
        // The clock stands at 4.8 s. The failures at 0.7, 1.2 and 2.7 s each took one delay, 0, 1
        // and 2 s, so the index points to the 4 s that come next.
        Assert.Equal(3, rewarded.Backoff.CurrentDelayIndex);
        Assert.Contains("RewardedVideoAd will wait: 2 seconds before callback", Lines(ExponentialBackoff.TAG));

        Network.Configure(Network.Settings with { LoadFailureRate = 0 });
        // After the failure at 5.2 s that wait ends at 9.2 s and the load at 9.7 s, before the
        // check at 10.8 s.
        Seconds(6); // the retry at 4.7 s was asked while every request failed: one more wait of 4 s

        Assert.True(rewarded.isLoaded);
        Assert.Equal(0, rewarded.Backoff.CurrentDelayIndex);
        Assert.True(Ads.HasInterstitial());
    }

    [Fact]
    public void The_game_played_counter_reaches_the_display_rules()
    {
        BuildWithAds();
        StartAds();

        // The handler only passes the count on to the display rules, which compare it with the
        // maximum number of games.
        Ads.OnGamePlayed();
        Ads.OnGamePlayed();

        Assert.Equal(2, Ads.interstitialAdDisplayConditions!.gamesPlayedSinceLastInterstitial);
    }
}
