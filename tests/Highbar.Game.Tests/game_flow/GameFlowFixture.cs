using Highbar.Engine.Core;
using Highbar.Game.Tests.ui;
using ZelkGames;

namespace Highbar.Game.Tests.game_flow;

/// <summary>
/// The managers of a game scene built by hand: settings, hub, store, a panel for every screen
/// (each hides in 0.2 s and shows in 0.1 s) and the game manager, with the hub's events noted.
/// </summary>
internal sealed class GameFlowFixture
{
    public const float HideTime = 0.2f;
    public const float ShowTime = 0.1f;

    public readonly List<string> Events = new();
    public readonly Dictionary<UIHandlerType, TimedPanel> Panels = new();

    public GameFlowFixture(GameSettings? settings = null)
    {
        using (EngineRuntime.Current.Construct())
        {
            Settings = new SceneObject("settings").AddComponent<SettingsManager>();
            Settings.settings = settings ?? GameSettings.Defaults;
            Hub = new SceneObject("hub").AddComponent<EventDelegateManager>();
            Data = new SceneObject("store").AddComponent<UserDataManager>();
            Ui = new SceneObject("ui").AddComponent<UIHandler>();
            foreach (var type in Enum.GetValues<UIHandlerType>())
            {
                var panel = new TimedPanel(type.ToString(), ShowTime, HideTime, Ui.Transform);
                Panels[type] = panel;
                Ui[type] = panel.Fade;
            }
            Manager = new SceneObject("game manager").AddComponent<GameManager>();
            Manager.uiHandler = Ui;
        }
        Hub.OnStateChange += s => Events.Add($"state {s}");
        recordScore = s => Events.Add($"score {s}");
        Hub.OnScoreChange += recordScore;
        Hub.OnLevelStarting += () => Events.Add("level starting");
        Hub.OnGameStarted += () => Events.Add("game started");
        Hub.OnInitialTouch += () => Events.Add("initial touch");
        Hub.OnGameOver += h => Events.Add($"game over {h}");
        Hub.OnLevelComplete += h => Events.Add($"level complete {h}");
        Hub.OnFinishPlatformReached += () => Events.Add("finish platform");
        Hub.OnNearDeathTouched += () => Events.Add("near death");
        Hub.OnSecondChanceRevive += () => Events.Add("revive");
        Hub.OnSecondChanceDeath += () => Events.Add("death");
        Hub.OnCharacterSelectionToggle += open => Events.Add($"selection {open}");
    }

    private readonly Action<int> recordScore;

    /// <summary>For measuring a flow's own allocation: the score's event line is a string per change.</summary>
    public void StopRecordingScores() => Hub.OnScoreChange -= recordScore;

    public SettingsManager Settings { get; }
    public EventDelegateManager Hub { get; }
    public UserDataManager Data { get; }
    public UIHandler Ui { get; }
    public GameManager Manager { get; }

    /// <summary>Panels are authored visible; after their first frame every one but the main screen is put away.</summary>
    public void HideAllButMain()
    {
        foreach (var (type, panel) in Panels)
            if (type != UIHandlerType.Main) panel.Object.SetActive(false);
    }

    public bool Shown(UIHandlerType type) => Panels[type].Object.ActiveSelf;

    public int Count(string fragment)
    {
        int n = 0;
        foreach (var e in Events) if (e == fragment) n++;
        return n;
    }
}
