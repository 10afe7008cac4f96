using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using ZelkGames.Framework;

namespace ZelkGames;

/// <summary>
/// The loader scene, open for the whole run: the service framework, the loading manager and
/// the splash handler. Registering it registers every scene of the game: the splash, the game
/// scene and one scene per level file.
/// </summary>
public static class LoaderSceneBuilder
{
    public const string SceneName = "Loader";

    public static void Register(EngineRuntime runtime)
    {
        if (runtime.Scenes.IsRegistered(SceneName)) return;
        var settings = AuthoredRecord.Load<LoadingSettings>(runtime.Content, LoadingSettings.ContentPath);
        SplashSceneBuilder.Register(runtime);
        GameSceneBuilder.Register(runtime);
        var levels = LevelScenes.RegisterAll(runtime.Scenes, runtime.Content);
        Log.Info($"{levels.Count} level scenes registered");
        runtime.Scenes.Register(SceneName, _ => Build(settings));
    }

    /// <summary>Registers the game's scenes and opens the loader in place of whatever is open.</summary>
    public static Scene Start(EngineRuntime runtime)
    {
        ThemeLibrary.ReadAhead(runtime.Content);
        CharacterTemplate.ReadAhead(runtime.Content);
        Register(runtime);
        return runtime.Scenes.Load(SceneName, LoadSceneMode.Single);
    }

    private static void Build(LoadingSettings settings)
    {
        // The framework first: its creation registers the services the splash starts.
        new SceneObject(nameof(ZelkFramework)).AddComponent<ZelkFramework>();
        new SceneObject(nameof(LoadingManager)).AddComponent<LoadingManager>().Configure(settings);
        // Before the splash: its creation starts the chain, whose consent step may need a popup.
        PopupManagerBuilder.Build(EngineRuntime.Current.Content);
        new SceneObject(nameof(SplashScreenHandler)).AddComponent<SplashScreenHandler>();
    }
}
