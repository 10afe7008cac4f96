/*
 * Runs the whole game scene without a window and checks its effects, attempt flow, pooling,
 * loading overlay and settings fallback. LoadGameScene registers and loads the scene, the tests
 * call the GameManager's state methods directly, and AfterReload waits for the manager of the next
 * scene. A reload takes many frames, so a test must go on with the manager that AfterReload
 * returns and not the one it held before. Log output is captured by the base class and read for
 * errors at the end.
 */
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;
using Highbar.Engine.UI;
using ZelkGames;

namespace Highbar.Game.Tests.authoring;

public class GameSceneTests : GameTest
{
    private GameManager LoadGameScene()
    {
        // Registering comes first because the load below finds the scene by its name.
        GameSceneBuilder.Register(Runtime);
        Runtime.Scenes.Load(GameSceneBuilder.SceneName, LoadSceneMode.Additive);
        Frame();
        return GameManager.Instance!;
    }

    private GameManager AfterReload(GameManager old)
    {
        // GameManager.Instance still gives the old manager while the overlay fades in, so a null
        // check alone would pass at once. The wait ends only on a different object, and fails
        // after 120 frames.
        Assert.True(Host.RunUntil(() => GameManager.Instance is { } m && !ReferenceEquals(m, old), 120));
        return GameManager.Instance!;
    }

    private int LoadedGameScenes()
    {
        int n = 0;
        foreach (var s in Runtime.Scenes.Loaded) if (s.Name == GameSceneBuilder.SceneName) n++;
        return n;
    }

    [Fact]
    public void The_game_scenes_screens_carry_the_shipped_effects_drawn_in_the_interface()
    {
        var manager = LoadGameScene();
        var ui = manager.uiHandler!;
        var stage = ui[UIHandlerType.StageCompleted]!.SceneObject.GetComponentInChildren<StageCompleteUIHandler>(includeInactive: true)!;
        var bonus = ui[UIHandlerType.LevelCompleted]!.SceneObject.GetComponentInChildren<LevelCompleteUIHandler>(includeInactive: true)!;
        // The end screens' content is made as they first open.
        stage.EnsureContent();
        bonus.EnsureContent();
        var bar = ui[UIHandlerType.Main]!.SceneObject.GetComponentInChildren<ProgressBarHandler>(includeInactive: true)!;
        // The last point on the bar is the bonus level's, and it alone is expected to be the type
        // with shine particles.
        var point = Assert.IsType<ProgressBarBonusLevelPointHandler>(bar.levelPoints[^1]);
        var shipped = new ContentLibrary().Load<ScreenEffects>(ScreenEffects.ContentPath);
        foreach (var (effect, layers) in new[] { (stage.confettiParticle, shipped.Confetti), (stage.zelkShineParticles, shipped.GemSparkle), (bonus.confettiParticle, shipped.Confetti), (point.shineParticles, shipped.BonusShine) })
        {
            Assert.NotNull(effect);
            var drawn = new List<UIParticleRenderer>();
            // Each effect is a parent with one renderer for each shipped layer. Inactive ones are
            // included because these screens are not open.
            effect.SceneObject.GetComponentsInChildren(drawn, includeInactive: true);
            Assert.Equal(layers.Count, drawn.Count);
        }
    }

    [Fact]
    public void A_whole_attempt_driven_by_calls_ends_in_a_fresh_game_scene_and_a_win_advances_the_stored_level()
    {
        var manager = LoadGameScene();
        var store = UserDataManager.Instance!;
        Assert.Equal(GameStates.LoadingLevel, manager.CurrentState);

        manager.LevelStarted();
        Assert.Equal(GameStates.LevelStarting, manager.CurrentState);
        manager.GameStarted();
        Assert.Equal(GameStates.Gameplay, manager.CurrentState);
        manager.Score = 80;
        manager.GameOver();
        Assert.Equal(GameStates.GameOver, manager.CurrentState);
        Assert.Equal(80, manager.FinalScore);

        var oldScene = manager.SceneObject.Scene;
        manager.ReloadLevel();
        manager = AfterReload(manager);

        Assert.Equal(GameStates.LoadingLevel, manager.CurrentState);
        Assert.False(oldScene.IsLoaded);
        Assert.Equal(1, LoadedGameScenes());
        Assert.Same(store, UserDataManager.Instance); // the store outlived the scene that made it
        // The loss leaves no score to carry on, while its 80 stays as the high score.
        Assert.Equal(0, store.LastScore);
        Assert.Equal(80, store.HighScore);

        // A win on the fresh scene.
        Frame();
        manager.LevelStarted();
        manager.GameStarted();
        manager.Score = 40;
        manager.LevelCompleted();
        // The level is stored by LevelCompleted itself, before NextLevel is called, so the
        // progress does not depend on the player going on.
        Assert.Equal(1, Prefs.GetInt(UserDataManager.CurrentLevelKey));
        // After GameOver the final score was ready at once; after a win the test lets two seconds
        // run before reading it.
        Host.RunSeconds(2);
        Assert.Equal(40, manager.FinalScore);

        manager.NextLevel();
        manager = AfterReload(manager);
        Frame();
        Assert.Equal(GameStates.LoadingLevel, manager.CurrentState);
        Assert.Equal(1, store.CurrentLevel);
        Assert.Equal(40, manager.RunningTotal); // the streak goes on into the next level
        Assert.Equal(1, LoadedGameScenes());
        // Every screen of the attempt is on the scene's canvas.
        Assert.Empty(Errors());
        Assert.False(Logged.Contains(LogLevel.Warning, "no panel for InGame in the screen list"));
    }

    private List<string> Errors()
    {
        var errors = new List<string>();
        foreach (var e in Logged.Entries) if (e.Level == LogLevel.Error) errors.Add(e.Message);
        return errors;
    }

    /// <summary>
    /// The hooks are empty so that what happens to a shard is the pooler's doing alone.
    /// </summary>
    private sealed class Shard : PoolableObject
    {
        public override void Init() { }
        public override void CleanUp() { }
    }

    [Fact]
    public void A_reload_takes_every_pooled_object_back_before_the_scene_is_replaced()
    {
        var pool = new SceneObject("pool").AddComponent<ObjectPooler>();
        pool.ItemsToPool.Add(ObjectPoolItem.Of<Shard>(new Template("shard", o => o.AddComponent<Shard>()), 2));
        var manager = LoadGameScene();
        var level = new SceneObject("level piece");
        var shard = pool.GetPooledObject<Shard>("")!;
        // The shard now hangs under an object outside the pool, as a piece in use would, so the
        // last assertion can hold only if the reload moves it back.
        shard.Transform.SetParent(level.Transform, worldPositionStays: true);

        manager.ReloadLevel();
        AfterReload(manager);

        Assert.False(shard.isActive);
        Assert.False(shard.SceneObject.ActiveSelf);
        Assert.Same(pool.Transform, shard.Transform.Parent);
    }

    [Fact]
    public void The_next_game_scenes_pool_takes_over_the_copies_of_the_one_it_replaces()
    {
        var manager = LoadGameScene();
        var pool = ObjectPooler.Instance!;
        Frame();
        // A separate list is taken here, so the comparison after the reload does not depend on
        // what becomes of the old pool's own list.
        var copies = pool.PooledObjects.ToList();
        Assert.NotEmpty(copies);
        // One copy is left in use, to show that active copies are taken back and switched off as
        // well as idle ones.
        var gem = pool.GetPooledObject<ZelkObject>("")!;

        manager.ReloadLevel();
        AfterReload(manager);
        Frame();

        var next = ObjectPooler.Instance!;
        Assert.NotSame(pool, next);
        Assert.True(pool.IsDestroyed);
        // The next pool may hold more than it took over, but the old copies come first and in the
        // same order.
        Assert.Equal(copies, next.PooledObjects.Take(copies.Count));
        Assert.All(copies, c => Assert.Same(next.Transform, c.Transform.Parent));
        Assert.False(gem.isActive);
    }

    [Fact]
    public void A_second_retry_press_during_the_fade_does_not_build_a_second_game_scene()
    {
        var manager = LoadGameScene();
        manager.ReloadLevel();
        // One frame puts the second press inside the fade, when the old manager is still there to
        // receive it.
        Frame();
        manager.ReloadLevel();
        AfterReload(manager);
        // A second load, had one been queued, would finish after the first, so the scenes are
        // counted only after another second.
        Host.RunSeconds(1);
        Assert.Equal(1, LoadedGameScenes());
    }

    [Fact]
    public void The_loading_overlay_uncovers_a_new_scene_and_covers_the_window_before_the_scene_is_replaced()
    {
        var manager = LoadGameScene();
        var overlay = manager.uiHandler![UIHandlerType.Loading]!;
        var group = overlay.GetComponent<CanvasGroup>()!;
        Assert.True(overlay.SceneObject.ActiveSelf);
        // Half a second is enough for the overlay to fade out and switch its object off.
        Host.RunSeconds(0.5);
        Assert.False(overlay.SceneObject.ActiveSelf);

        manager.ReloadLevel();
        Assert.True(overlay.SceneObject.ActiveSelf);
        Host.RunSeconds(0.2);
        Assert.Same(manager, GameManager.Instance);
        Assert.InRange(group.Alpha, 0.01f, 0.99f); // still fading in over the old scene
        var fresh = AfterReload(manager);
        // This is still the old overlay's group: it had reached full cover when its scene was
        // replaced. The new overlay is active at once, so no uncovered frame shows between the
        // two.
        Assert.Equal(1f, group.Alpha, 3);
        Assert.True(fresh.uiHandler![UIHandlerType.Loading]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_broken_settings_file_is_reported_and_the_scene_runs_on_the_built_in_values()
    {
        // A new name for each run keeps test runs on one machine from sharing the folder, which is
        // deleted at the end even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), "highbar-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "settings"));
        try
        {
            // Text where a number is expected makes reading fail at this property, and its name
            // must then appear in the log.
            File.WriteAllText(Path.Combine(dir, "settings", "game_settings.json"), "{ \"levelsPerBonus\": \"four\" }");
            // The library has to be in place before the scene loads, since the settings are read
            // from it during the load.
            Runtime.UseContent(new ContentLibrary(dir));

            var manager = LoadGameScene();

            Assert.True(Logged.Contains(LogLevel.Error, "GameSettings not loaded, using the built-in values"));
            Assert.True(Logged.Contains(LogLevel.Error, "levelsPerBonus"));
            Assert.Equal(GameSettings.Defaults, SettingsManager.Settings);
            Assert.Equal(GameStates.LoadingLevel, manager.CurrentState);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
