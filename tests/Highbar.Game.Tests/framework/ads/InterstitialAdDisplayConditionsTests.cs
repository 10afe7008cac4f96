/*
 * Tests the rules that decide whether an interstitial may be shown. The conditions object is told
 * about games played, interstitials that ended and rewarded videos, and answers from those
 * records, the remote config and real time since start. On a first launch the initial wait
 * decides; afterwards the interval since the last interstitial counts, and a recent rewarded video
 * can delay the next one. The tests set the config values, step the clock to exact times and
 * compare both the answer and the logged reasons.
 */
using Highbar.Engine.Storage;
using ZelkGames.Framework;
using ZelkGames.Framework.Ads;
using ZelkGames.Framework.Config;

namespace Highbar.Game.Tests.framework.ads;

/// <summary>The rules over real time since start: each case steps the clock to exact times.</summary>
public class InterstitialAdDisplayConditionsTests : GameTest
{
    private readonly RemoteConfigClass config;

    public InterstitialAdDisplayConditionsTests()
    {
        // The config service is registered before a test creates its conditions, and the tests
        // change the same config object that the service holds.
        var remote = new ZelkRemoteConfig();
        ZelkServices.AddService(remote);
        config = remote.RemoteConfig;
        ZelkLog.SetLogLevel(ZelkLogLevel.DEBUG);
    }

    /// <summary>Moves real time since start to exactly <paramref name="t"/> seconds.</summary>
    private void At(float t)
    {
        // Time can only move forward, so a test must name its times in rising order. The final
        // check is exact because the cases sit right on the limits.
        float now = Highbar.Engine.Core.Time.RealTime;
        Assert.True(t >= now);
        if (t > now) Runtime.Step(t - now);
        Assert.Equal(t, Highbar.Engine.Core.Time.RealTime);
    }

    private static InterstitialAdDisplayConditions LaterLaunch()
    {
        // A stored 0 is the mark a first launch leaves behind, so the new object takes this for a
        // later launch.
        Prefs.SetInt(InterstitialAdDisplayConditions.PrefsFirstAppLaunchKey, 0);
        return new InterstitialAdDisplayConditions();
    }

    private bool Wrote(string message) => Logged.Contains(Highbar.Engine.Diagnostics.LogLevel.Info, "ZelkFramework/AdDisplayConditions: " + message);

    [Fact]
    public void The_first_launch_is_marked_once_and_the_limits_are_logged()
    {
        // Set before the first object is created, since the constructor logs the limits. The other
        // two numbers in the line are the defaults, 30 s and 2 games.
        config.TimeBeforeFirstInterstitial = 12;

        var first = new InterstitialAdDisplayConditions();
        var second = new InterstitialAdDisplayConditions();

        Assert.False(first.firstInterstitialDisplayed);
        Assert.True(second.firstInterstitialDisplayed);
        // The fallback of -5 tells a stored 0 from a key that was not written.
        Assert.Equal(0, Prefs.GetInt(InterstitialAdDisplayConditions.PrefsFirstAppLaunchKey, -5));
        Assert.Equal((0, -1f, -1f), (first.gamesPlayedSinceLastInterstitial, first.lastInterstitialTime, first.lastRewardedVideoTime));
        Assert.True(Wrote("Interstitial ads display conditions set to : Interstitial display conditions = 12s before the first interstitial, 30s OR 2 max games between two interstitial ads."));
    }

    /// <summary>
    /// The limit itself is allowed: 9.5 s of 10 is refused and 10 s passes. With a wait of 0 the
    /// first interstitial may come at time 0.
    /// </summary>
    [Theory]
    [InlineData(9.5f, 10, false, false)]
    [InlineData(10f, 10, false, true)]
    [InlineData(10f, 10, true, true)] // a rewarded video a second before does not count on the first launch
    [InlineData(0f, 0, false, true)]
    [InlineData(44.5f, 45, true, false)]
    public void On_the_first_launch_only_the_first_wait_counts(float t, int first, bool rewardedJustBefore, bool allowed)
    {
        config.TimeBeforeFirstInterstitial = first;
        var conditions = new InterstitialAdDisplayConditions();
        if (rewardedJustBefore)
        {
            // The video is recorded one second before the check, well inside the 5 s that would
            // hold back an interstitial on a later launch.
            At(t - 1);
            conditions.RewardedVideoDisplayed(true);
        }
        At(t);

        Assert.Equal(allowed, conditions.AreConditionsMet());
        Assert.True(allowed
            ? Wrote("Showing first interstitial after " + t + "s / " + first + "s")
            : Wrote("Not showing interstitial (only played " + t + "s / " + first + "s before first interstitial)."));
    }

    /// <summary>
    /// Each row gives a reason, the end of the last interstitial or null for none, the time of the
    /// check, the interval and the answer. For example 39.5 - 10 = 29.5 is below 30 and refused,
    /// while 40 - 10 = 30 is allowed.
    /// </summary>
    public static TheoryData<string, float?, float, int, bool> Intervals => new()
    {
        // Later launches start with the last interstitial at -1.
        { "20 s into a later launch", null, 20f, 30, false },
        { "28.5 s", null, 28.5f, 30, false },
        { "29 s: 29 + 1 = 30", null, 29f, 30, true },
        { "exactly the interval after the last one", 10f, 40f, 30, true },
        { "half a second short", 10f, 39.5f, 30, false },
        { "a shorter remote interval", 10f, 15f, 5, true },
    };

    [Theory]
    [MemberData(nameof(Intervals))]
    public void Later_interstitials_wait_the_remote_interval(string why, float? lastEndedAt, float t, int frequency, bool allowed)
    {
        config.InterstitialFrequency = frequency;
        var conditions = LaterLaunch();
        if (lastEndedAt is { } ended)
        {
            At(ended);
            // A game is counted first so that the zero checked below proves a reset and not just
            // the starting value.
            conditions.GamePlayed();
            conditions.InterstitialDisplayed();
            Assert.Equal(0, conditions.gamesPlayedSinceLastInterstitial);
        }
        At(t);

        Assert.True(allowed == conditions.AreConditionsMet(), why);
        Assert.True(Wrote("Time since last interstitial ad : " + (t - (lastEndedAt ?? -1)) + "s / " + frequency + "s"));
        Assert.Equal(allowed, Wrote("Time since last interstitial is OK to display a new one."));
    }

    /// <summary>
    /// Either 5 s since the video or enough games will do. At 3 s with 1 game of 2 both fail, with
    /// 2 of 2 the games suffice, and a maximum of 0 is met without playing.
    /// </summary>
    [Theory]
    [InlineData(3f, 0, 2, false)]
    [InlineData(3f, 0, 0, true)]
    [InlineData(3f, 1, 2, false)]
    [InlineData(3f, 2, 2, true)]
    [InlineData(4.5f, 0, 2, false)]
    [InlineData(5f, 0, 2, true)]
    public void Right_after_a_rewarded_video_an_interstitial_waits_5_seconds_unless_games_enough_were_played(float sinceReward, int games, int maxGames, bool allowed)
    {
        config.MaxGameCountForInterstitial = maxGames;
        var conditions = LaterLaunch();
        // At 100 s the interval rule is long satisfied (100 + 1 is more than 30), so the rewarded
        // video alone decides the answer.
        At(100);
        conditions.RewardedVideoDisplayed(true);
        for (int i = 0; i < games; i++) conditions.GamePlayed();
        At(100 + sinceReward);

        Assert.Equal(allowed, conditions.AreConditionsMet());
        Assert.True(Wrote("Rewarded Videos Delay Fullscreen is enabled. Delaying the next interstitial by 5..."));
        Assert.True(Wrote("Time since last rewarded video ad : " + sinceReward + "s / 5s"));
        Assert.True(Wrote("Games played since last interstitial ad : " + games + " / " + maxGames));
        Assert.Equal(!allowed, Wrote("A rewarded video was played recently..."));
        Assert.Equal(!allowed, Wrote("Conditions are not met, not showing an interstitial."));
        Assert.Equal(allowed, Wrote("Time since last rewarded video or Games played since last interstitial is OK to display an interstitial."));
    }

    [Fact]
    public void A_rewarded_video_that_earned_nothing_does_not_delay_the_interstitial()
    {
        var conditions = LaterLaunch();
        At(100);

        conditions.RewardedVideoDisplayed(false);
        // One second later, with no games played, a video that had counted would still block the
        // interstitial.
        At(101);

        Assert.Equal(-1f, conditions.lastRewardedVideoTime);
        Assert.True(conditions.AreConditionsMet());
    }

    [Fact]
    public void The_first_interstitial_ending_moves_the_first_launch_to_the_interval_rules()
    {
        var conditions = new InterstitialAdDisplayConditions();
        At(12);
        Assert.True(conditions.AreConditionsMet());

        conditions.InterstitialDisplayed();
        // Under the first-launch rule 20 s would pass, as 12 s did. The refusal comes from the
        // interval, because only 8 of the 30 s have gone by since the interstitial ended.
        At(20);

        Assert.True(conditions.firstInterstitialDisplayed);
        Assert.False(conditions.AreConditionsMet());
        Assert.Equal(12f, conditions.lastInterstitialTime);
    }
}
