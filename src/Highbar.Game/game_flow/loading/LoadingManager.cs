using System.Collections;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Input;
using Highbar.Engine.Tweening;

namespace ZelkGames;

/// <summary>
/// Lives in the loader scene for the whole run and swaps the other scenes: the game scene,
/// replaced for every attempt, and one level scene at a time.
/// </summary>
/// <remarks>
/// Replacements load in the background: the old scene is unloaded and the new one built at the
/// end of the next frame, old first, so the new scene's components never meet the old managers.
/// </remarks>
public class LoadingManager : MonoSingleton<LoadingManager>
{
#pragma warning disable IDE1006 // scene-configured fields keep the game's names
    public List<string> PermanentScenes = new();
    public string InitialScene = GameManager.GameSceneName;
    public string PreviousScene = "";
    public string PreviousLevel = "";
    public bool LoadAsync;
    public int TargetFrameRate = 60;
    public int TweenCapacity = 256;
#pragma warning restore IDE1006

    private readonly SceneSlot gameScene = new();
    private readonly SceneSlot levelScene = new();

    /// <summary>Takes the loader's values from content; called by the scene builder.</summary>
    public void Configure(LoadingSettings settings)
    {
        PermanentScenes = new List<string>(settings.PermanentScenes);
        InitialScene = settings.InitialScene;
        LoadAsync = settings.LoadAsync;
        TargetFrameRate = settings.TargetFrameRate;
        TweenCapacity = settings.TweenCapacity;
    }

    // A creation hook of its own: engine settings for the run. The loader scene is never
    // unloaded, so the manager needs no carrying over. Dimming and mouse emulation of touches
    // have no counterpart on the desktop.
    protected override void OnCreate()
    {
        PlayerInput.MultiTouchEnabled = false;
        TweenSystem.Current.EnsureCapacity(TweenCapacity);
        Screen.TargetFrameRate = TargetFrameRate;
    }

    protected override void OnStart()
    {
        Initialize();
        var scenes = EngineRuntime.Current.Scenes;
        foreach (var name in PermanentScenes)
            if (IsKnown(name, "permanent scene")) scenes.Load(name, LoadSceneMode.Additive);
    }

    public virtual void Initialize() => LoadInitialScene();

    /// <summary>Replaces the game scene.</summary>
    public virtual void LoadScene(string name)
    {
        if (!IsKnown(name, "scene")) return;
        Log.Debug($"game scene '{name}' replaces '{PreviousScene}'");
        gameScene.Unload();
        gameScene.Loading(EngineRuntime.Current.Scenes.LoadAsync(name, LoadSceneMode.Additive));
        PreviousScene = name;
    }

    /// <summary>Replaces the level scene.</summary>
    public virtual void LoadLevel(string name)
    {
        if (!IsKnown(name, "level scene")) return;
        Log.Debug($"level scene '{name}'");
        if (PreviousLevel.Length > 0) levelScene.Unload();
        levelScene.Loading(EngineRuntime.Current.Scenes.LoadAsync(name, LoadSceneMode.Additive));
        PreviousLevel = name;
    }

    /// <summary>Unloads the level scene, if one is loaded.</summary>
    public void ClearLevel()
    {
        if (PreviousLevel.Length > 0) levelScene.Unload();
        PreviousLevel = "";
    }

    /// <summary>
    /// Loads the initial scene beside the loader; when the run began with another scene open
    /// already, that scene is taken as the game scene instead.
    /// </summary>
    public static void LoadInitialScene()
    {
        var manager = Instance;
        if (manager is null) return;
        var scenes = EngineRuntime.Current.Scenes;
        if (scenes.Loaded.Count == 1)
        {
            string name = manager.InitialScene;
            if (!manager.IsKnown(name, "initial scene")) return;
            if (manager.LoadAsync) manager.StartRoutine(manager.LoadSceneAsync(name));
            else manager.gameScene.Loaded(scenes.Load(name, LoadSceneMode.Additive));
            manager.PreviousScene = name;
        }
        else
        {
            var open = scenes.Loaded[1];
            manager.gameScene.Loaded(open);
            manager.PreviousScene = open.Name;
        }
    }

    /// <summary>Loads a scene beside the others over following frames.</summary>
    public IEnumerator LoadSceneAsync(string name)
    {
        var operation = EngineRuntime.Current.Scenes.LoadAsync(name, LoadSceneMode.Additive);
        gameScene.Loading(operation);
        while (!operation.IsDone) yield return null;
    }

    // The engine's loader refuses an unknown name by throwing; say which name instead.
    private bool IsKnown(string name, string what)
    {
        if (!string.IsNullOrEmpty(name) && EngineRuntime.Current.Scenes.IsRegistered(name)) return true;
        Log.Error($"cannot load {what} '{name}': no scene of that name is registered");
        return false;
    }

    /// <summary>The scene last loaded into one role, so that exactly that scene is unloaded, even if it is still loading.</summary>
    private sealed class SceneSlot
    {
        private Scene? scene;
        private SceneOperation? pending;

        public void Loaded(Scene loaded)
        {
            scene = loaded;
            pending = null;
        }

        public void Loading(SceneOperation operation)
        {
            scene = null;
            pending = operation;
        }

        public void Unload()
        {
            var scenes = EngineRuntime.Current.Scenes;
            if (pending is { IsDone: false } op) op.Completed += done => { if (done.Scene is { IsLoaded: true } s) scenes.UnloadAsync(s); };
            else if ((pending?.Scene ?? scene) is { IsLoaded: true } s) scenes.UnloadAsync(s);
            scene = null;
            pending = null;
        }
    }
}
