/*
 * Checks how a stored level number becomes the scene that is played. LevelSegment places the
 * number in its group of regular and bonus levels, LevelChoice picks the scene from a LevelSetup,
 * and RepeatCycle orders the repeatable levels once the list has been used up. LevelHandler joins
 * these with the stored level and the scene's segment. Later tests cover the repeat counters kept
 * in Prefs under each level's id, and the loading of setups from JSON. The Setup helper supplies
 * the list for many of the tests.
 */
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Randomness;
using Highbar.Engine.Storage;
using ZelkGames;

namespace Highbar.Game.Tests.game_flow.loading;

public class LevelChoiceTests : GameTest
{
    private static SceneField Level(string name, int id, bool canRepeat = true) => new() { sceneName = name, id = id, canRepeat = canRepeat };

    /// <summary>r00..r{n-1} with ids 1..n, the first <paramref name="fixedCount"/> not repeatable; b0..b2 as bonus levels.</summary>
    private static LevelSetup Setup(int regular = 20, int fixedCount = 10)
    {
        var levels = new List<SceneField>();
        // The index starts at 0 and the id at 1, so with the default counts r00 to r09 play once
        // and r10 to r19, ids 11 to 20, may repeat.
        for (int i = 0; i < regular; i++) levels.Add(Level($"r{i:00}", i + 1, i >= fixedCount));
        return new LevelSetup { Levels = levels, BonusLevels = [Level("b0", 100), Level("b1", 101), Level("b2", 102)] };
    }

    /// <summary>
    /// Takes the zero-based stored level and works out the bonus flag from that same number, so
    /// segment and choice cannot disagree.
    /// </summary>
    private static SceneField Choose(LevelSetup setup, int currentLevel, int perBonus = 4) =>
        LevelChoice.For(setup, currentLevel, perBonus, LevelSegment.For(currentLevel, perBonus).IsBonusLevel)!;

    /// <summary>
    /// Groups hold five levels. Level 24 is stored as 23: 23 / 5 = city 4, 23 % 5 = segment 3, and
    /// its index is 4 * 4 + 3 = 19. A bonus level uses the city as its index, so level 20 has index
    /// 3, which wraps over three bonus levels to b0.
    /// </summary>
    [Theory]
    // level number, segment index, level index, city index, bonus, the scene played
    [InlineData(1, 0, 0, 0, false, "r00")]
    [InlineData(2, 1, 1, 0, false, "r01")]
    [InlineData(3, 2, 2, 0, false, "r02")]
    [InlineData(4, 3, 3, 0, false, "r03")]
    [InlineData(5, 4, 0, 0, true, "b0")]
    [InlineData(6, 0, 4, 1, false, "r04")]
    [InlineData(9, 3, 7, 1, false, "r07")]
    [InlineData(10, 4, 1, 1, true, "b1")]
    [InlineData(15, 4, 2, 2, true, "b2")]
    [InlineData(20, 4, 3, 3, true, "b0")] // the bonus levels come round again
    [InlineData(24, 3, 19, 4, false, "r19")]
    public void With_four_levels_per_bonus_every_fifth_level_is_a_bonus_level(int number, int segment, int index, int city, bool bonus, string scene)
    {
        var place = LevelSegment.For(number - 1, 4);
        Assert.Equal(new LevelSegment(number, index, segment, city, bonus), place);
        Assert.Equal(scene, Choose(Setup(), number - 1).sceneName);
    }

    [Fact]
    public void Past_the_list_each_cycle_plays_every_repeatable_level_once_first_half_before_second()
    {
        var setup = Setup();
        var repeatable = setup.Levels.Where(l => l.canRepeat).ToList();
        for (int cycle = 0; cycle < 3; cycle++)
        {
            var played = new List<SceneField>();
            // Indexes 0 to 19 play the list itself, so cycle 0 covers 20 to 29, cycle 1 covers 30
            // to 39 and so on, ten plays for ten repeatable levels.
            for (int i = 20 + cycle * 10; i < 30 + cycle * 10; i++) played.Add(LevelChoice.RegularLevel(setup, i)!);

            // Sorting by id compares which levels were played and not their order, so a level
            // played twice or left out fails. The next line does the same for the first five
            // plays, which must be r10 to r14 in some order.
            Assert.Equal(repeatable.OrderBy(l => l.id), played.OrderBy(l => l.id));
            Assert.Equal(repeatable.Take(5).OrderBy(l => l.id), played.Take(5).OrderBy(l => l.id));
            Assert.Equal(RepeatCycle.Order(setup.Levels, cycle), played);
        }
        Assert.Equal(RepeatCycle.Order(setup.Levels, 0)[0], LevelChoice.RegularLevel(setup, 20));
    }

    [Fact]
    public void A_cycle_is_the_same_whatever_the_shared_random_stream_and_leaves_that_stream_alone()
    {
        var setup = Setup();
        Rng.ReSeed(1);
        var first = RepeatCycle.Order(setup.Levels, 4);
        float next = Rng.Value;

        // A different seed and one draw leave the shared stream in another place, and the order of
        // cycle 4 must still come out the same.
        Rng.ReSeed(987654);
        _ = Rng.Value;
        Assert.Equal(first, RepeatCycle.Order(setup.Levels, 4));

        Rng.ReSeed(1);
        _ = RepeatCycle.Order(setup.Levels, 4);
        Assert.Equal(next, Rng.Value);
        Assert.NotEqual(first, RepeatCycle.Order(setup.Levels, 5)); // cycles differ from each other
    }

    [Fact]
    public void A_list_without_repeatable_levels_cycles_through_all_of_them_rather_than_running_out()
    {
        var setup = Setup(regular: 4, fixedCount: 4);
        // The list ends at index 3, so indexes 4 to 11 make two cycles of four. Each of them has
        // to contain all four levels.
        var played = Enumerable.Range(4, 8).Select(i => LevelChoice.RegularLevel(setup, i)!.sceneName).ToList();
        Assert.Equal(setup.Levels.Select(l => l.sceneName).Order(), played.Take(4).Order());
        Assert.Equal(setup.Levels.Select(l => l.sceneName).Order(), played.Skip(4).Order());
    }

    [Fact]
    public void A_negative_stored_level_counts_as_the_first_level()
    {
        // A stored -1 is treated as 0 and not used in the division, where it would give a negative
        // index.
        Assert.Equal(LevelSegment.For(0, 4), LevelSegment.For(-1, 4));
        Assert.Equal("r00", Choose(Setup(), -1).sceneName);
    }

    [Fact]
    public void The_handler_chooses_from_the_stored_level_and_the_scene_fixed_segment()
    {
        // Stored 4 is level number 5, the first bonus level.
        Prefs.SetInt(UserDataManager.CurrentLevelKey, 4);
        LevelHandler handler;
        using (Runtime.Construct())
        {
            new SceneObject("store").AddComponent<UserDataManager>();
            new SceneObject("segment").AddComponent<LevelSegmentManager>();
            handler = new SceneObject("levels").AddComponent<LevelHandler>();
            handler.levelSetupList = [Setup()];
        }
        Assert.Equal("b0", handler.CurrentLevel!.sceneName);
        Assert.True(LevelSegmentManager.Instance!.IsBonusLevel);

        // Completion advances the stored level; the segment keeps the level it was built for.
        UserDataManager.Instance!.CurrentLevel = 5;
        Assert.True(LevelSegmentManager.Instance!.IsBonusLevel);
        // The stored 5 would now mean level 6, a regular one. The segment still says 5, so the
        // level just finished keeps counting as a bonus level while its end screen is chosen.
        Assert.Equal(5, LevelSegmentManager.Instance.LevelNumber);
    }

    /// <summary>
    /// The key is the id written as plain text, minus sign included, followed by the suffix.
    /// </summary>
    [Theory]
    [InlineData(7, "7LevelRepeatCount")]
    [InlineData(12, "12LevelRepeatCount")]
    [InlineData(-3, "-3LevelRepeatCount")]
    public void The_repeat_counter_is_kept_under_the_id_followed_by_the_suffix(int id, string key)
    {
        var field = Level("x", id);
        Assert.Equal(0, field.RepeatCount);
        field.RepeatCount = 2;
        Assert.Equal(2, Prefs.GetInt(key));
        // The count belongs to the id and not to the object, so another SceneField with id 7 reads
        // the same number. Two levels sharing an id would share their counter.
        Assert.Equal(2, Level("other scene object, same id", id).RepeatCount);
    }

    [Fact]
    public void Completing_the_level_with_id_7_three_times_stores_3_under_its_key()
    {
        var f = new GameFlowFixture();
        LevelHandler handler;
        using (Runtime.Construct())
        {
            handler = new SceneObject("levels").AddComponent<LevelHandler>();
            // One repeatable level: every regular level number plays it.
            handler.levelSetupList = [new LevelSetup { Levels = [Level("seven", 7)], BonusLevels = [Level("bonus", 8)] }];
        }
        f.Manager.LevelHandler = handler;
        Frame();

        for (int i = 0; i < 3; i++)
        {
            // Puts the manager back into play, as a fresh attempt would. Without this, the second
            // and third completions would be ignored as repeats.
            f.Manager.CurrentState = GameStates.Gameplay;
            f.Manager.LevelCompleted();
        }
        f.Manager.LevelCompleted(); // a second completion of the same attempt does not count

        Assert.Equal(3, Prefs.GetInt("7LevelRepeatCount"));
        // The three completions were played at stored levels 0, 1 and 2. All of them are regular,
        // so the bonus level's counter was not even created.
        Assert.Equal(3, f.Data.CurrentLevel);
        Assert.False(Prefs.HasKey("8LevelRepeatCount"));
    }

    [Fact]
    public void Without_a_setup_there_is_no_level_and_a_setup_given_later_serves()
    {
        var handler = new SceneObject("levels").AddComponent<LevelHandler>();
        Assert.Null(handler.levelSetup);
        Assert.Null(handler.CurrentLevel);
        var setup = Setup();
        // The handler had already answered null twice, so the missing setup must not be
        // remembered: it is looked up again once a list is there.
        handler.levelSetupList = [setup];
        Assert.Same(setup, handler.levelSetup);
    }

    [Fact]
    public void The_shipped_setup_loads_with_twenty_regular_levels_ten_repeatable_and_four_bonus_levels()
    {
        var list = Runtime.Content.Load<LevelSetupList>(LevelSetupList.ContentPath);
        var setup = Assert.Single(list.LevelSetups);
        Assert.Equal(20, setup.Levels.Count);
        Assert.Equal(10, setup.Levels.Count(l => l.canRepeat));
        Assert.Equal(4, setup.BonusLevels.Count);
        // Stored level 0 is the first regular level, and 4 is level number 5, the first bonus
        // level.
        Assert.Equal("level_01", Choose(setup, 0).sceneName);
        Assert.Equal("bonus_01", Choose(setup, 4).sceneName);
    }

    /// <summary>
    /// Each row breaks one rule: no setups, no regular levels, no bonus levels, a blank scene name,
    /// an id used twice and an unknown field. For the repeated id, the path points at the second
    /// entry and the message names the first, 'a'.
    /// </summary>
    [Theory]
    [InlineData("""{ "levelSetups": [] }""", "$.levelSetups", "at least one setup")]
    [InlineData("""{ "levelSetups": [ { "levels": [], "bonusLevels": [ { "sceneName": "b", "id": 9 } ] } ] }""", "$.levelSetups[0].levels", "at least one level")]
    [InlineData("""{ "levelSetups": [ { "levels": [ { "sceneName": "a", "id": 1 } ] } ] }""", "$.levelSetups[0].bonusLevels", "at least one level")]
    [InlineData("""{ "levelSetups": [ { "levels": [ { "sceneName": " ", "id": 1 } ], "bonusLevels": [ { "sceneName": "b", "id": 9 } ] } ] }""", "$.levelSetups[0].levels[0].sceneName", "must name")]
    [InlineData("""{ "levelSetups": [ { "levels": [ { "sceneName": "a", "id": 1 }, { "sceneName": "c", "id": 1 } ], "bonusLevels": [ { "sceneName": "b", "id": 9 } ] } ] }""", "$.levelSetups[0].levels[1].id", "already names 'a'")]
    [InlineData("""{ "levelSetups": [ { "levels": [ { "sceneName": "a", "id": 1, "repeat": true } ], "bonusLevels": [ { "sceneName": "b", "id": 9 } ] } ] }""", "repeat", "")]
    public void A_broken_setup_is_refused_with_the_field_named(string json, string path, string problem)
    {
        Assert.False(ContentJson.TryDeserialize<LevelSetupList>(json, out _, out var error, "level_setup.json"));
        Assert.Contains(path, error!.ToString());
        Assert.Contains(problem, error.Problem);
    }
}
