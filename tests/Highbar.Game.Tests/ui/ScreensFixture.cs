using Highbar.Engine.Core;
using Highbar.Engine.UI;
using ZelkGames;

namespace Highbar.Game.Tests.ui;

/// <summary>
/// The game scene's managers with the real screens on a canvas, and no character: tests drive
/// the game manager by its calls, as the character would.
/// </summary>
internal sealed class ScreensFixture
{
    public ScreensFixture(int level = 0, GameSettings? settings = null, ScreenEffects? effects = null)
    {
        using (EngineRuntime.Current.Construct())
        {
            new SceneObject(nameof(SettingsManager)).AddComponent<SettingsManager>().settings = settings ?? GameSettings.Defaults;
            Hub = new SceneObject(nameof(EventDelegateManager)).AddComponent<EventDelegateManager>();
            Data = new SceneObject(nameof(UserDataManager)).AddComponent<UserDataManager>();
            Data.CurrentLevel = level;
            new SceneObject(nameof(LevelSegmentManager)).AddComponent<LevelSegmentManager>();
            var canvas = Canvas.Create("Panels", GameSceneBuilder.PanelsSortOrder);
            canvas.ScaleMode = CanvasScaleMode.FitInside; // as the game scene's
            Ui = canvas.SceneObject.AddComponent<UIHandler>();
            ScreenPanels.Build(Ui, canvas.Transform, new ScreenStyle(), effects);
            Ui[UIHandlerType.Loading] = LoadingPanelBuilder.Build(canvas.Transform, new LoadingPanelSettings());
            Manager = new SceneObject(nameof(GameManager)).AddComponent<GameManager>();
            Manager.uiHandler = Ui;
        }
    }

    public EventDelegateManager Hub { get; }
    public UserDataManager Data { get; }
    public UIHandler Ui { get; }
    public GameManager Manager { get; }

    /// <summary>The first component of a type on any screen, shown or not.</summary>
    public T Screen<T>() where T : Component
    {
        foreach (var panel in Ui.uis)
            if (panel?.SceneObject.GetComponentInChildren<T>(includeInactive: true) is { } found) return found;
        throw new InvalidOperationException($"no {typeof(T).Name} on the screens");
    }

    public bool Shown(UIHandlerType type) => Ui[type]!.SceneObject.ActiveSelf;
}
