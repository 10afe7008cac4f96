/*
 * Stages one game screen per public method. Each passes Build a level index, a gem balance and a
 * script of game manager calls. Build lays out the demo scene, the managers and the panels, then
 * hands the script to After, which wraps it in a Step component that runs it once after a delay.
 * Scripts reach the other managers through their Instance properties, so they must not run before
 * Build has created them.
 */
using Highbar.Engine.Core;
using Highbar.Engine.UI;
using ZelkGames;

namespace Highbar.Showcase;

/// <summary>
/// The game's screens over a level-like scene, each brought up the way play brings it up: the
/// game manager's own calls, with a few gems and points set first so the texts have something
/// to say.
/// </summary>
internal static class ScreensShowcase
{
    /// <summary>
    /// The script is empty because the menu is what the panels show before any game call.
    /// </summary>
    public static void BuildMainMenu() => Build(1, 340, _ => { });

    public static void BuildHud() => Build(1, 340, m =>
    {
        m.LevelStarted();
        m.GameStarted();
        m.Score = 240;
        EventDelegateManager.Instance?.RaiseProgressChange(0.45f);
        // This delay starts when the script itself runs, so the flips come about 1.5 seconds after
        // the scene is built (0.6 + 0.9). The HUD is looked up only then.
        After(0.9f, () => { Hud()?.OnPlayerFlipped(); Hud()?.OnPlayerFlipped(); });
    });

    public static void BuildGameOver() => Build(2, 0, m =>
    {
        // The best has to be in place before the run ends, so that 420 falls short of 1250.
        BestScore(1250);
        m.LevelStarted();
        m.Score = 420;
        m.GameOver();
    });

    /// <summary>
    /// Unlike BuildGameOver, this records no earlier best, so the scene itself sets nothing for 980
    /// to fall short of.
    /// </summary>
    public static void BuildNewBest() => Build(2, 0, m =>
    {
        m.LevelStarted();
        m.Score = 980;
        m.GameOver();
    });

    public static void BuildStageComplete() => Build(2, 340, m =>
    {
        m.LevelStarted();
        m.CollectedZelkAmount = 12;
        m.Score = 360;
        m.LevelCompleted();
    });

    // The fifth level of a group is the bonus level.
    public static void BuildLevelComplete() => Build(4, 1200, m =>
    {
        BestScore(2400);
        m.LevelStarted();
        m.Score = 610;
        m.LevelCompleted();
    });

    public static void BuildSecondChance() => Build(2, 120, m =>
    {
        m.LevelStarted();
        m.GameStarted();
        m.PlayerTouchedNearDeath();
    });

    public static void BuildBonusBanner() => Build(4, 120, m =>
    {
        m.LevelStarted();
        EventDelegateManager.Instance?.RaiseCharacterStartRunning();
    });

    // A best from an earlier run, without carrying its points into this one.
    private static void BestScore(int best)
    {
        if (UserDataManager.Instance is not { } data) return;
        data.AddNewScore(best);
        data.LastScore = 0;
    }

    private static InGameUIHandler? Hud() => Component.FindFirst<InGameUIHandler>();

    private static void Build(int level, double gems, Action<GameManager> show)
    {
        DemoScene.Build();
        // The screens bring their own display; the demo's painted one would sit under them.
        SceneObject.Find("Hud")?.SetActive(false);
        var content = EngineRuntime.Current.Content;
        // Settings, events and user data come before the panels and the game manager, so those
        // find the level and the gems already set.
        new SceneObject(nameof(SettingsManager)).AddComponent<SettingsManager>().settings = AuthoredRecord.Load<GameSettings>(content, GameSettings.ContentPath);
        new SceneObject(nameof(EventDelegateManager)).AddComponent<EventDelegateManager>();
        var data = new SceneObject(nameof(UserDataManager)).AddComponent<UserDataManager>();
        data.Configure(AuthoredRecord.Load<UserDataSettings>(content, UserDataSettings.ContentPath));
        data.CurrentLevel = level;
        data.SetCurrency(gems, CurrencySetType.Instant, null);
        new SceneObject(nameof(LevelSegmentManager)).AddComponent<LevelSegmentManager>();

        var canvas = Canvas.Create("Panels", GameSceneBuilder.PanelsSortOrder);
        canvas.ScaleMode = CanvasScaleMode.FitInside;
        var ui = canvas.SceneObject.AddComponent<UIHandler>();
        ScreenPanels.Build(ui, canvas.Transform, AuthoredRecord.Load<ScreenStyle>(content, ScreenStyle.ContentPath), AuthoredRecord.Load<ScreenEffects>(content, ScreenEffects.ContentPath));
        var manager = new SceneObject(nameof(GameManager)).AddComponent<GameManager>();
        // Assigned well before the script runs, since the manager's calls in it bring up panels
        // through this handler.
        manager.uiHandler = ui;
        After(0.6f, () => show(manager));
    }

    /// <summary>
    /// Each call makes its own object, so several delayed actions can wait side by side.
    /// </summary>
    private static void After(float seconds, Action action)
    {
        var step = new SceneObject("Screens Script").AddComponent<Step>();
        step.At = seconds;
        step.Do = action;
    }

    /// <summary>
    /// Waits in real time, counted from its own OnStart and not from the call to After, then runs
    /// its action on the first update at or past At.
    /// </summary>
    private sealed class Step : Component
    {
        private float start;
        public float At { get; set; }
        public Action? Do { get; set; }

        protected override void OnStart() => start = Time.RealTime;

        protected override void OnUpdate()
        {
            if (Do is null || Time.RealTime - start < At) return;
            var run = Do;
            // Cleared before the call, so the action runs once even if it throws.
            Do = null;
            run();
        }
    }
}
