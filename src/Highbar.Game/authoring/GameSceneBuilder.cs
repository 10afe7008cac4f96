using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>
/// The game scene "GameScene": the managers, the event hub, the player data store and the
/// interface panels. It is built afresh for every attempt at a level; the records it hands
/// out are read once, when the scene is registered.
/// </summary>
public sealed class GameSceneBuilder
{
    public const string SceneName = GameManager.GameSceneName;
    /// <summary>Above every other canvas of the game, so the loading overlay covers everything.</summary>
    public const int PanelsSortOrder = 100;

    private readonly GameSettings gameSettings;
    private readonly UserDataSettings userDataSettings;
    private readonly LoadingPanelSettings loadingPanelSettings;
    private readonly LevelSetupList levelSetups;
    private readonly GameScenery scenery;
    private readonly ScreenStyle screenStyle;
    private readonly ScreenEffects screenEffects;

    public GameSceneBuilder(ContentLibrary content)
    {
        gameSettings = AuthoredRecord.Load<GameSettings>(content, GameSettings.ContentPath);
        userDataSettings = AuthoredRecord.Load<UserDataSettings>(content, UserDataSettings.ContentPath);
        loadingPanelSettings = AuthoredRecord.Load<LoadingPanelSettings>(content, LoadingPanelSettings.ContentPath);
        levelSetups = AuthoredRecord.Load<LevelSetupList>(content, LevelSetupList.ContentPath);
        scenery = new GameScenery(content);
        screenStyle = AuthoredRecord.Load<ScreenStyle>(content, ScreenStyle.ContentPath);
        screenEffects = AuthoredRecord.Load<ScreenEffects>(content, ScreenEffects.ContentPath);
    }

    /// <summary>Registers the game's scenes with the runtime's scene manager (once per runtime).</summary>
    public static void Register(EngineRuntime runtime)
    {
        if (runtime.Scenes.IsRegistered(SceneName)) return;
        var builder = new GameSceneBuilder(runtime.Content);
        runtime.Scenes.Register(SceneName, builder.Build);
    }

    public void Build(Scene scene)
    {
        // One root object per singleton: a persistent one takes its whole object along.
        var settings = new SceneObject(nameof(SettingsManager)).AddComponent<SettingsManager>();
        settings.settings = gameSettings;

        new SceneObject(nameof(EventDelegateManager)).AddComponent<EventDelegateManager>();
        // The pool of short-lived objects, with the level pieces' gems and boxes.
        scenery.AddPoolItems(LevelPiecePool.Create());
        new SceneObject(nameof(InputManager)).AddComponent<InputManager>();
        new SceneObject(nameof(Framework.Analytics.EventsHandler)).AddComponent<Framework.Analytics.EventsHandler>();

        // The store outlives the scene that first made it; later game scenes use that one.
        if (Component.FindFirst<UserDataManager>() is null)
            new SceneObject(nameof(UserDataManager)).AddComponent<UserDataManager>().Configure(userDataSettings);

        // Sky, menu fog (the defaults the settings manager records), themes, camera and effects;
        // after the store, whose level the theme manager reads when it is created.
        scenery.Build();

        new SceneObject(nameof(LevelSegmentManager)).AddComponent<LevelSegmentManager>();
        var levels = new SceneObject(nameof(LevelHandler)).AddComponent<LevelHandler>();
        levels.levelSetupList = new List<LevelSetup>(levelSetups.LevelSetups);

        var ui = BuildPanels();
        var manager = new SceneObject(nameof(GameManager)).AddComponent<GameManager>();
        manager.uiHandler = ui;
        manager.LevelHandler = levels;
        manager.inGameUIHandler = ui[UIHandlerType.InGame]?.GetComponent<InGameUIHandler>();
        manager.character = CharacterTemplate.Build(new SceneObject(CharacterTemplate.Name));
        NearDeathSensor.Create();
        Framework.ZelkHapticManager.Prepare();
    }

    private UIHandler BuildPanels()
    {
        var canvas = Canvas.Create("Panels", PanelsSortOrder);
        canvas.ScaleMode = CanvasScaleMode.FitInside; // the portrait layout stays whole in any window shape
        var handler = canvas.SceneObject.AddComponent<UIHandler>();
        ScreenPanels.Build(handler, canvas.Transform, screenStyle, screenEffects);
        handler[UIHandlerType.Loading] = LoadingPanelBuilder.Build(canvas.Transform, loadingPanelSettings);
        return handler;
    }
}
