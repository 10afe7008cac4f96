/*
 * Follows GameManager through a level: start, first touch, score, completion or game over, and the
 * end screen. The tests use a GameFlowFixture, whose Events list records the hub's announcements
 * in order and whose timed panels show which screen is up. Started prepares the fixture as it
 * stands after its first frame; tests that must change something before that frame build the
 * fixture themselves. Screen changes and score counting take time, so assertions made right after
 * a call see only its immediate effects, and Host.RunSeconds brings in the rest.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Storage;
using ZelkGames;

namespace Highbar.Game.Tests.game_flow;

public class GameManagerTests : GameTest
{
    /// <summary>
    /// The order matters: the panels are put away only after their first frame, and the events are
    /// cleared last because that frame already announces the score. Stored values a test needs must
    /// be in Prefs before this call.
    /// </summary>
    private GameFlowFixture Started(GameSettings? settings = null)
    {
        var f = new GameFlowFixture(settings);
        Frame(); // the managers' first frame
        f.HideAllButMain();
        f.Events.Clear();
        return f;
    }

    [Fact]
    public void The_first_frame_restores_the_engine_speed_and_announces_the_running_total()
    {
        Prefs.SetFloat(UserDataManager.LastScoreKey, 300.6f);
        var f = new GameFlowFixture();
        // Set after the managers exist but before their first frame, so the values asserted below
        // can only come from that frame putting them back.
        Time.TimeScale = 0.3f;
        Time.FixedDeltaTime = 0.004f;
        f.Manager.CollectedZelkAmount = 9;
        Frame();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Clock.DefaultFixedDeltaTime, Time.FixedDeltaTime);
        Assert.Equal(0, f.Manager.CollectedZelkAmount);
        // The stored 300.6 is announced as 301, so the total is rounded and not cut off. No state
        // event accompanies it.
        Assert.Equal(new[] { "score 301" }, f.Events);
        Assert.Equal(GameStates.LoadingLevel, f.Manager.CurrentState);
    }

    [Fact]
    public void A_tester_level_override_sets_the_level_when_the_manager_is_created()
    {
        Prefs.SetInt(UserDataManager.IsLevelOverrideKey, 1);
        Prefs.SetInt(UserDataManager.LevelOverrideKey, 7);
        var f = new GameFlowFixture();
        // The override counts levels from one and the stored level from zero, so 7 becomes 6. No
        // frame has run, which shows that the override is applied during creation.
        Assert.Equal(6, f.Data.CurrentLevel);
    }

    [Fact]
    public void Starting_a_level_swaps_the_main_screen_for_the_in_game_one_and_notes_the_level()
    {
        Prefs.SetInt(UserDataManager.CurrentLevelKey, 3);
        var f = Started();

        f.Manager.LevelStarted();
        Assert.Equal(new[] { "level starting", "state LevelStarting" }, f.Events);
        Assert.Equal(3, f.Data.LastPlayedLevel);
        // The main panel needs 0.2 s to hide before the in-game panel takes its place; the extra
        // 0.05 s covers the frames around the change.
        Host.RunSeconds(GameFlowFixture.HideTime + 0.05);
        Assert.False(f.Shown(UIHandlerType.Main));
        Assert.True(f.Shown(UIHandlerType.InGame));

        f.Manager.GameStarted();
        Assert.Equal(GameStates.Gameplay, f.Manager.CurrentState);
        // Second from the end, because the state change is announced after it, just as
        // LevelStarted announces its own event before the state.
        Assert.Equal("game started", f.Events[^2]);
    }

    [Fact]
    public void The_initial_touch_is_announced_once_per_level()
    {
        var f = Started();
        f.Manager.ScreenTouchedOnGameplay();
        f.Manager.ScreenTouchedOnGameplay();
        Assert.Equal(1, f.Count("initial touch"));
    }

    [Fact]
    public void The_running_total_carries_over_a_win_and_a_loss_ends_the_streak()
    {
        Prefs.SetFloat(UserDataManager.LastScoreKey, 300);
        var f = Started();
        // The hub hears the running total and not the level's own points: 300 stored + 120 = 420.
        f.Manager.Score = 120;
        Assert.Equal("score 420", f.Events[^1]);

        f.Manager.LevelCompleted();
        // The score is counted 0.1 s after completion, so the final score and the stored total are
        // ready only after this wait.
        Host.RunSeconds(0.15);
        Assert.Equal(420, f.Manager.FinalScore);
        Assert.Equal(420, f.Data.LastScore);
        Assert.Equal(420, Prefs.GetFloat(UserDataManager.LastScoreKey));
        Assert.Equal(1, f.Count("level complete True"));

        // The next level, lost with 50 points.
        f.Manager.Score = 50;
        // The loss counts at once, without a wait: 420 carried over + 50 = 470. That becomes the
        // high score, while the stored total drops to 0 so that the next level starts a new
        // streak.
        f.Manager.GameOver();
        Assert.Equal(470, f.Manager.FinalScore);
        Assert.Equal(0, f.Data.LastScore);
        Assert.Equal(470, f.Data.HighScore);
        Assert.Equal(new[] { "score 470", "state GameOver", "game over True" }, f.Events.GetRange(f.Events.Count - 3, 3));
    }

    [Fact]
    public void Game_over_asks_for_the_failure_haptic()
    {
        var f = Started();
        bool verbose = Log.Verbose;
        // The haptic is visible here only as a debug log entry, so verbose logging is switched on.
        // The finally block restores the former value, because the setting would otherwise outlive
        // the test.
        Log.Verbose = true;
        try
        {
            f.Manager.GameOver();
            Assert.True(Logged.Contains(LogLevel.Debug, "Haptic: Failure"));
        }
        finally
        {
            Log.Verbose = verbose;
        }
    }

    [Fact]
    public void A_second_completion_in_the_same_level_does_nothing()
    {
        var f = Started();
        f.Manager.LevelCompleted();
        f.Manager.LevelCompleted();
        // Long enough for the delayed score count and the end screen, so a second completion still
        // waiting to take effect would show up in the counts below.
        Host.RunSeconds(2);

        Assert.Equal(1, f.Data.CurrentLevel);
        Assert.Equal(1, f.Count("state LevelCompleted"));
        Assert.Equal(1, f.Count("level complete True"));
    }

    [Fact]
    public void Completion_advances_the_level_before_the_score_is_counted_and_the_end_screen_comes_after_the_pause()
    {
        Prefs.SetInt(UserDataManager.CurrentLevelKey, 2);
        var f = Started();
        // LevelStarted is not called here, so the in-game panel is switched on by hand to give the
        // end screen something to replace.
        f.Panels[UIHandlerType.InGame].Object.SetActive(true);

        f.Manager.LevelCompleted();
        // The new level is stored before LevelCompleted returns, and so before the delayed score
        // count.
        Assert.Equal(3, f.Data.CurrentLevel);
        Assert.Equal(3, Prefs.GetInt(UserDataManager.CurrentLevelKey));
        Assert.Equal(0, f.Count("level complete True")); // counted after 0.1 s of game time

        Host.RunSeconds(0.12);
        Assert.Equal(1, f.Count("level complete True"));
        // About 1.52 s after completion the pause is still running. The next wait reaches about
        // 1.87 s, which leaves room for the in-game panel to hide for 0.2 s and the end screen to
        // appear.
        Host.RunSeconds(1.4);
        Assert.False(f.Shown(UIHandlerType.StageCompleted));
        Host.RunSeconds(0.1 + GameFlowFixture.HideTime + 0.05);
        Assert.True(f.Shown(UIHandlerType.StageCompleted));
        Assert.False(f.Shown(UIHandlerType.InGame));
    }

    /// <summary>
    /// The stored level is zero-based, so 4 and 9 stand for levels 5 and 10, the end of each group
    /// of four regular levels and one bonus level. Their neighbours 3 and 5 must get the ordinary
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(3, UIHandlerType.StageCompleted)]
    [InlineData(4, UIHandlerType.LevelCompleted)] // level 5: every fifth level is a bonus level
    [InlineData(5, UIHandlerType.StageCompleted)]
    [InlineData(9, UIHandlerType.LevelCompleted)]
    public void A_bonus_level_ends_on_the_level_complete_screen_and_others_on_the_stage_complete_screen(int level, UIHandlerType screen)
    {
        Prefs.SetInt(UserDataManager.CurrentLevelKey, level);
        var f = Started();
        f.Manager.LevelCompleted();
        Host.RunSeconds(2);
        Assert.True(f.Shown(screen));
    }

    [Fact]
    public void Game_over_fades_its_screen_in_half_a_second_after_the_in_game_screen_has_gone()
    {
        // Built without Started, because the fade and its canvas group have to be on the panel
        // before the first frame runs.
        var f = new GameFlowFixture();
        var over = f.Panels[UIHandlerType.GameOver].Object;
        var fade = over.AddComponent<UIFadeCanvasGroupFade>();
        fade.cg = over.AddComponent<Highbar.Engine.UI.CanvasGroup>();
        Frame();
        f.HideAllButMain();
        f.Panels[UIHandlerType.InGame].Object.SetActive(true);
        // Starting from fully transparent, any alpha above zero marks the moment the fade begins.
        fade.cg.Alpha = 0f;
        float start = Time.RealTime;

        f.Manager.GameOver();
        Assert.Equal(GameStates.GameOver, f.Manager.CurrentState);
        Host.RunUntil(() => fade.cg.Alpha > 0f, 200);

        float fadeInFrom = Time.RealTime - start;
        // 0.2 s for the in-game panel to hide plus 0.5 s gives 0.7 s; the upper bound allows 0.02
        // s more because the start is only noticed at a frame.
        Assert.InRange(fadeInFrom, GameFlowFixture.HideTime + 0.5f, GameFlowFixture.HideTime + 0.5f + 0.02f);
        Assert.False(f.Shown(UIHandlerType.InGame));
    }

    [Fact]
    public void Finish_pole_and_platform_log_the_finish_and_only_the_pole_changes_the_state()
    {
        var f = Started();
        bool verbose = Log.Verbose;
        Log.Verbose = true;
        try
        {
            f.Manager.GameStarted();
            f.Manager.PlayerReachedFinishPlatform();
            // The platform raises its event but leaves the state at Gameplay; the state changes
            // when the pole is reached.
            Assert.Equal(GameStates.Gameplay, f.Manager.CurrentState);
            Assert.Equal(1, f.Count("finish platform"));
            f.Manager.PlayerReachedFinishPole();
            Assert.Equal(GameStates.FinishPoleReached, f.Manager.CurrentState);
            Assert.True(Logged.Contains(LogLevel.Debug, "Game Finished"));
        }
        finally
        {
            Log.Verbose = verbose;
        }
    }

    [Fact]
    public void Character_selection_opens_and_closes_from_the_main_screen()
    {
        var f = Started();
        f.Manager.MainMenuToCharacterSelection();
        // Covers one full swap: 0.2 s to hide the old panel and 0.1 s to show the new one.
        Host.RunSeconds(0.3);
        Assert.True(f.Shown(UIHandlerType.CharacterSelection));
        Assert.False(f.Shown(UIHandlerType.Main));
        f.Manager.CharacterSelectionToMainMenu();
        Host.RunSeconds(0.3);
        Assert.True(f.Shown(UIHandlerType.Main));
        Assert.Equal(new[] { "selection True", "selection False" }, f.Events);
    }

    [Fact]
    public void Without_a_store_or_screens_the_flow_still_runs()
    {
        // Only the game manager exists here: no settings, hub, store or screens. The final score
        // is then the level's own 30 points, with no stored total added.
        var manager = new SceneObject("game manager").AddComponent<GameManager>();
        Frame();
        manager.LevelStarted();
        manager.GameStarted();
        manager.Score = 30;
        manager.GameOver();
        Assert.Equal(30, manager.FinalScore);
        Assert.False(Logged.Contains(LogLevel.Error, ""));
    }
}
