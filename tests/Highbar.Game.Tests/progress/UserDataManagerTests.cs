/*
 * Checks how the user data store reads, limits and writes the player's balance, scores, flags and
 * progress, using the real preference keys. Most tests seed Prefs first and then call Store(),
 * because the balance is read while the store is being set up. The best score is read later, in
 * the store's first frame, so score tests also call Frame() before using it. Store() builds an
 * event hub ahead of the store and notes each currency event in a shared list, which lets tests
 * compare both the content and the order of events.
 */
using System.Globalization;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;
using ZelkGames;

namespace Highbar.Game.Tests.progress;

public class UserDataManagerTests : GameTest
{
    /// <summary>
    /// Events in the order raised. Setting up a store already adds a balance line, so tests that
    /// look at later events clear the list first.
    /// </summary>
    private readonly List<string> heard = new();

    /// <summary>The hub and the store, wired as the game scene wires them, with every currency event noted.</summary>
    private UserDataManager Store(UserDataSettings? settings = null)
    {
        // The hub and its listeners must exist before the store, or the balance event raised
        // during set-up would go unheard. Numbers are written in the invariant culture so the
        // expected strings hold on any machine.
        var hub = new SceneObject("hub").AddComponent<EventDelegateManager>();
        hub.OnCurrencyUpdate += b => heard.Add($"balance {b.ToString(CultureInfo.InvariantCulture)}");
        hub.OnVisibleCurrencyUpdate += (d, instant) => heard.Add($"visible {d.ToString(CultureInfo.InvariantCulture)} {(instant ? "instant" : "animated")}");
        hub.OnCurrencyUpdateZelkFlow += (d, from) => heard.Add($"flow {d.ToString(CultureInfo.InvariantCulture)} {from?.SceneObject.Name}");
        UserDataManager data;
        // Start-up waits until this scope closes, so Configure has supplied the defaults by the
        // time the store looks for a balance.
        using (EngineRuntime.Current.Construct())
        {
            data = new SceneObject("store").AddComponent<UserDataManager>();
            if (settings is not null) data.Configure(settings);
        }
        return data;
    }

    [Fact]
    public void A_second_store_logs_the_duplicate_line_and_loses_its_component()
    {
        var first = Store();
        var other = new SceneObject("second store");
        // With no Construct scope the second store wakes inside AddComponent, so its error and
        // removal can be checked at once. Only the component goes; the scene object is still there
        // to be asked for it.
        other.AddComponent<UserDataManager>();

        Assert.True(Logged.Contains(LogLevel.Error, "Another instance of UserDataManager is already exist! Destroying self..."));
        Assert.Null(other.GetComponent<UserDataManager>());
        Assert.Same(first, UserDataManager.Instance);
        Assert.Same(Runtime.Scenes.Persistent, first.SceneObject.Scene);
    }

    [Fact]
    public void First_launch_is_a_new_user_with_the_default_balance_and_the_next_launch_is_not()
    {
        var data = Store(new UserDataSettings { DefaultCurrency = 150 });
        Assert.True(data.IsNewUser);
        Assert.Equal(1, Prefs.GetInt(UserDataManager.IsNewUserKey));
        Assert.Equal(150, data.Currency);
        Assert.Equal(new[] { "balance 150" }, heard);

        // Simulates a restart: the runtime is replaced, but the same preferences are carried over.
        // Without them the second store would find no data and count as another first launch.
        var store = Runtime.Preferences;
        EngineRuntime.Reset().UsePreferences(store);
        heard.Clear();
        var again = Store(new UserDataSettings { DefaultCurrency = 150 });
        Assert.False(again.IsNewUser);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(100.0)] // a non-zero default must not hide the older integer balance
    public void An_integer_balance_from_older_data_is_read(double defaultCurrency)
    {
        // The same key is used here with an integer, while the store keeps its balance as text.
        // The store must notice the integer before falling back to the default, then rewrite it as
        // "250".
        Prefs.SetInt(UserDataManager.CurrencyKey, 250);
        var data = Store(new UserDataSettings { DefaultCurrency = defaultCurrency });
        Assert.Equal(250, data.Currency);
        Assert.Equal("250", Prefs.GetString(UserDataManager.CurrencyKey, "")); // stored as text from now on
    }

    [Theory]
    [InlineData("12.5", 12.5)]
    [InlineData("0", 0.0)]
    [InlineData("1E+20", 1e20)]
    public void The_balance_text_round_trips(string stored, double expected)
    {
        Prefs.SetString(UserDataManager.CurrencyKey, stored);
        Assert.Equal(expected, Store().Currency);
    }

    [Fact]
    public void A_balance_written_in_the_machines_number_format_is_still_read()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // The culture must be changed before the store reads the text. Parsed by invariant
            // rules with group separators allowed, "12,5" would become 125 instead of 12.5. The
            // finally block restores the culture because later code on this thread would otherwise
            // format numbers the German way.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Prefs.SetString(UserDataManager.CurrencyKey, "12,5");
            var data = Store();
            Assert.Equal(12.5, data.Currency);
            Assert.Equal("12.5", Prefs.GetString(UserDataManager.CurrencyKey, ""));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_damaged_balance_is_reported_and_the_default_used()
    {
        Prefs.SetString(UserDataManager.CurrencyKey, "lots");
        var data = Store(new UserDataSettings { DefaultCurrency = 40 });
        Assert.Equal(40, data.Currency);
        Assert.True(Logged.Contains(LogLevel.Warning, "stored gem balance 'lots' is not a number"));
    }

    /// <summary>
    /// In the first row 20 - 30 would be -10, so the balance stops at 0, yet the visible event
    /// still carries the requested -30 and not the 20 actually taken. The set type picks the second
    /// event: animated, instant or flow.
    /// </summary>
    public static TheoryData<double, double, CurrencySetType, double, string[]> BalanceChanges => new()
    {
        // start, amount added, how shown, balance after, events in order
        { 20, -30, CurrencySetType.Animated, 0, new[] { "balance 0", "visible -30 animated" } },
        { 10, 5, CurrencySetType.Instant, 15, new[] { "balance 15", "visible 5 instant" } },
        { 10, 5, CurrencySetType.ZelkFlow, 15, new[] { "balance 15", "flow 5 from" } },
    };

    [Theory]
    [MemberData(nameof(BalanceChanges))]
    public void A_balance_change_is_stored_first_and_raises_each_currency_event_once(
        double start, double amount, CurrencySetType type, double after, string[] events)
    {
        Prefs.SetString(UserDataManager.CurrencyKey, start.ToString(CultureInfo.InvariantCulture));
        var data = Store();
        // Drops the balance event from set-up, leaving only what AddCurrency raises. The flow
        // event also reports the name of the transform passed in, hence the object called "from".
        heard.Clear();
        var from = new SceneObject("from").Transform;

        Assert.Equal(after, data.AddCurrency(amount, type, from));
        Assert.Equal(events, heard);
        Assert.Equal(after.ToString(CultureInfo.InvariantCulture), Prefs.GetString(UserDataManager.CurrencyKey, ""));
    }

    [Fact]
    public void Without_a_hub_the_balance_still_changes()
    {
        // Built directly instead of through Store(), so no hub exists to receive events; the
        // change must not depend on one.
        var data = new SceneObject("store").AddComponent<UserDataManager>();
        Assert.Equal(7, data.SetCurrency(7, CurrencySetType.Animated, null));
        Assert.Equal(7, data.Currency);
    }

    [Fact]
    public void A_new_score_sets_the_last_score_and_beats_the_best_only_when_not_lower()
    {
        // Seeded before the first frame, since that is when the store loads it. An equal score of
        // 300 counts as a new best, while 120 replaces only the last score, both in the store and
        // in Prefs.
        Prefs.SetFloat(UserDataManager.HighScoreKey, 300);
        var data = Store();
        Frame(); // the best score is read when the store starts

        Assert.Equal(300, data.HighScore);
        Assert.True(data.AddNewScore(300));
        Assert.False(data.AddNewScore(120));
        Assert.Equal(120, data.LastScore);
        Assert.Equal(120, Prefs.GetFloat(UserDataManager.LastScoreKey));
        Assert.Equal(300, Prefs.GetFloat(UserDataManager.HighScoreKey));
        Assert.True(data.AddNewScore(450));
        Assert.Equal(450, Prefs.GetFloat(UserDataManager.HighScoreKey));

        // The reset clears the value held by the store but leaves the saved 450 in Prefs.
        data.ResetHighScore();
        Assert.Equal(0, data.HighScore);
        Assert.Equal(450, Prefs.GetFloat(UserDataManager.HighScoreKey));
    }

    [Fact]
    public void Without_a_stored_best_the_configured_default_is_the_best()
    {
        var data = Store(new UserDataSettings { DefaultHighscore = 75 });
        Frame();
        Assert.Equal(75, data.HighScore);
        Assert.False(data.AddNewScore(74));
    }

    [Fact]
    public void Absent_keys_read_their_defaults()
    {
        // Nothing is seeded, so each getter falls back to its own default. LastPlayedLevel gives
        // -1, which keeps "none played" apart from level 0, and second chance is the one flag here
        // that defaults to true.
        var data = Store();
        Assert.Equal(0, data.CurrentLevel);
        Assert.Equal(-1, data.LastPlayedLevel);
        Assert.Equal(0, data.TutorialState);
        Assert.Equal("Default", data.SelectedCharacterSkin);
        Assert.Equal(0, data.LevelOverride);
        Assert.Equal(64800, data.DailyRewardOverride);
        Assert.Equal(0, data.LastScore);
        Assert.False(data.IsAllCharactersUnlocked);
        Assert.False(data.IsLevelOverride);
        Assert.True(data.IsSecondChanceEnabled);
        Assert.False(data.IsVideoMode);
        Assert.False(data.IsSpiderman);
        Assert.False(data.IsDailyRewardOverride);
        Assert.False(data.IsColorOverride);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void A_flag_is_set_only_when_its_stored_integer_is_exactly_one(int stored, bool expected)
    {
        var data = Store();
        // Written after the store was set up, so the getters must read Prefs when asked and not a
        // copy taken earlier. One flag defaults to true and the other to false, which shows that a
        // stored 0, 2 or -1 gives false whatever the default is.
        Prefs.SetInt(UserDataManager.IsSecondChanceEnabledKey, stored);
        Prefs.SetInt(UserDataManager.IsVideoModeKey, stored);
        Assert.Equal(expected, data.IsSecondChanceEnabled);
        Assert.Equal(expected, data.IsVideoMode);
    }

    [Fact]
    public void Writes_reach_the_store_under_their_keys()
    {
        var data = Store();
        data.CurrentLevel = 6;
        data.LastScore = 12.5f;
        data.LastPlayedLevel = 5;
        data.TutorialState = 2;
        data.SelectedCharacterSkin = "Ninja";
        data.IsLevelOverride = true;
        data.IsSpiderman = false;

        // The keys are spelled out instead of taken from the constants, so changing a constant,
        // which would cut players off from saved data, fails here. TutorialState is saved under
        // "TutorialProgress".
        Assert.Equal(6, Prefs.GetInt("CurrentLevel"));
        Assert.Equal(12.5f, Prefs.GetFloat("LastScore"));
        Assert.Equal(5, Prefs.GetInt("LastPlayedLevel"));
        Assert.Equal(2, Prefs.GetInt("TutorialProgress"));
        Assert.Equal("Ninja", Prefs.GetString("SelectedCharacterSkin"));
        Assert.Equal(1, Prefs.GetInt("IsLevelOverride"));
        // The fallback of -5 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("IsSpiderman", -5));
    }

    /// <summary>
    /// The results fit (10 - rank) / 9 held between 0 and 1: rank 4 gives 6 / 9, rank 0 gives 10 /
    /// 9 and is cut to 1, and rank 12 gives -2 / 9 and is raised to 0. With no rank stored the rate
    /// is 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(1, 1f)]
    [InlineData(4, 2f / 3f)]
    [InlineData(10, 0f)]
    [InlineData(0, 1f)]
    [InlineData(12, 0f)]
    public void Difficulty_rate_maps_the_last_rank_from_ten_to_one_onto_zero_to_one(int? rank, float expected)
    {
        var data = Store();
        if (rank is { } r) data.SetLastRanking(r);
        Assert.Equal(expected, data.GetDifficultyRate(), 5);
    }

    [Fact]
    public void Experience_points_stay_between_zero_and_three()
    {
        var data = Store();
        data.AddExpPoint(2f);
        // 2 + 2 would be 4, so the saved value stops at 3; taking 5 from that would give -2, so it
        // stops at 0.
        data.AddExpPoint(2f);
        Assert.Equal(3f, Prefs.GetFloat(UserDataManager.ExpPointKey));
        data.AddExpPoint(-5f);
        Assert.Equal(0f, Prefs.GetFloat(UserDataManager.ExpPointKey));
    }

    [Theory]
    [InlineData(2999f, 1000, 2)]
    [InlineData(3000f, 1000, 3)]
    [InlineData(500f, 0, 0)] // a store configured without a step gives level 0 rather than failing
    public void Level_for_points_is_the_floor_of_the_best_over_the_step(float best, int step, int expected)
    {
        Prefs.SetFloat(UserDataManager.HighScoreKey, best);
        var data = Store();
        // The step is set before the frame that loads the best score, and the level is worked out
        // from both: 2999 / 1000 is 2.999, which floors to 2.
        data.PointPerLevel = step;
        Frame();
        Assert.Equal(expected, data.GetLevelForPoint());
    }
}
