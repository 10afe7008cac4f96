/*
 * Drives LoadingManager through real scene loads and checks which scenes are open after a given
 * number of frames. Each test registers and loads a "Loader" scene through StartLoader, then asks
 * for scenes or levels and steps frames, because requests finish on later frames and not inside
 * the call. Registered scenes each hold a SceneProbe, whose static Built list records build order
 * across scenes and whose own list shows what was open when it was made. PreviousScene and
 * PreviousLevel are compared with the open scenes to check that the loader's bookkeeping agrees.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Input;
using ZelkGames;

namespace Highbar.Game.Tests.game_flow.loading;

/// <summary>Notes, when its scene is built, which scenes were loaded at that moment (its own included).</summary>
internal sealed class SceneProbe : Component
{
    /// <summary>
    /// Shared by every probe and outlives a single test, so the LoadingManagerTests constructor has
    /// to clear it.
    /// </summary>
    public static readonly List<string> Built = new();
    public List<string> LoadedAtCreation = new();

    protected override void OnCreate()
    {
        // The names are copied at creation, because the set of loaded scenes changes afterwards.
        foreach (var s in EngineRuntime.Current.Scenes.Loaded) LoadedAtCreation.Add(s.Name);
        Built.Add(SceneObject.Scene.Name);
    }
}

public class LoadingManagerTests : GameTest
{
    public LoadingManagerTests()
    {
        // xUnit makes a new instance of the class for each test, so this runs before each one and
        // drops the names left by the last.
        SceneProbe.Built.Clear();
        foreach (var name in new[] { "Init", "Game", "LevelA", "LevelB", "Perm1", "Perm2" })
            Runtime.Scenes.Register(name, _ => new SceneObject(name).AddComponent<SceneProbe>());
    }

    /// <summary>
    /// Returns before any frame has run, so a caller can still open scenes or check the settings
    /// before the initial load starts. Permanent scenes can only be listed after the first two
    /// arguments are given.
    /// </summary>
    private LoadingManager StartLoader(string initial = "Init", bool loadAsync = false, params string[] permanent)
    {
        Runtime.Scenes.Register("Loader", _ =>
            new SceneObject("loader").AddComponent<LoadingManager>().Configure(new LoadingSettings
            {
                InitialScene = initial,
                LoadAsync = loadAsync,
                PermanentScenes = permanent,
                TargetFrameRate = 45,
            }));
        // Single mode leaves the loader's scene as the only one open, which is why it comes first
        // in the expected lists.
        Runtime.Scenes.Load("Loader", LoadSceneMode.Single);
        return LoadingManager.Instance!;
    }

    private List<string> Loaded() => Runtime.Scenes.Loaded.Select(s => s.Name).ToList();

    private int Count(string name) => Loaded().Count(n => n == name);

    [Fact]
    public void The_first_frame_loads_the_initial_scene_at_once_then_the_permanent_scenes_in_order()
    {
        var loader = StartLoader("Init", false, "Perm1", "Perm2");
        Assert.False(PlayerInput.MultiTouchEnabled);
        Assert.Equal(45, Screen.TargetFrameRate);
        // The settings take effect as the loader is configured, while the scenes wait for the
        // first frame.
        Assert.Equal(["Loader"], Loaded());

        Frame();
        Assert.Equal(["Loader", "Init", "Perm1", "Perm2"], Loaded());
        Assert.Equal("Init", loader.PreviousScene);
    }

    [Fact]
    public void A_step_by_step_initial_load_arrives_over_the_following_frames()
    {
        var loader = StartLoader(loadAsync: true);
        Frame();
        Assert.Equal(["Loader"], Loaded());
        // PreviousScene names the scene as soon as its load is requested, one frame before it
        // appears among the loaded scenes.
        Assert.Equal("Init", loader.PreviousScene);
        Frame();
        Assert.Equal(["Loader", "Init"], Loaded());
    }

    [Fact]
    public void A_run_started_with_a_scene_open_takes_it_as_the_game_scene_and_replaces_it_later()
    {
        var loader = StartLoader();
        Runtime.Scenes.Load("LevelB", LoadSceneMode.Additive); // opened by hand, before the loader's first frame
        Frame();
        // Init is missing because the scene already open takes its place.
        Assert.Equal(["Loader", "LevelB"], Loaded());
        Assert.Equal("LevelB", loader.PreviousScene);

        // LevelB was not loaded by the loader, yet it must be unloaded like any earlier game
        // scene.
        loader.LoadScene("Game");
        Frame(2);
        Assert.Equal(["Loader", "Game"], Loaded());
    }

    [Fact]
    public void A_new_game_scene_is_built_only_after_the_old_one_is_gone()
    {
        var loader = StartLoader(initial: "Game");
        Frame();
        // Asking for the same name again makes an overlap visible: if the old copy were still
        // open, the new probe would note "Game" twice.
        loader.LoadScene("Game");
        Frame(2);

        Assert.Equal(1, Count("Game"));
        Assert.Equal("Game", loader.PreviousScene);
        // Only one probe is left by now, since the loader's scene has none, so the first one found
        // belongs to the new copy.
        var fresh = Component.FindFirst<SceneProbe>()!;
        Assert.Equal(["Loader", "Game"], fresh.LoadedAtCreation); // itself, not its predecessor
        Assert.Equal(["Game", "Game"], SceneProbe.Built);
    }

    [Fact]
    public void Levels_replace_each_other_and_a_cleared_level_leaves_none()
    {
        var loader = StartLoader();
        Frame();
        loader.LoadLevel("LevelA");
        Frame(2);
        Assert.Equal(1, Count("LevelA"));

        loader.LoadLevel("LevelA"); // a retry of the same level: a fresh copy, not a second one
        Frame(2);
        Assert.Equal(1, Count("LevelA"));
        // The count alone could not tell a reload from a request that was ignored; two builds of
        // LevelA prove the reload.
        Assert.Equal(["Init", "LevelA", "LevelA"], SceneProbe.Built);

        loader.LoadLevel("LevelB");
        Frame(2);
        Assert.Equal(0, Count("LevelA"));
        Assert.Equal(1, Count("LevelB"));

        loader.ClearLevel();
        // The name is cleared within the call, while the scene itself is given frames to go.
        Assert.Equal("", loader.PreviousLevel);
        Frame(2);
        Assert.Equal(["Loader", "Init"], Loaded());

        loader.ClearLevel(); // nothing to unload
        Frame(2);
        Assert.False(Logged.Contains(LogLevel.Warning, ""));
    }

    [Fact]
    public void A_level_replaced_while_it_is_still_loading_does_not_stay()
    {
        var loader = StartLoader();
        Frame();
        loader.LoadLevel("LevelA");
        // No frame runs between the two calls, so LevelA is still pending when LevelB replaces it.
        loader.LoadLevel("LevelB");
        Frame(3);
        Assert.Equal(0, Count("LevelA"));
        Assert.Equal(1, Count("LevelB"));

        loader.LoadLevel("LevelA");
        // Two levels must go here: LevelB, which is open, and LevelA, which has only been
        // requested.
        loader.ClearLevel();
        Frame(3);
        Assert.Equal(["Loader", "Init"], Loaded());
    }

    [Fact]
    public void An_unknown_scene_name_is_reported_by_name_and_changes_nothing()
    {
        var loader = StartLoader();
        Frame();
        loader.LoadLevel("LevelA");
        Frame(2);

        // Neither name is registered. The refusal must come before anything is unloaded, or LevelA
        // and Init would be lost with nothing to replace them.
        loader.LoadLevel("level_99");
        loader.LoadScene("NoSuchScene");
        Frame(2);

        Assert.True(Logged.Contains(LogLevel.Error, "cannot load level scene 'level_99'"));
        Assert.True(Logged.Contains(LogLevel.Error, "cannot load scene 'NoSuchScene'"));
        Assert.Equal("LevelA", loader.PreviousLevel);
        Assert.Equal("Init", loader.PreviousScene);
        Assert.Equal(["Loader", "Init", "LevelA"], Loaded());
    }
}
