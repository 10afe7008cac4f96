/*
 * Checks how the game flow and the interstitial work together when a level is retried or left for
 * the next one. One test puts a counting ad service in place of the handler to see how often the
 * flow asks. The other runs the handler over the simulated network and watches game time and a
 * component's updates while the ad is up and after it closes.
 */
using Highbar.Game.Tests.game_flow;
using ZelkGames;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.framework.ads;

/// <summary>Retry and next level ask for an interstitial; the ad, when its rules allow it, holds the game still until it closes.</summary>
public class GameFlowInterstitialTests : AdsTest
{
    private sealed class CountingAds : IAdService
    {
        public int Interstitials;
        public void Init(AdUnitDetails adUnitDetails) { }
        public void SetConsent(bool consent) { }
        public void ShowBanner() { }
        public void ShowInterstitial(Action? onComplete)
        {
            // Completing at once stands for an ad that was refused, so the flow goes on without
            // waiting.
            Interstitials++;
            onComplete?.Invoke();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Retry_and_next_level_each_ask_once_however_often_pressed(bool retry)
    {
        var ads = new CountingAds();
        ZelkServices.AddService<IAdService>(ads);
        var flow = new GameFlowFixture();
        Frames(1);

        if (retry) flow.Manager.ReloadLevel();
        else flow.Manager.NextLevel();
        flow.Manager.ReloadLevel(); // a second press during the fade
        flow.Manager.NextLevel();

        Assert.Equal(1, ads.Interstitials);
    }

    /// <summary>
    /// Its count rises only in frames where the game runs, which makes a standstill visible.
    /// </summary>
    private sealed class Ticker : Highbar.Engine.Core.Component
    {
        public int Updates;
        protected override void OnUpdate() => Updates++;
    }

    [Fact]
    public void A_retry_past_the_first_wait_shows_the_interstitial_over_a_game_that_stands_still_until_it_closes()
    {
        BuildWithAds();
        StartAds();
        var flow = new GameFlowFixture();
        var ticker = new Highbar.Engine.Core.SceneObject("game").AddComponent<Ticker>();
        Frames(1);
        // Together with the 0.8 s of the start this passes the 10 s wait of a first launch;
        // sooner, the rules would refuse the ad.
        Seconds(10);

        flow.Manager.ReloadLevel();
        Frames(1);
        Assert.True(Network.IsShowingFullWindowAd);
        // Both values are read with the ad already up, so the two seconds that follow must leave
        // them exactly as they are.
        int updates = ticker.Updates;
        float gameTime = Highbar.Engine.Core.Time.GameTime;
        Seconds(2);
        Assert.Equal(updates, ticker.Updates);
        Assert.Equal(gameTime, Highbar.Engine.Core.Time.GameTime);

        Tap(Network.ShowingAd!.CloseControlTouchPoint);
        Frames(2);

        Assert.False(Network.IsShowingFullWindowAd);
        Assert.True(ticker.Updates > updates);
        Assert.True(Highbar.Engine.Core.Time.GameTime > gameTime);
    }
}
