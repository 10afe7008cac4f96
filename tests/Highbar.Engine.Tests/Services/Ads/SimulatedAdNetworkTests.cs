/*
 * Runs the simulated ad network through scripted frames and compares the exact event strings
 * collected in Heard. A test starts the network, requests an ad, lets time pass, then shows, taps
 * or closes it. Request, Ready and Load choose the interstitial or the rewarded calls by format,
 * and Load also empties Heard, so checks after it list only what the showing caused. The network
 * sends its events on a frame and not inside the call, so an action needs a Frame, Seconds or Tap
 * after it before its event can be checked.
 */
using Highbar.Engine.Input;
using Highbar.Engine.Services.Ads;

namespace Highbar.Engine.Tests.Services.Ads;

public sealed class SimulatedAdNetworkTests : AdNetworkTest
{
    [Fact]
    public void The_network_says_it_is_initialised_after_its_delay_with_the_unit_it_was_started_with()
    {
        Network.Configure(Quick());
        Network.Initialize(new AdNetworkConfiguration { InitAdUnit = "any-unit" });
        // The two waits bracket the delay: nothing is heard at 0.15 s, and the network is up by
        // 0.15 + 0.1 = 0.25 s.
        Seconds(0.15);
        Assert.False(Network.IsInitialized);
        Assert.Empty(Heard);

        Seconds(0.1);

        Assert.True(Network.IsInitialized);
        Assert.Equal(["initialized any-unit"], Heard);
    }

    /// <summary>
    /// Rates of 0 and 1 take chance out of the answer: no request fails, or all do.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, 0f, "interstitial loaded interstitial-unit")]
    [InlineData(AdFormat.Interstitial, 1f, "interstitial failed interstitial-unit No fill")]
    [InlineData(AdFormat.RewardedVideo, 0f, "rewarded loaded rewarded-unit")]
    [InlineData(AdFormat.RewardedVideo, 1f, "rewarded failed rewarded-unit No fill")]
    public void A_request_is_answered_after_the_load_delay(AdFormat format, float failureRate, string answer)
    {
        Start(Quick(failureRate));

        Request(format);
        // Silence at 0.45 s and an answer by 0.55 s place the load delay between the two. Other
        // tests wait 0.55 s for the same reason.
        Seconds(0.45);
        Assert.Empty(Heard);
        Seconds(0.1);

        Assert.Equal([answer], Heard);
        Assert.Equal(failureRate == 0, Ready(format));
    }

    [Fact]
    public void The_failure_rate_is_the_share_of_requests_that_go_unfilled()
    {
        Start(Quick(failureRate: 0.3f));
        int failed = 0;
        const int requests = 200;
        for (int i = 0; i < requests; i++)
        {
            // Emptied on each pass so that Heard[0] is this request's answer, and not a shown or
            // dismissed event left from the ad spent before.
            Heard.Clear();
            Network.RequestInterstitial(Interstitial);
            Seconds(0.55);
            if (Heard[0].StartsWith("interstitial failed", StringComparison.Ordinal)) failed++;
            else Assert.Equal("interstitial loaded interstitial-unit", Heard[0]);
            // Spend the ad so the next request loads anew.
            if (Network.IsInterstitialReady(Interstitial))
            {
                Network.ShowInterstitial(Interstitial);
                Network.CloseFullWindowAd();
                // Delivers the events of the show and the close now, so the Clear at the top of
                // the next pass removes them.
                Frame();
            }
        }

        // A rate of 0.3 over 200 requests gives 60 failures on average. The range leaves 20 either
        // way, about three standard deviations (the square root of 200 × 0.3 × 0.7 is about 6.5).
        Assert.InRange(failed, 40, 80);
    }

    /// <summary>
    /// The first column is only the message shown when a case fails. The second says whether the
    /// network is started before the request.
    /// </summary>
    public static TheoryData<string, bool, string, string> Refusals => new()
    {
        { "before the network is initialised", false, Interstitial, "interstitial failed interstitial-unit " + SimulatedAdNetwork.NotInitializedError },
        { "an ad unit without plugins", true, "someone-elses-unit", "interstitial failed someone-elses-unit " + SimulatedAdNetwork.NoPluginsError },
        { "an empty ad unit", true, "", "interstitial failed  " + SimulatedAdNetwork.NoPluginsError },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Requests_the_network_cannot_serve_fail_with_the_reason(string why, bool started, string unit, string answer)
    {
        if (started) Start();

        Network.RequestInterstitial(unit);
        // One frame is enough, because a refusal does not wait for the load delay.
        Frame();

        // SequenceEqual inside Assert.True lets the failure carry the case's reason, which
        // Assert.Equal on lists has no argument for.
        Assert.True(Heard.SequenceEqual([answer]), why);
    }

    [Fact]
    public void Asking_again_for_a_ready_ad_answers_loaded_again_and_asking_while_loading_waits_for_the_one_answer()
    {
        Start();
        Network.RequestRewardedVideo(Rewarded);
        // Five frames are well inside the load delay, so the second request meets one still
        // loading and must add no answer of its own.
        Frame(5);
        Network.RequestRewardedVideo(Rewarded);
        Seconds(0.5);
        Assert.Equal(["rewarded loaded rewarded-unit"], Heard);

        Network.RequestRewardedVideo(Rewarded);
        // The ad is ready by now, so the repeated answer comes on the very next frame.
        Frame();

        Assert.Equal(["rewarded loaded rewarded-unit", "rewarded loaded rewarded-unit"], Heard);
    }

    [Fact]
    public void A_ready_ad_expires_after_its_time()
    {
        Start(Quick() with { ExpirySeconds = 2 });
        Network.RequestInterstitial(Interstitial);
        // The ad loads between 0.45 and 0.55 s, so here it is at most 0.1 s old. Another 1.9 s
        // keeps it within its 2 s, and the last 0.2 s brings it to at least 2.1 s.
        Seconds(0.55);

        Seconds(1.9);
        Assert.True(Network.IsInterstitialReady(Interstitial));
        Seconds(0.2);

        Assert.False(Network.IsInterstitialReady(Interstitial));
        Assert.Equal(["interstitial loaded interstitial-unit", "interstitial expired interstitial-unit"], Heard);
    }

    [Fact]
    public void A_shown_interstitial_covers_the_window_until_its_close_control_is_tapped()
    {
        Start(Quick(closeWhenFinished: false));
        Load(AdFormat.Interstitial);

        Network.ShowInterstitial(Interstitial);
        // Suspension takes effect inside the call, while the shown event waits for the next frame.
        Assert.True(Runtime.IsSuspended);
        Assert.Empty(Heard); // nothing is sent inside the call
        Frame();
        Assert.Equal(["interstitial shown interstitial-unit"], Heard);
        var ad = Network.ShowingAd!;
        Assert.Equal(AdFormat.Interstitial, ad.Format);
        Assert.Equal(new Highbar.Engine.Rendering.ScreenRect(0, 0, Width, Height), ad.Window);

        Seconds(5); // the countdown is over; this one waits to be closed
        Assert.True(ad.IsFinished);
        Assert.True(Network.IsShowingFullWindowAd);

        Tap(ad.CloseControlTouchPoint);

        Assert.Null(Network.ShowingAd);
        Assert.False(Runtime.IsSuspended);
        // Showing spends the ad, so another interstitial needs a new request.
        Assert.False(Network.IsInterstitialReady(Interstitial));
        Assert.Equal(["interstitial shown interstitial-unit", "interstitial dismissed interstitial-unit"], Heard);
    }

    [Fact]
    public void A_tap_on_the_creative_is_a_click_and_leaves_the_ad_up()
    {
        Start();
        Load(AdFormat.Interstitial);
        Network.ShowInterstitial(Interstitial);
        Frame();

        // The tap must be heard as a click only: the list has no dismissed event and the ad is
        // still up.
        Tap(Network.ShowingAd!.CreativeTouchPoint);

        Assert.Equal(["interstitial shown interstitial-unit", "interstitial clicked interstitial-unit"], Heard);
        Assert.True(Network.IsShowingFullWindowAd);
    }

    [Fact]
    public void A_finger_that_goes_down_on_the_close_control_and_lifts_elsewhere_closes_nothing()
    {
        Start();
        Load(AdFormat.Interstitial);
        Network.ShowInterstitial(Interstitial);
        Frame();
        var ad = Network.ShowingAd!;

        // Finger 0 goes down on the control, moves to the middle of the width and lifts there. A
        // close that acted on the press alone would fail this test.
        Script.Press(0, ad.CloseControlTouchPoint);
        Frame();
        Script.MoveTo(0, new System.Numerics.Vector2(Width / 2f, 20));
        Frame();
        Script.Release(0);
        Frame(2);

        // Same compares references, so an ad that closed and was replaced by another would not
        // pass.
        Assert.Same(ad, Network.ShowingAd);
    }

    [Fact]
    public void Escape_closes_a_full_window_ad_like_the_back_button()
    {
        Start();
        Load(AdFormat.Interstitial);
        Network.ShowInterstitial(Interstitial);
        Frame();

        // Goes through the scripted keyboard and not through CloseFullWindowAd, so the network's
        // own key handling is tested.
        Script.TapKey(Key.Escape);
        Frame();

        Assert.False(Network.IsShowingFullWindowAd);
        Assert.Contains("interstitial dismissed interstitial-unit", Heard);
    }

    [Fact]
    public void Showing_an_interstitial_that_is_not_ready_does_nothing_and_sends_nothing()
    {
        Start();

        Network.ShowInterstitial(Interstitial);
        // Ten frames give a late event or a late suspension time to appear before the checks.
        Frame(10);

        Assert.False(Runtime.IsSuspended);
        Assert.Null(Network.ShowingAd);
        Assert.Empty(Heard);
    }

    [Fact]
    public void A_rewarded_video_watched_to_its_end_earns_the_reward_and_closes()
    {
        Start(Quick() with { RewardLabel = "gems", RewardAmount = 3 });
        Load(AdFormat.RewardedVideo);

        Network.ShowRewardedVideo(Rewarded);
        // Only the shown event exists at 3.9 s, and by 4.1 s the video has ended and closed
        // itself. The reward must come before the closed event.
        Seconds(3.9);
        Assert.Equal(["rewarded shown rewarded-unit"], Heard);
        Seconds(0.2);

        Assert.Equal(["rewarded shown rewarded-unit", "rewarded reward rewarded-unit gems 3", "rewarded closed rewarded-unit"], Heard);
        Assert.False(Runtime.IsSuspended);
    }

    [Fact]
    public void A_rewarded_video_closed_before_its_end_earns_nothing()
    {
        Start();
        Load(AdFormat.RewardedVideo);
        Network.ShowRewardedVideo(Rewarded);
        // Two seconds in, the video is still playing, so closing it gives a closed event with no
        // reward before it.
        Seconds(2);

        Tap(Network.ShowingAd!.CloseControlTouchPoint);

        Assert.Equal(["rewarded shown rewarded-unit", "rewarded closed rewarded-unit"], Heard);
    }

    [Fact]
    public void A_finished_rewarded_video_that_waits_to_be_closed_pays_when_it_is()
    {
        Start(Quick(closeWhenFinished: false));
        Load(AdFormat.RewardedVideo);
        Network.ShowRewardedVideo(Rewarded);
        // By 6 s the video has finished but has not paid: the reward is sent when the ad closes,
        // not when the countdown ends.
        Seconds(6);
        Assert.True(Network.ShowingAd!.IsFinished);
        Assert.Equal(["rewarded shown rewarded-unit"], Heard);

        Network.CloseFullWindowAd();
        Frame();

        // "Reward 1" is what the settings give when no label or amount is chosen, unlike the "gems
        // 3" set in the earlier test.
        Assert.Equal(["rewarded shown rewarded-unit", "rewarded reward rewarded-unit Reward 1", "rewarded closed rewarded-unit"], Heard);
    }

    [Fact]
    public void A_rewarded_video_that_cannot_play_says_why()
    {
        Start();
        // Nothing has been requested yet, so this is the not-ready case. A rewarded video reports
        // that it cannot play, where an interstitial stays silent.
        Network.ShowRewardedVideo(Rewarded);
        Frame();
        Assert.Equal(["rewarded failed to play rewarded-unit " + SimulatedAdNetwork.NotReadyError], Heard);

        // Both ads are made ready before either is shown, so the second show can only fail because
        // the window is taken.
        Load(AdFormat.RewardedVideo);
        Load(AdFormat.Interstitial);
        Heard.Clear();
        Network.ShowInterstitial(Interstitial);
        Network.ShowRewardedVideo(Rewarded);
        Frame();

        Assert.Equal(["interstitial shown interstitial-unit", "rewarded failed to play rewarded-unit " + SimulatedAdNetwork.BusyError], Heard);
        Assert.Equal(AdFormat.Interstitial, Network.ShowingAd!.Format);
        Assert.True(Network.HasRewardedVideo(Rewarded)); // still there for later
    }

    [Fact]
    public void The_ad_names_the_mediated_network_that_filled_it_and_whether_it_is_personalised()
    {
        Start(Quick(), "Alpha", "Beta");
        Network.GrantConsent();
        Load(AdFormat.RewardedVideo);

        Network.ShowRewardedVideo(Rewarded);

        // Either of the two names may have filled the ad, so the check accepts both.
        Assert.Contains(Network.ShowingAd!.FilledBy, new[] { "Alpha", "Beta" });
        Assert.True(Network.ShowingAd.Personalised);
    }

    /// <summary>
    /// Any format other than Interstitial is handled as a rewarded video, here and in Ready.
    /// </summary>
    private void Request(AdFormat format)
    {
        if (format == AdFormat.Interstitial) Network.RequestInterstitial(Interstitial);
        else Network.RequestRewardedVideo(Rewarded);
    }

    private bool Ready(AdFormat format) =>
        format == AdFormat.Interstitial ? Network.IsInterstitialReady(Interstitial) : Network.HasRewardedVideo(Rewarded);

    /// <summary>
    /// Needs a started network whose failure rate lets the request fill: if the ad is not ready
    /// within the limit of 120, the assertion fails here and not later in the test. Clearing Heard
    /// drops the loaded event.
    /// </summary>
    private void Load(AdFormat format)
    {
        Request(format);
        Assert.True(Host.RunUntil(() => Ready(format), 120));
        Heard.Clear();
    }
}
