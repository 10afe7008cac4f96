/*
 * Runs the remote configuration through whole game starts and checks which values end up in force.
 * A ControlledSource plays the server: it answers at once when given a document, later through
 * Answer, or not at all. A start first applies the document and A/B test kept in Prefs, then the
 * fetched document if it arrives before the timeout and is well formed. State that a start should
 * find must therefore be stored before BuildFramework, and Restart separates two starts within one
 * test. BuiltInWith and Document produce the documents by changing single keys of the built-in
 * one.
 */
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Randomness;
using Highbar.Engine.Services;
using Highbar.Engine.Storage;
using ZelkGames.Framework;
using ZelkGames.Framework.Config;

namespace Highbar.Game.Tests.framework.config;

public class ZelkRemoteConfigTests : FrameworkTest
{
    /// <summary>
    /// The two tests override different keys, so the changed values show which one was joined.
    /// </summary>
    private const string TwoTests = """{"blue":{"ThemeIndex":5,"IsRetractable":false},"fast":{"HoldingTimeScale":0.5}}""";

    private ZelkRemoteConfig Service => ZelkServices.GetService<ZelkRemoteConfig>();

    /// <summary>One start of the game whose fetch answers at once with <paramref name="fetched"/>.</summary>
    private RemoteConfigClass StartWithFetched(string fetched)
    {
        BuildFramework(new ControlledSource { Document = fetched });
        // The values are read after this wait, so callers see the result of the fetch and not
        // those the start began with.
        StartAndWaitUntilReady();
        return ZelkFramework.RemoteConfig;
    }

    /// <summary>
    /// These are the defaults for keys absent from a document that is otherwise usable. They can
    /// differ from the built-in document: ThemeIndex is 1 there but 0 when left out.
    /// </summary>
    public static TheoryData<string, Func<RemoteConfigClass, object>, object> MissingKeys => new()
    {
        { "ThemeIndex", c => c.ThemeIndex, 0 },
        { "is_generating_zelk", c => c.IsGeneratingZelk, false },
        { "IsRetractable", c => c.IsRetractable, true },
        { "first_interstitial_time", c => c.TimeBeforeFirstInterstitial, 10 },
        { "HoldingTimeScale", c => c.HoldingTimeScale, 0.8f },
        { "helpingHandMultiplier", c => c.HelpingHandMultiplier, 1f },
    };

    [Theory]
    [MemberData(nameof(MissingKeys))]
    public void A_key_left_out_of_the_document_takes_its_own_default_not_the_built_in_value(string key, Func<RemoteConfigClass, object> field, object expected)
    {
        // A null here removes the key from the document altogether.
        var config = StartWithFetched(Document(BuiltInWith((key, null))));

        Assert.Equal(expected, field(config));
    }

    [Fact]
    public void A_fetched_document_is_applied_with_every_kind_of_value()
    {
        // The values are pieces of raw JSON, so a string brings its own quotes. HoldingTimeScale
        // is given as the integer 1 to show that a float field accepts it.
        var config = StartWithFetched(Document(BuiltInWith(
            ("first_interstitial_time", "25"), ("IsRetractable", "false"), ("HoldingTimeScale", "1"),
            ("characterSkinSetupId", "\"Winter\""), ("LevelSetupIndex", "2"), ("helpingHandMultiplier", "1.5"))));

        Assert.Equal(25, config.TimeBeforeFirstInterstitial);
        Assert.False(config.IsRetractable);
        Assert.Equal(1f, config.HoldingTimeScale);
        Assert.Equal("Winter", config.CharacterSkinSetupId);
        Assert.Equal(2, config.LevelSetupIndex);
        Assert.Equal(1.5f, config.HelpingHandMultiplier);
        // The fetched text is kept unchanged, because the next start begins from it.
        Assert.Equal(Document(BuiltInWith(
            ("first_interstitial_time", "25"), ("IsRetractable", "false"), ("HoldingTimeScale", "1"),
            ("characterSkinSetupId", "\"Winter\""), ("LevelSetupIndex", "2"), ("helpingHandMultiplier", "1.5"))), ZelkRemoteConfig.LastFetchedConfig);
    }

    // ---- A/B tests ----

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void With_the_filter_at_0_no_new_user_joins_and_at_100_every_one_does(int seed)
    {
        Rng.ReSeed(seed);
        StartWithFetched(Document(BuiltInWith(("abTestsFilter", "0")), TwoTests));
        Assert.Equal("", ABHandler.ABTestKey);
        // Being turned away by the filter also uses up the user's newness, so a later start would
        // not consider them again. That is why the flag is deleted before the second half.
        Assert.False(ABHandler.isNewUser);
        Assert.DoesNotContain(ABHandler.JoinEventName, SinkEvents("facebook"));

        Restart();
        Clock.Advance(TimeSpan.FromHours(4)); // past the cache expiry: the next fetch reaches the source
        Prefs.DeleteKey(ABHandler.IsNewUserKey); // a new user again
        // The same seed as in the first half, so the different outcome comes from the filter and
        // not from the draw.
        Rng.ReSeed(seed);
        var config = StartWithFetched(Document(BuiltInWith(("abTestsFilter", "100")), TwoTests));

        // Which test is drawn depends on the seed, so both are accepted and the overrides of the
        // drawn one are checked.
        string key = ABHandler.ABTestKey;
        Assert.Contains(key, new[] { "blue", "fast" });
        Assert.False(ABHandler.isNewUser);
        if (key == "blue")
        {
            Assert.Equal(5, config.ThemeIndex);
            Assert.False(config.IsRetractable);
            Assert.Equal("""{"ThemeIndex":5,"IsRetractable":false}""", ABHandler.ABTestValue);
        }
        else Assert.Equal(0.5f, config.HoldingTimeScale);

        // The join event names the test in its parameter key, with the value true.
        var join = Assert.Single(SinkLines("facebook"), l => l.GetProperty("event").GetString() == ABHandler.JoinEventName);
        Assert.True(join.GetProperty("parameters").GetProperty(key).GetBoolean());
    }

    [Fact]
    public void A_new_user_is_not_considered_while_there_are_no_tests()
    {
        StartWithFetched(Document(BuiltInWith(("abTestsFilter", "100"))));

        // Unlike a user turned away by the filter, this one stays new, as there was nothing to
        // decide on.
        Assert.True(ABHandler.isNewUser);
        Assert.Equal("", ABHandler.ABTestKey);
    }

    [Fact]
    public void A_stored_test_is_applied_from_memory_at_start_and_dropped_when_the_fresh_document_lacks_it()
    {
        // A user who joined a test in an earlier run. All of this must be stored before the start,
        // which reads it without waiting for the source.
        ABHandler.isNewUser = false;
        ABHandler.ABTestKey = "gone";
        ABHandler.ABTestValue = """{"ThemeIndex":7,"LevelSetupIndex":3}""";
        ZelkRemoteConfig.LastFetchedConfig = Document(BuiltInWith());
        var source = new ControlledSource();
        BuildFramework(source);

        ZelkFramework.StartGDPR();
        // The source has not answered yet, so these values can only come from the stored test laid
        // over the stored document.
        Assert.Equal(7, ZelkFramework.RemoteConfig.ThemeIndex);
        Assert.Equal(3, ZelkFramework.RemoteConfig.LevelSetupIndex);

        // The fresh document no longer has "gone". The user is not new and so does not join
        // "other" either: ThemeIndex becomes 2, not 9, and LevelSetupIndex falls back from 3 to 0.
        source.Answer(Document(BuiltInWith(("ThemeIndex", "2")), """{"other":{"ThemeIndex":9}}"""));
        FramesUntil(() => ZelkFramework.IsGameReadyToStart);

        Assert.Equal(2, ZelkFramework.RemoteConfig.ThemeIndex);
        Assert.Equal(0, ZelkFramework.RemoteConfig.LevelSetupIndex);
        Assert.Equal("", ABHandler.ABTestKey);
        Assert.Equal("", ABHandler.ABTestValue);
    }

    [Fact]
    public void Forcing_a_test_applies_its_overrides_at_once_and_clearing_forgets_it()
    {
        StartWithFetched(Document(BuiltInWith(), TwoTests));

        Assert.Equal(["blue", "fast"], ZelkFramework.GetABList());
        ZelkFramework.ForceUserToJoinABTest("blue");
        Assert.Equal("blue", ZelkFramework.GetCurrentABTestKey());
        Assert.Equal(5, ZelkFramework.RemoteConfig.ThemeIndex);

        // An unknown name is logged and leaves the current test in place.
        ZelkFramework.ForceUserToJoinABTest("nonexistent");
        Assert.Equal("blue", ZelkFramework.GetCurrentABTestKey());
        Assert.True(Logged.Contains(LogLevel.Error, "There is no AB Test nonexistent to join."));

        ZelkFramework.ClearABTest();
        Assert.Equal("", ZelkFramework.GetCurrentABTestKey());
    }

    // ---- fetch and timeout ----

    [Fact]
    public void A_fetch_after_the_timeout_changes_nothing_now_and_is_used_at_the_next_start()
    {
        var source = new ControlledSource();
        BuildFramework(source);
        ZelkFramework.StartGDPR();
        // Long enough for the timeout to pass with no answer, after which the game may start on
        // the values it has.
        Seconds(12.1);
        Assert.True(ZelkFramework.IsGameReadyToStart);

        source.Answer(Document(BuiltInWith(("ThemeIndex", "5"))));
        // Readiness is already true, so the log line is the sign that the late answer was handled.
        FramesUntil(() => Logged.Contains(LogLevel.Info, "Completed by Fetch but Game is already started!"));
        Assert.Equal(1, ZelkFramework.RemoteConfig.ThemeIndex);

        Restart();
        BuildFramework(new ControlledSource()); // the next start's fetch never answers
        ZelkFramework.StartGDPR();
        // Read before this start's own timeout, so the 5 comes from the late document that was
        // stored without being applied.
        Assert.Equal(5, ZelkFramework.RemoteConfig.ThemeIndex);
        Seconds(12.1);
        Assert.True(ZelkFramework.IsGameReadyToStart);
        Assert.Equal(5, ZelkFramework.RemoteConfig.ThemeIndex);
    }

    [Fact]
    public void A_timeout_after_the_fetch_only_logs()
    {
        // The reverse order: the fetch finishes the start, and the timeout that runs out later
        // must not touch the values.
        StartWithFetched(Document(BuiltInWith(("ThemeIndex", "3"))));

        Seconds(12.1);

        Assert.True(Logged.Contains(LogLevel.Info, "Completed by Timeout but Game is already fetched!"));
        Assert.Equal(3, ZelkFramework.RemoteConfig.ThemeIndex);
    }

    [Fact]
    public void A_fetch_younger_than_three_hours_is_reused_at_the_next_start()
    {
        StartWithFetched(Document(BuiltInWith(("ThemeIndex", "4"))));
        Restart();
        Clock.Advance(TimeSpan.FromHours(2));
        // Holds a different value, so an unwanted fetch would show both as a read and as a 6 in
        // place of the 4.
        var second = new ControlledSource { Document = Document(BuiltInWith(("ThemeIndex", "6"))) };
        BuildFramework(second);
        StartAndWaitUntilReady();

        Assert.Equal(0, second.Reads);
        Assert.Equal(4, ZelkFramework.RemoteConfig.ThemeIndex);
    }

    // ---- malformed documents ----

    public static TheoryData<string, string, string> MalformedDocuments => new()
    {
        { "not JSON", "{ DefaultValues: ", "not JSON" },
        { "not an object", "[1, 2]", "not a JSON object" },
        { "no DefaultValues", """{"ABTests":{}}""", "no \"DefaultValues\" object" },
        { "no ABTests", """{"DefaultValues":{"ThemeIndex":9}}""", "no \"ABTests\" object" },
        { "DefaultValues not an object", """{"DefaultValues":3,"ABTests":{}}""", "no \"DefaultValues\" object" },
    };

    /// <summary>
    /// A document is refused as a whole: the row without "ABTests" has a usable ThemeIndex of 9,
    /// yet the stored 4 stays. The first column serves as the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedDocuments))]
    public void A_malformed_fetched_document_keeps_the_running_values(string why, string fetched, string logged)
    {
        // Both values differ from the built-in 1 and 0, so falling back to the built-in document
        // would be noticed.
        ZelkRemoteConfig.LastFetchedConfig = Document(BuiltInWith(("ThemeIndex", "4"), ("LevelSetupIndex", "2")));

        var config = StartWithFetched(fetched);

        Assert.Equal(4, config.ThemeIndex);
        Assert.Equal(2, config.LevelSetupIndex);
        Assert.True(Logged.Contains(LogLevel.Warning, logged) || Logged.Contains(LogLevel.Error, logged), why);
        // The document the next start begins from is still the sound one.
        Assert.Equal(Document(BuiltInWith(("ThemeIndex", "4"), ("LevelSetupIndex", "2"))), ZelkRemoteConfig.LastFetchedConfig);
    }

    /// <summary>
    /// Integers must be written as such and fit 32 bits: 5.0 is refused although it is whole, and
    /// 99999999999 is above 2147483647. The text "null" is a JSON null, while the null in the last
    /// row removes the key, which for this string is an error and not a default.
    /// </summary>
    public static TheoryData<string, string, string> WrongKinds => new()
    {
        { "ThemeIndex", "\"three\"", "\"ThemeIndex\" must be a 32-bit integer, not string \"three\"" },
        { "ThemeIndex", "2.5", "\"ThemeIndex\" must be a 32-bit integer, not number 2.5" },
        { "ThemeIndex", "5.0", "\"ThemeIndex\" must be a 32-bit integer" },
        { "ThemeIndex", "99999999999", "\"ThemeIndex\" must be a 32-bit integer" },
        { "ThemeIndex", "null", "\"ThemeIndex\" must be a 32-bit integer, not null" },
        { "is_generating_zelk", "1", "\"is_generating_zelk\" must be true or false" },
        { "HoldingTimeScale", "\"fast\"", "\"HoldingTimeScale\" must be a number" },
        { "characterSkinSetupId", "7", "\"characterSkinSetupId\" must be a string" },
        { "characterSkinSetupId", null!, "\"characterSkinSetupId\" is missing" },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_value_of_the_wrong_kind_keeps_its_value_in_force_while_the_rest_apply(string key, string json, string logged)
    {
        ZelkRemoteConfig.LastFetchedConfig = Document(BuiltInWith(("ThemeIndex", "4"), ("HoldingTimeScale", "0.6"), ("characterSkinSetupId", "\"Winter\""), ("is_generating_zelk", "false")));

        // LevelSetupIndex is valid in all rows, and its 3 shows that one bad value does not hold
        // back the others.
        var config = StartWithFetched(Document(BuiltInWith((key, json), ("LevelSetupIndex", "3"))));

        Assert.Equal(3, config.LevelSetupIndex);
        Assert.True(Logged.Contains(LogLevel.Error, logged));
        switch (key)
        {
            case "ThemeIndex": Assert.Equal(4, config.ThemeIndex); break;
            case "is_generating_zelk": Assert.False(config.IsGeneratingZelk); break;
            case "HoldingTimeScale": Assert.Equal(0.6f, config.HoldingTimeScale); break;
            default: Assert.Equal("Winter", config.CharacterSkinSetupId); break;
        }
    }

    [Fact]
    public void An_unusable_stored_document_gives_way_to_the_built_in_one()
    {
        ZelkRemoteConfig.LastFetchedConfig = "{ broken";
        // This source never answers, so the values checked below come from the fallback and not
        // from a fetch.
        BuildFramework(new ControlledSource());

        ZelkFramework.StartGDPR();

        Assert.Equal(1, ZelkFramework.RemoteConfig.ThemeIndex);
        Assert.True(Logged.Contains(LogLevel.Error, "The document kept from the last run is unusable"));
    }

    [Fact]
    public void An_unusable_filter_leaves_the_user_new_and_outside_every_test()
    {
        StartWithFetched(Document(BuiltInWith(("abTestsFilter", "\"half\"")), TwoTests));

        // A filter that cannot be read decides nothing, so the user stays new, unlike with a
        // filter of 0.
        Assert.True(ABHandler.isNewUser);
        Assert.Equal("", ABHandler.ABTestKey);
        Assert.True(Logged.Contains(LogLevel.Error, "\"abTestsFilter\" must be an integer"));
    }

    [Fact]
    public void A_source_refused_by_the_settings_starts_the_game_after_the_timeout()
    {
        string content = Path.Combine(DataFolder, "content");
        Directory.CreateDirectory(Path.Combine(content, "framework"));
        File.WriteAllText(Path.Combine(content, ZelkFrameworkSettings.ContentPath), """{ "remoteConfigSource": "http://example.org/config.json" }""");
        // The content must be swapped before BuildFramework, which is called without a source here
        // and so takes the one named in the settings.
        Highbar.Engine.Core.EngineRuntime.Current.UseContent(new Highbar.Engine.Content.ContentLibrary(content));
        BuildFramework();

        ZelkFramework.StartGDPR();
        Seconds(12.1);

        Assert.True(ZelkFramework.IsGameReadyToStart);
        Assert.True(Logged.Contains(LogLevel.Error, "only https addresses are fetched"));
        // This content folder has no built-in document either: every value takes its default.
        Assert.Equal(0, ZelkFramework.RemoteConfig.ThemeIndex);
    }

    [Fact]
    public void The_shipped_source_is_the_built_in_document_file()
    {
        BuildFramework();

        StartAndWaitUntilReady();

        // The debug line is required only when debug logging is on, as it would not be recorded
        // otherwise.
        Assert.True(Logged.Contains(LogLevel.Debug, "remote config: fetched") || !Log.IsEnabled(LogLevel.Debug));
        Assert.Equal(1, ZelkFramework.RemoteConfig.ThemeIndex);
        Assert.Equal(ZelkRemoteConfig.DEFAULT_JSON, ZelkRemoteConfig.LastFetchedConfig);
        // Null means that the check found nothing to complain about.
        Assert.Null(RemoteConfigClient.CheckDocument(ZelkRemoteConfig.DEFAULT_JSON));
    }
}
