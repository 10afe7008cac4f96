/*
 * Drives the framework's start-up chain with recording services and checks its order, its time
 * limit and that it runs once, then covers time away from the game, banner notifications, settings
 * and fallback values. WireChain registers recorders that share one ChainRecorder, so its Steps
 * list gives the order across services. A chain test builds the framework, calls StartGDPR,
 * invokes SettleConsent if a consent service was added, and runs frames until IsGameReadyToStart.
 * Services and handlers are put in place before StartGDPR, since consent is asked for within that
 * call.
 */
using System.Globalization;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;
using ZelkGames.Framework;
using ZelkGames.Framework.Analytics;
using ZelkGames.Framework.Config;

namespace Highbar.Game.Tests.framework;

public class ZelkFrameworkTests : FrameworkTest
{
    /// <summary>Notes every step of the chain in one list, so the order can be read back.</summary>
    private sealed class ChainRecorder
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// Null until the chain has called the consent service's Init; invoking it plays the
        /// player's answer.
        /// </summary>
        public Action? SettleConsent;
    }

    private sealed class RecordingConsent(ChainRecorder recorder) : IConsentService
    {
        public void Init(Action onConsentCallback)
        {
            recorder.Steps.Add("consent asked");
            // The callback is kept instead of called, which holds the chain at consent until the
            // test releases it. The step is noted before the callback, because the callback may
            // run later steps at once and they would otherwise be listed first.
            recorder.SettleConsent = () =>
            {
                recorder.Steps.Add("consent settled");
                onConsentCallback();
            };
        }
    }

    private sealed class RecordingAds(ChainRecorder recorder) : IAdService
    {
        public AdUnitDetails? Units;
        public int Interstitials;
        public void Init(AdUnitDetails adUnitDetails)
        {
            Units = adUnitDetails;
            recorder.Steps.Add("ads init");
        }
        public void SetConsent(bool consent) => recorder.Steps.Add($"ads consent {consent}");
        public void ShowBanner() => recorder.Steps.Add("ads banner");
        public void ShowInterstitial(Action? onComplete)
        {
            Interstitials++;
            recorder.Steps.Add("ads interstitial");
            // Completes immediately, so a caller that waits for the ad to end is not held up; a
            // null callback is allowed.
            onComplete?.Invoke();
        }
    }

    private sealed class RecordingAnalytics(ChainRecorder recorder) : ZelkAnalytics
    {
        public override void Init(bool consent)
        {
            recorder.Steps.Add($"analytics init {consent}");
            base.Init(consent);
        }
    }

    private sealed class RecordingRemoteConfig(ChainRecorder recorder, ControlledSource source) : ZelkRemoteConfig(source)
    {
        public override void Init(bool consent, Action onComplete)
        {
            recorder.Steps.Add($"remote config init {consent}");
            // Wraps the completion so that this step is noted before the chain moves on, while the
            // base class still does the real reading of the source.
            base.Init(consent, () =>
            {
                recorder.Steps.Add("remote config complete");
                onComplete();
            });
        }
    }

    /// <summary>
    /// Adds the services after the framework object exists but before the chain is started. The
    /// explicit type arguments hand the recorders over as the service type, not as their private
    /// classes.
    /// </summary>
    private ChainRecorder WireChain(ControlledSource source, out ZelkFramework framework, out RecordingAds ads)
    {
        var recorder = new ChainRecorder();
        framework = BuildFramework(remoteConfig: new RecordingRemoteConfig(recorder, source));
        ZelkServices.AddService<IConsentService>(new RecordingConsent(recorder));
        ads = new RecordingAds(recorder);
        ZelkServices.AddService<IAdService>(ads);
        ZelkServices.AddService<ZelkAnalytics>(new RecordingAnalytics(recorder));
        framework.toolsToGenerateAfterGDPR = new Template("tools", o => recorder.Steps.Add($"tools built under {o.Transform.Parent?.SceneObject.Name}"));
        // The flag is read when the object is built, not when the template is made, so the step
        // records the state of the chain at that moment.
        framework.objectToInitOnReady = new Template("ready object", o => recorder.Steps.Add($"ready object built, ready {ZelkFramework.IsGameReadyToStart}"));
        ZelkFramework.OnLoadingCompleted += () => recorder.Steps.Add($"loading completed, ready {ZelkFramework.IsGameReadyToStart}");
        return recorder;
    }

    [Fact]
    public void The_chain_runs_consent_then_analytics_and_remote_configuration_then_ads_then_ready()
    {
        // The source answers at once, so consent is the only thing that can hold the chain up.
        var recorder = WireChain(new ControlledSource { Document = Document(BuiltInWith()) }, out _, out var ads);

        ZelkFramework.StartGDPR();
        Frames(30);

        // Nothing past consent moves until the player has settled it.
        Assert.Equal(["consent asked"], recorder.Steps);
        Assert.False(ZelkFramework.IsGameReadyToStart);

        recorder.SettleConsent!();
        FramesUntil(() => ZelkFramework.IsGameReadyToStart);

        // Note the last two steps: the ready object is built while IsGameReadyToStart is still
        // false, and the flag turns true before OnLoadingCompleted is raised. Code run while that
        // object is built cannot rely on the flag.
        Assert.Equal(
        [
            "consent asked",
            "consent settled",
            "tools built under ZelkFramework",
            "analytics init True",
            "remote config init True",
            "remote config complete",
            "ads init",
            "ads consent True",
            "ads banner",
            "ready object built, ready False",
            "loading completed, ready True",
        ], recorder.Steps);
        Assert.Equal("highbar-banner", ads.Units!.BannerAdUnit);
    }

    [Fact]
    public void The_chain_runs_once_however_often_it_is_asked_for()
    {
        var recorder = WireChain(new ControlledSource { Document = Document(BuiltInWith()) }, out _, out _);
        ZelkFramework.StartGDPR();
        // No frame has run since StartGDPR, so this works only because consent is asked for inside
        // that call; otherwise SettleConsent would still be null.
        recorder.SettleConsent!();
        FramesUntil(() => ZelkFramework.IsGameReadyToStart);

        ZelkFramework.StartGDPR(); // a splash screen created after the chain ended
        // 780 frames, or 13 seconds at 60 frames a second, go past the 12-second limit, so a
        // leftover timeout or a second chain would show up as a repeated step.
        Frames(60 * 13);

        // Single with a condition fails on no match as well as on two, so this also proves the
        // step happened.
        Assert.Single(recorder.Steps, s => s == "consent asked");
        Assert.Single(recorder.Steps, s => s.StartsWith("loading completed", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_consent_or_ad_services_the_chain_passes_over_their_steps()
    {
        BuildFramework(new ControlledSource { Document = Document(BuiltInWith()) });
        int completed = 0;
        ZelkFramework.OnLoadingCompleted += () => completed++;

        StartAndWaitUntilReady();

        Assert.Equal(1, completed);
        // Shows that the steps after consent were carried out, not merely that the ready flag was
        // set.
        Assert.True(FacebookWrapper.IsInitialized);
    }

    /// <summary>
    /// With a time scale of 0 game time stands still, so the chain can only finish if the limit is
    /// measured in unscaled time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_first_run_whose_source_never_answers_starts_after_12_seconds_of_real_time_with_the_built_in_values(float timeScale)
    {
        // With no Document set, the read waits on a task that nothing here completes.
        BuildFramework(new ControlledSource());
        Time.TimeScale = timeScale;

        ZelkFramework.StartGDPR();
        // 11.9 seconds stops just short of the limit, and the further 0.2 makes 12.1, just past
        // it.
        Seconds(11.9);
        Assert.False(ZelkFramework.IsGameReadyToStart);
        Seconds(0.2);

        Assert.True(ZelkFramework.IsGameReadyToStart);
        Assert.True(Logged.Contains(LogLevel.Info, "Completed by Timeout!"));
        var config = ZelkFramework.RemoteConfig;
        // A theme of 1 tells the built-in values from the plain defaults, where it is 0.
        Assert.Equal(1, config.ThemeIndex);
        Assert.True(config.IsGeneratingZelk);
        Assert.Equal("Default", config.CharacterSkinSetupId);
        Assert.Equal(0.8f, config.HoldingTimeScale);
    }

    private sealed class EarlyStarter : Highbar.Engine.Core.Component
    {
        protected override void OnCreate() => ZelkFramework.StartGDPR();
    }

    [Fact]
    public void A_chain_asked_for_by_an_object_built_before_the_framework_starts_once_the_framework_is_created()
    {
        using (EngineRuntime.Current.Construct())
        {
            // The splash object comes first, so its request is made before there is a framework to
            // serve it and has to be remembered until one is created.
            new SceneObject("splash").AddComponent<EarlyStarter>();
            new SceneObject("ZelkFramework").AddComponent<ZelkFramework>();
        }

        FramesUntil(() => ZelkFramework.IsGameReadyToStart); // the shipped source: the built-in file

        Assert.True(FacebookWrapper.IsInitialized);
    }

    [Fact]
    public void Invoke_after_waits_game_time()
    {
        BuildFramework();
        bool called = false;
        // At half speed one second of game time takes two real seconds: 1.5 real seconds give
        // 0.75, and 0.6 more bring it to 1.05.
        Time.TimeScale = 0.5f;

        ZelkFramework.InvokeAfter(() => called = true, 1f);
        Seconds(1.5);
        Assert.False(called);
        Seconds(0.6);

        Assert.True(called);
    }

    // ---- time away from the game ----

    public static TheoryData<string, double, bool> TimesAway => new()
    {
        { "a short break", 30, false },
        { "exactly 90 s", 90, false },
        { "90.9 s counts as 90", 90.9, false },
        { "91 s", 91, true },
        { "an hour", 3600, true },
        { "clock set back", -600, false },
    };

    [Theory]
    [MemberData(nameof(TimesAway))]
    public void Coming_back_after_more_than_90_seconds_asks_for_an_interstitial(string why, double secondsAway, bool asked)
    {
        var recorder = WireChain(new ControlledSource { Document = Document(BuiltInWith()) }, out _, out var ads);

        // Pausing stores the time stamp and resuming measures from it. The chain is never started
        // here, so the request for an ad does not depend on it.
        EngineRuntime.Current.SetPaused(true);
        // The clock moves only by hand, so the time away is exactly the case's value; fractions
        // are dropped before the comparison, which is why 90.9 is not over the limit.
        Clock.Advance(TimeSpan.FromSeconds(secondsAway));
        EngineRuntime.Current.SetPaused(false);

        Assert.True(asked == (ads.Interstitials == 1), why);
        // Pins the exact number, so a second request would fail whichever result the case expects.
        Assert.Equal(asked ? 1 : 0, recorder.Steps.Count(s => s == "ads interstitial"));
    }

    [Fact]
    public void The_off_game_time_stamp_is_stored_as_a_file_time_and_read_back_in_the_next_run()
    {
        BuildFramework();
        EngineRuntime.Current.SetPaused(true);
        // A file time is a 64-bit count, too large for an int preference, so it is kept as
        // culture-independent text.
        Assert.Equal(Clock.Now.UtcDateTime.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture), Prefs.GetString(ZelkFramework.TimestampKey));

        Restart();
        var framework = BuildFramework();
        var ads = new RecordingAds(new ChainRecorder());
        ZelkServices.AddService<IAdService>(ads);
        Clock.Advance(TimeSpan.FromMinutes(5));
        // The clock was moved after the framework was built, so the elapsed time must be worked
        // out when it is read.
        Assert.Equal(300, framework.offGameElapsedSeconds);
        // This pause overwrites the old stamp with the present time, so the resume right after it
        // sees no time away and the earlier five minutes bring no ad.
        EngineRuntime.Current.SetPaused(true);
        EngineRuntime.Current.SetPaused(false);
        Assert.Equal(0, ads.Interstitials);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a number")]
    [InlineData("-5")]
    public void A_first_start_or_an_unreadable_time_stamp_counts_as_no_time_away(string stored)
    {
        // The empty case writes nothing, leaving the key absent as on a first start. "-5" does
        // parse as a number, yet must count as no time away too.
        if (stored.Length > 0) Prefs.SetString(ZelkFramework.TimestampKey, stored);
        var framework = BuildFramework();

        Assert.Equal(0, framework.offGameElapsedSeconds);
    }

    // ---- ad notifications ----

    [Fact]
    public void Banner_notifications_update_the_state_before_the_game_hears_of_them()
    {
        var seen = new List<string>();
        // The handlers read the shared state while being notified, so a raise that notified before
        // updating would record the old values.
        ZelkFramework.OnBannerLoaded += h => seen.Add($"loaded {h} {ZelkFramework.IsBannerLoaded} {ZelkFramework.BannerHeight}");
        ZelkFramework.OnBannerFailed += () => seen.Add($"failed {ZelkFramework.IsBannerLoaded}");

        ZelkFramework.RaiseBannerLoaded(150);
        ZelkFramework.RaiseBannerFailed();
        ZelkFramework.RaiseRewardedAvailabilityChanged(true); // nobody listens: nothing happens

        Assert.Equal(["loaded 150 True 150", "failed False"], seen);
    }

    // ---- settings ----

    [Fact]
    public void The_shipped_settings_load_under_their_resource_name()
    {
        BuildFramework();

        Assert.False(Logged.Contains(LogLevel.Error, ZelkFrameworkSettings.ResourceName));
        Assert.Equal("remote/game_config.json", ZelkFramework.Settings.RemoteConfigSource);
        Assert.True(ZelkFramework.Settings.IsEnabled);
    }

    [Fact]
    public void Broken_settings_are_reported_and_the_defaults_used()
    {
        string content = Path.Combine(DataFolder, "content");
        Directory.CreateDirectory(Path.Combine(content, "framework"));
        File.WriteAllText(Path.Combine(content, ZelkFrameworkSettings.ContentPath), """{ "isEnabled": true, "remoteConfigTimeLimitSeconds": -1, "colour": 3 }""");
        // Must come before BuildFramework, because the settings are loaded while the framework is
        // being built.
        EngineRuntime.Current.UseContent(new Highbar.Engine.Content.ContentLibrary(content));

        BuildFramework();

        Assert.True(Logged.Contains(LogLevel.Error, "ZelkFramework/ZelkFramework: Settings ZelkFrameworkSettingsAndroid"));
        // The broken file says true, so false here shows that it was rejected as a whole and not
        // merged with the defaults.
        Assert.False(ZelkFramework.Settings.IsEnabled);
    }

    [Fact]
    public void Without_a_remote_configuration_service_the_values_are_the_defaults_and_the_fault_is_logged()
    {
        // BuildFramework is not called, so no service is registered; the read still returns a
        // usable object and leaves a warning.
        var config = ZelkFramework.RemoteConfig;

        Assert.Equal(0, config.ThemeIndex);
        Assert.True(Logged.Contains(LogLevel.Warning, "RemoteConfig read with no remote configuration service"));
    }
}
