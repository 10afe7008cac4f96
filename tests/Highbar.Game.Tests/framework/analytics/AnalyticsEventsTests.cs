/*
 * Sends ad, milestone and level events through the analytics code and checks what arrives in the
 * sinks, where an event is one JSON line with a name and parameters. The tests begin with
 * BuildFramework, because the analytics service is looked up in ZelkServices afterwards. They then
 * set the state that decides the outcome, namely the shared Clock and the counters in Prefs,
 * before making the call under test. Level events pass through an EventsHandler that reads its
 * level from a Level stub, while the last test plays the real game scene. Expected parameters are
 * compared as raw JSON text.
 */
using System.Globalization;
using System.Text.Json;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;
using Highbar.Engine.Core;
using ZelkGames;
using ZelkGames.Framework;
using ZelkGames.Framework.Analytics;

namespace Highbar.Game.Tests.framework.analytics;

public class AnalyticsEventsTests : FrameworkTest
{
    /// <summary>
    /// Stands in for the player's progress. TryRead builds a new report from the fields at the
    /// moment of the call, so a test can change a field between two sends and the next event
    /// carries the new value.
    /// </summary>
    private sealed class Level : ILevelReportSource
    {
        public int CurrentLevel;
        /// <summary>
        /// Differs from the CurrentLevel default of 0, so an untouched stub counts as a first try;
        /// equal values would mark a retry, for which no start event is sent.
        /// </summary>
        public int LastPlayedLevel = -1;
        public int CurrentSceneId;
        public int CurrentSceneRepeatCount;

        public bool TryRead(out LevelReport report)
        {
            report = new LevelReport(CurrentLevel, LastPlayedLevel, CurrentSceneId, CurrentSceneRepeatCount);
            return true;
        }
    }

    private ZelkAnalytics Analytics => ZelkServices.GetService<ZelkAnalytics>();

    /// <summary>
    /// LevelSource has to be set before the first event is sent. A handler without it, and with no
    /// level scene loaded, logs an error instead of sending.
    /// </summary>
    private EventsHandler BuildEventsHandler(Level level)
    {
        var handler = new SceneObject("events").AddComponent<EventsHandler>();
        handler.LevelSource = level;
        return handler;
    }

    /// <summary>
    /// Takes the text exactly as written, so key order and number format count: a score of 42 would
    /// not match 42.0.
    /// </summary>
    private static string Parameters(JsonElement line) => line.GetProperty("parameters").GetRawText();

    /// <summary>The one line of this event in the service's file.</summary>
    private JsonElement Line(string service, string eventName) =>
        Assert.Single(SinkLines(service), l => l.GetProperty("event").GetString() == eventName);

    /// <summary>
    /// Mind the reward names: OnRewardedShown sends "rewarded_trigger", and "rewarded_shown" is
    /// sent on completion. The last row ignores the service argument and goes through the static
    /// ZelkFramework call.
    /// </summary>
    public static TheoryData<string, Action<ZelkAnalytics>, string, string> AdEvents => new()
    {
        { "ad_banner_shown", a => a.OnBannerRefresh(), "facebook", "{}" },
        { "ad_interstitial_shown", a => a.OnInterstitialShown(), "facebook", "{}" },
        { "rewarded_trigger", a => a.OnRewardedShown("second_chance"), "facebook", """{"placement":"second_chance"}""" },
        { "rewarded_shown", a => a.OnRewardedComplete("shop_extra_gem"), "facebook", """{"placement":"shop_extra_gem"}""" },
        { "JoinABTestPanel", _ => ZelkFramework.TrackFacebookEvent("JoinABTestPanel", new() { ["blue"] = true }), "facebook", """{"blue":true}""" },
    };

    [Theory]
    [MemberData(nameof(AdEvents))]
    public void Each_ad_and_test_event_lands_in_its_service_with_its_parameters(string eventName, Action<ZelkAnalytics> send, string service, string parameters)
    {
        BuildFramework();

        send(Analytics);

        Assert.Equal(parameters, Parameters(Line(service, eventName)));
    }

    [Fact]
    public void Starting_analytics_starts_every_service_and_stores_the_first_launch_once()
    {
        BuildFramework();
        ZelkLog.SetLogLevel(ZelkLogLevel.DEBUG);
        // Fixed before Init, because Init stores this moment as the first launch time.
        Clock.Now = new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

        Analytics.Init(true);
        Clock.Advance(TimeSpan.FromDays(2));
        // The second start comes two days later. The services are started again, but the stored
        // time must stay; overwriting it would give 20150 days instead of 20148.
        Analytics.Init(true);

        Assert.Equal([FacebookWrapper.ActivateAppEvent, FacebookWrapper.ActivateAppEvent], SinkEvents("facebook"));
        Assert.Equal([GameAnalyticsWrapper.InitializeEvent, GameAnalyticsWrapper.InitializeEvent], SinkEvents("gameanalytics"));
        Assert.Equal([TenjinWrapper.ConnectEvent, TenjinWrapper.ConnectEvent], SinkEvents("tenjin"));
        // 55 years and 12 hours after 1 January 1970, as a day count and a clock time.
        string expected = (new DateTime(2025, 3, 1, 12, 0, 0) - new DateTime(1970, 1, 1)).ToString("c", CultureInfo.InvariantCulture);
        // Pins the stored format, days.hours:minutes:seconds, apart from the service, so that a
        // wrong expectation cannot agree with a wrong result.
        Assert.Equal("20148.12:00:00", expected);
        Assert.Equal(expected, Prefs.GetString(ZelkAnalytics.FirstLaunchTimeKey));
        Assert.Single(Logged.Entries, e => e.Message.EndsWith("ZelkFramework/ZelkAnalytics: First Launch Time is set : " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_common_event_goes_to_both_services_and_the_log()
    {
        BuildFramework();

        ZelkFramework.TrackCommonEvent("tutorial_done");
        ZelkFramework.TrackFacebookEvent("shop_open", new() { ["tab"] = "skins" });
        // The numeric value is written beside the parameters as "value", not among them, which is
        // why it is read from the line itself below.
        Analytics.TrackFacebookEvent("gems", 12.5f, new() { ["source"] = "daily" });

        Assert.Equal("{}", Parameters(Line("facebook", "tutorial_done")));
        // Comparing the whole list also proves that the two Facebook events did not reach Tenjin.
        // Init is not called here, so no connect event comes first.
        Assert.Equal(["tutorial_done"], SinkEvents("tenjin"));
        Assert.Equal("""{"tab":"skins"}""", Parameters(Line("facebook", "shop_open")));
        Assert.Equal(12.5, Line("facebook", "gems").GetProperty("value").GetDouble());
        Assert.True(Logged.Contains(LogLevel.Info, "Tracking Common Event : tutorial_done"));
        Assert.True(Logged.Contains(LogLevel.Info, "Tracking Facebook Event : shop_open"));
    }

    /// <summary>
    /// Columns are the completion number, the hours since first launch and the milestones due.
    /// Limits are inclusive: the 10th completion at 24 hours still earns "10th_rewarded", at 30
    /// hours just the 48-hour one, and at 50 hours neither. The 20th has no limit, as 1000 hours
    /// shows, and an 11th completion is no milestone.
    /// </summary>
    public static TheoryData<int, double, string[]> Milestones => new()
    {
        { 10, 20, ["10th_rewarded", "10th_rv_first_48h"] },
        { 10, 24, ["10th_rewarded", "10th_rv_first_48h"] },
        { 10, 30, ["10th_rv_first_48h"] },
        { 10, 50, [] },
        { 15, 72, ["15th_rv_first_72h"] },
        { 15, 73, [] },
        { 20, 1000, ["20th_rewarded"] },
        { 11, 1, [] },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void Rewarded_completions_reach_their_milestones_within_their_time_limits(int completion, double hoursSinceFirstLaunch, string[] expected)
    {
        BuildFramework();
        Analytics.Init(true);
        // One less than the completion under test, since OnRewardedComplete raises the counter
        // itself: for the 10th, 9 is stored and 10 is expected afterwards. Init must run before
        // the clock advances, or the elapsed hours would be counted from the wrong moment.
        Prefs.SetInt(ZelkAnalytics.PrefsGameCount, completion - 1);
        Clock.Advance(TimeSpan.FromHours(hoursSinceFirstLaunch));

        Analytics.OnRewardedComplete("second_chance");

        Assert.Equal(completion, Prefs.GetInt(ZelkAnalytics.PrefsGameCount));
        // Init has already sent the activation event to Facebook, so it is filtered out here; for
        // Tenjin the matching connect event is expected as the first entry.
        Assert.Equal(["rewarded_shown", .. expected], SinkEvents("facebook").Where(e => e != FacebookWrapper.ActivateAppEvent));
        Assert.Equal([TenjinWrapper.ConnectEvent, .. expected], SinkEvents("tenjin"));
    }

    [Fact]
    public void An_unreadable_first_launch_time_skips_only_the_time_limited_milestones()
    {
        BuildFramework();
        // Not a time interval, so the hours since first launch cannot be worked out. The call that
        // raises 9 to 10 then sends no milestone, as both of that count are time-limited, while 19
        // to 20 still sends "20th_rewarded".
        Prefs.SetString(ZelkAnalytics.FirstLaunchTimeKey, "yesterday");
        Prefs.SetInt(ZelkAnalytics.PrefsGameCount, 9);
        Analytics.OnRewardedComplete("x");
        Prefs.SetInt(ZelkAnalytics.PrefsGameCount, 19);
        Analytics.OnRewardedComplete("x");

        Assert.Equal(["20th_rewarded"], SinkEvents("tenjin"));
        Assert.True(Logged.Contains(LogLevel.Error, "is not a time interval"));
    }

    [Fact]
    public void A_game_start_counts_and_a_game_end_sends_nothing()
    {
        BuildFramework();

        ZelkFramework.OnGameStarted();
        ZelkFramework.OnGameFinished(120);
        ZelkFramework.OnGameFinished(false, 10);

        // A game start raises the same stored counter as a rewarded completion, so the two add up
        // under this key.
        Assert.Equal(1, Prefs.GetInt(ZelkAnalytics.PrefsGameCount));
        Assert.Empty(SinkLines("facebook"));
    }

    // ---- level events ----

    [Fact]
    public void A_level_start_complete_and_fail_land_in_both_services_with_the_progression_string()
    {
        BuildFramework();
        // The event text is built from the level plus one, the scene id as it stands and the
        // repeat count: 4, 12 and 0 give "UserLevel5_Level12_0".
        var level = new Level { CurrentLevel = 4, LastPlayedLevel = 3, CurrentSceneId = 12, CurrentSceneRepeatCount = 0 };
        var events = BuildEventsHandler(level);

        events.SendLevelStartEvent();
        Clock.Advance(TimeSpan.FromSeconds(42.4));
        events.SendLevelCompleteEvent();
        level.CurrentLevel = 5;
        level.LastPlayedLevel = 4;
        level.CurrentSceneId = 3;
        level.CurrentSceneRepeatCount = 2;
        events.SendLevelStartEvent();
        Clock.Advance(TimeSpan.FromSeconds(7.5));
        events.SendLevelFailEvent();

        Assert.Equal(
        [
            """{"level":"UserLevel5_Level12_0"}""",
            """{"level":"UserLevel5_Level12_0"}""",
            """{"level":"UserLevel6_Level3_2"}""",
            """{"level":"UserLevel6_Level3_2"}""",
        ], SinkLines("facebook").Select(Parameters));
        Assert.Equal(["level_start", "level_complete", "level_start", "level_fail"], SinkEvents("facebook"));
        // A start carries no score. The other two carry the whole seconds since their start: 42.4
        // becomes 42 and 7.5 becomes 8.
        Assert.Equal(
        [
            """{"status":"Start","progression01":"UserLevel5_Level12_0"}""",
            """{"status":"Complete","progression01":"UserLevel5_Level12_0","score":42}""",
            """{"status":"Start","progression01":"UserLevel6_Level3_2"}""",
            """{"status":"Fail","progression01":"UserLevel6_Level3_2","score":8}""",
        ], SinkLines("gameanalytics").Select(Parameters));
    }

    [Fact]
    public void A_retry_sends_no_start_but_times_the_retry_from_its_own_start()
    {
        BuildFramework();
        var level = new Level { CurrentLevel = 2, LastPlayedLevel = 1, CurrentSceneId = 3 };
        var events = BuildEventsHandler(level);
        events.SendLevelStartEvent();
        // Makes the last played level equal to the current one, which is how the handler tells
        // that the next start is a retry.
        level.LastPlayedLevel = 2;
        Clock.Advance(TimeSpan.FromSeconds(100));
        events.SendLevelFailEvent();

        Clock.Advance(TimeSpan.FromSeconds(30));
        events.SendLevelStartEvent();
        Clock.Advance(TimeSpan.FromSeconds(20));
        events.SendLevelFailEvent();

        Assert.Equal(["level_start", "level_fail", "level_fail"], SinkEvents("facebook"));
        // The unsent start must still reset the timer. Had it not, the last score would be 100 +
        // 30 + 20 = 150 instead of 20.
        Assert.Equal(20, SinkLines("gameanalytics")[^1].GetProperty("parameters").GetProperty("score").GetInt32());
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. The -60 row turns the clock
    /// back a minute after the start, and the result is held at 0.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(3.49, 3)]
    [InlineData(-60, 0)]
    public void Elapsed_seconds_round_half_to_even_and_never_go_below_zero(double seconds, int expected)
    {
        BuildFramework();
        var events = BuildEventsHandler(new Level());
        events.SendLevelStartEvent();

        Clock.Advance(TimeSpan.FromSeconds(seconds));

        Assert.Equal(expected, events.elapsedSeconds);
    }

    [Fact]
    public void Without_player_data_or_a_level_scene_no_level_event_is_sent_and_the_fault_is_logged()
    {
        BuildFramework();
        // LevelSource is left unset and no game scene is loaded, so there is nowhere to read a
        // level from.
        var events = new SceneObject("events").AddComponent<EventsHandler>();

        events.SendLevelStartEvent();

        Assert.Empty(SinkLines("facebook"));
        Assert.True(Logged.Contains(LogLevel.Error, "the level being played cannot be told"));
    }

    [Fact]
    public void The_game_flow_reports_start_fail_retry_and_completion_of_the_level_it_plays()
    {
        BuildFramework();
        // The scene is loaded by name on the next line, so its builder must be registered first.
        GameSceneBuilder.Register(EngineRuntime.Current);
        EngineRuntime.Current.Scenes.Load(GameSceneBuilder.SceneName, LoadSceneMode.Additive);
        Frames(1);
        var manager = GameManager.Instance!;
        var scene = manager.LevelHandler!.CurrentLevel!;
        // Worked out before play, while the repeat count is 0. The fail, the retry and the
        // completion must all report this same text.
        string progression = $"UserLevel1_Level{scene.id}_0";

        manager.LevelStarted();
        Clock.Advance(TimeSpan.FromSeconds(12));
        manager.GameOver();
        manager.ReloadLevel();
        // ReloadLevel takes some frames and ends with a different GameManager. Waiting for another
        // instance, and then reading it again, keeps the retry from being sent to the old one.
        FramesUntil(() => GameManager.Instance is { } m && !ReferenceEquals(m, manager));
        manager = GameManager.Instance!;
        Frames(1);
        manager.LevelStarted(); // the retry
        Clock.Advance(TimeSpan.FromSeconds(30));
        manager.LevelCompleted();

        // The retry adds no second "level_start". The prefix filter leaves out Facebook events
        // that are not about levels.
        Assert.Equal(["level_start", "level_fail", "level_complete"], SinkEvents("facebook").Where(e => e.StartsWith("level", StringComparison.Ordinal)));
        Assert.All(SinkLines("facebook").Where(l => l.GetProperty("event").GetString()!.StartsWith("level", StringComparison.Ordinal)),
            l => Assert.Equal(progression, l.GetProperty("parameters").GetProperty("level").GetString()));
        Assert.Equal(
        [
            $$"""{"status":"Start","progression01":"{{progression}}"}""",
            $$"""{"status":"Fail","progression01":"{{progression}}","score":12}""",
            $$"""{"status":"Complete","progression01":"{{progression}}","score":30}""",
        ], SinkLines("gameanalytics").Select(Parameters));
        Assert.Equal(1, scene.RepeatCount); // counted after the report
    }
}
