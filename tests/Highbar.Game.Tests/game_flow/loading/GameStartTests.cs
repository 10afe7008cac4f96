/*
 * Runs the game from the loader scene over the shipped content and follows which scenes are
 * loaded. WaitForLevel advances frames until a new level is ready, which lets the first test
 * compare the scenes after the start, a retry and a win. The second test checks that each level
 * named by the setups has a registered level file. Both end by requiring an empty error log.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;
using Highbar.Game.Tests.framework;
using ZelkGames;

namespace Highbar.Game.Tests.game_flow.loading;

/// <summary>The whole start of the game over the shipped content, as the executable runs it.</summary>
public class GameStartTests : FrameworkTest
{
    private Scene? Loaded(string name) => Runtime.Scenes.GetByName(name);

    private List<string> LoadedNames() => Runtime.Scenes.Loaded.Select(s => s.Name).ToList();

    /// <summary>
    /// Pass the level being replaced as previous. The old level manager is still initialized just
    /// after a reload, so without that check the wait would end at once and return the old one.
    /// </summary>
    private LevelManager WaitForLevel(LevelManager? previous = null)
    {
        FramesUntil(() => LevelManager.Instance is { IsInitialized: true } m && !ReferenceEquals(m, previous) && GameManager.Instance is not null);
        return LevelManager.Instance!;
    }

    private List<string> Errors() =>
        Logged.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();

    [Fact]
    public void The_game_starts_from_the_loader_brings_in_the_game_scene_and_the_stored_level_and_a_retry_replaces_both()
    {
        // The stored level is zero-based, so 2 leads to level_03.
        Prefs.SetInt(UserDataManager.CurrentLevelKey, 2);
        LoaderSceneBuilder.Start(Runtime);
        Frames(1);
        Assert.Equal([LoaderSceneBuilder.SceneName, SplashSceneBuilder.SceneName], LoadedNames());

        var level = WaitForLevel();
        Assert.Equal([LoaderSceneBuilder.SceneName, GameManager.GameSceneName, "level_03"], LoadedNames());
        Assert.Equal("level_03", GameManager.Instance!.LevelHandler!.CurrentLevel!.sceneName);
        Assert.NotNull(level.CharacterStartPoint);
        Assert.True(level.GetLevelWidth() > 0);

        // Kept from before the reload: the new scenes have the same names, so only these
        // references can show that the old ones were unloaded and not reused.
        var oldGame = Loaded(GameManager.GameSceneName)!;
        var oldLevel = Loaded("level_03")!;
        var oldManager = GameManager.Instance;
        oldManager.ReloadLevel();
        level = WaitForLevel(level);

        Assert.False(oldGame.IsLoaded);
        Assert.False(oldLevel.IsLoaded);
        Assert.NotSame(oldManager, GameManager.Instance);
        Assert.Equal([LoaderSceneBuilder.SceneName, GameManager.GameSceneName, "level_03"], LoadedNames());

        // A win moves on to the next level through the same replacement.
        var manager = GameManager.Instance!;
        manager.LevelStarted();
        manager.GameStarted();
        manager.LevelCompleted();
        // The counter's key starts with the id of the completed level, here 3 for level_03.
        Assert.Equal(1, Prefs.GetInt("3LevelRepeatCount"));
        // Lets the delayed part of the completion finish before moving on.
        Seconds(2);
        manager.NextLevel();
        WaitForLevel(level);
        Assert.Equal([LoaderSceneBuilder.SceneName, GameManager.GameSceneName, "level_04"], LoadedNames());
        Assert.Equal(new List<string>(), Errors());
    }

    [Fact]
    public void Every_level_the_shipped_setups_name_is_a_level_file_that_loads()
    {
        var registered = LevelScenes.RegisterAll(Runtime.Scenes, Runtime.Content);
        var list = Runtime.Content.Load<LevelSetupList>(LevelSetupList.ContentPath);
        var named = list.LevelSetups.SelectMany(s => s.Levels.Concat(s.BonusLevels)).Select(l => l.sceneName).Distinct().ToList();

        // Takes the registered names away from the named ones. Comparing with an empty list, and
        // not just a count, makes a failure print the missing levels.
        Assert.Equal(new List<string>(), named.Except(registered).ToList());
        Assert.Equal(new List<string>(), Errors());
    }
}
