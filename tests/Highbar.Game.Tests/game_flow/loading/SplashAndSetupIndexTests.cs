/*
 * Covers two points where the game depends on the framework being ready: the splash screen's move
 * to the game scene, and the choice of level setup from remote configuration. ControlledSource
 * supplies the configuration document, either up front or when Answer is called, so a test decides
 * when the framework can become ready. The splash tests load a scene holding both a LoadingManager
 * and a SplashScreenHandler, then step frames and look for the game scene.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Game.Tests.framework;
using ZelkGames;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.game_flow.loading;

public class SplashAndSetupIndexTests : FrameworkTest
{
    public SplashAndSetupIndexTests()
    {
        foreach (var name in new[] { "Init", GameManager.GameSceneName })
            Runtime.Scenes.Register(name, _ => new SceneObject(name));
    }

    private void StartLoader(bool withSplash = true)
    {
        Runtime.Scenes.Register("Loader", _ =>
        {
            // The loader is created before the splash, which relies on it to change scenes.
            new SceneObject("loader").AddComponent<LoadingManager>().Configure(new LoadingSettings { InitialScene = "Init" });
            if (withSplash) new SceneObject("splash").AddComponent<SplashScreenHandler>();
        });
        Runtime.Scenes.Load("Loader", LoadSceneMode.Single);
    }

    private bool GameSceneLoaded => Runtime.Scenes.GetByName(GameManager.GameSceneName) is not null;

    [Fact]
    public void The_splash_starts_the_framework_and_brings_in_the_game_scene_once_it_is_ready()
    {
        var source = new ControlledSource();
        BuildFramework(source);
        StartLoader();
        // The source has not answered yet, so however many frames pass, the splash has to hold on
        // Init.
        Frames(30);
        Assert.False(ZelkFramework.IsGameReadyToStart);
        Assert.False(GameSceneLoaded);
        Assert.NotNull(Runtime.Scenes.GetByName("Init"));

        source.Answer(Document(BuiltInWith()));
        // Readiness takes a varying number of frames, so the test waits for the state itself and
        // then allows a few more for the scene change.
        FramesUntil(() => ZelkFramework.IsGameReadyToStart);
        Frames(3);

        Assert.True(GameSceneLoaded);
        Assert.Null(Runtime.Scenes.GetByName("Init")); // the game scene takes the splash's place
        Assert.Equal(GameManager.GameSceneName, LoadingManager.Instance!.PreviousScene);
    }

    [Fact]
    public void A_splash_made_after_the_framework_is_ready_goes_on_at_once_and_only_once()
    {
        BuildFramework(new ControlledSource { Document = Document(BuiltInWith()) });
        // The framework is ready before the splash exists, so the splash cannot count on seeing it
        // become ready later.
        StartAndWaitUntilReady();

        StartLoader();
        Frames(3);
        Assert.True(GameSceneLoaded);
        var first = Runtime.Scenes.GetByName(GameManager.GameSceneName);
        Frames(30);
        // A second load would put a different scene object under the same name, so comparing
        // identity reveals a repeat that a name check would miss.
        Assert.Same(first, Runtime.Scenes.GetByName(GameManager.GameSceneName));
    }

    private static SceneField Level(string name, int id) => new() { sceneName = name, id = id };

    [Theory]
    [InlineData(1, "second", false)]
    [InlineData(0, "first", false)]
    [InlineData(5, "first", true)]
    [InlineData(-1, "first", true)]
    public void The_remote_configuration_picks_the_level_setup_and_an_index_out_of_range_falls_back_to_the_first(int index, string expected, bool warned)
    {
        // The index travels as text in the document; the invariant culture keeps the minus sign of
        // -1 the same on every machine.
        BuildFramework(new ControlledSource { Document = Document(BuiltInWith(("LevelSetupIndex", index.ToString(System.Globalization.CultureInfo.InvariantCulture)))) });
        StartAndWaitUntilReady();

        var handler = new SceneObject("levels").AddComponent<LevelHandler>();
        handler.levelSetupList =
        [
            new LevelSetup { Levels = [Level("first", 1)], BonusLevels = [Level("b", 9)] },
            new LevelSetup { Levels = [Level("second", 2)], BonusLevels = [Level("b", 9)] },
        ];

        Assert.Equal(expected, handler.CurrentLevel!.sceneName);
        // Index 0 and index 5 both give "first", so only the warning tells a valid choice from the
        // fallback.
        Assert.Equal(warned, Logged.Contains(LogLevel.Warning, $"level setup {index} does not exist"));
    }
}
