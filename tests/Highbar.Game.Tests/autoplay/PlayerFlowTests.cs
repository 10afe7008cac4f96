/*
 * Plays the whole game from the loader with the AutoPlayer tapping real buttons, and checks which
 * screens came in and how attempts ended. StartGame connects the finger, stores the level, adds
 * the recorder and player, and starts the loader. Until steps frames and calls NoteScreens before
 * testing its condition, filling cameIn and wasShown, which the assertions read. Frames stepped in
 * any other way leave those two out of date until NoteScreens is called again.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Storage;
using Highbar.Game.Tests.framework;
using Highbar.Game.Tests.ui.end_screens;
using ZelkGames;

namespace Highbar.Game.Tests.autoplay;

/// <summary>
/// The built-in player in the whole game, from the loader on, through the game's own screens: it
/// moves the game on only by tapping their buttons through its finger.
/// </summary>
public sealed class PlayerFlowTests : FrameworkTest
{
    private static readonly UIHandlerType[] Watched =
    [
        UIHandlerType.Main, UIHandlerType.InGame, UIHandlerType.SecondChance, UIHandlerType.GameOver,
        UIHandlerType.StageCompleted, UIHandlerType.LevelCompleted, UIHandlerType.Loading,
    ];

    private readonly ScriptedInputSource finger = new();
    private readonly List<UIHandlerType> cameIn = new();
    /// <summary>
    /// Indexed by the panel type's number: whether each screen was fully in at the last look, so
    /// that NoteScreens can tell a new arrival from one that stays.
    /// </summary>
    private readonly bool[] wasShown = new bool[UIHandler.PanelCount];
    private RunRecorder recorder = null!;
    private AutoPlayer player = null!;

    private void StartGame(int level, bool fingerReachesTheGame = true)
    {
        finger.SetScreenSize(540, 960);
        // Left out, the player still taps on its finger, but the game never reads that source.
        if (fingerReachesTheGame) PlayerInput.AddSource(finger);
        // The stored level counts from zero, so level 2 is stored as 1. It must be set before the
        // loader starts the game.
        Prefs.SetInt(UserDataManager.CurrentLevelKey, level - 1);
        recorder = Runtime.AddSystem(new RunRecorder(level));
        player = Runtime.AddSystem(new AutoPlayer(finger, new AutoPlaySettings(), level, recorder));
        LoaderSceneBuilder.Start(Runtime);
    }

    private static GameManager Manager => GameManager.Instance!;

    /// <summary>
    /// Screens are noted before the condition is tested, so one that comes in on the very last
    /// frame is still recorded.
    /// </summary>
    private void Until(Func<bool> done, double seconds = 120) => FramesUntil(() =>
    {
        NoteScreens();
        return done();
    }, seconds);

    // Each screen as it comes fully in, in order; under the loading cover nothing else is seen.
    private void NoteScreens()
    {
        var ui = Component.FindFirst<UIHandler>();
        bool covered = Shown(ui, UIHandlerType.Loading);
        foreach (var type in Watched)
        {
            // Under the cover a screen counts as gone, so one that was already up is noted again
            // as the loading panel leaves.
            bool shown = Shown(ui, type) && (type == UIHandlerType.Loading || !covered);
            if (shown && !wasShown[(int)type]) cameIn.Add(type);
            wasShown[(int)type] = shown;
        }
    }

    /// <summary>
    /// A panel still fading, at alpha 0.5 for instance, is not shown yet; one without a canvas
    /// group counts as shown as soon as it is active. With no handler or no such panel the answer
    /// is false.
    /// </summary>
    private static bool Shown(UIHandler? ui, UIHandlerType type) =>
        ui?[type] is { } panel && panel.SceneObject.ActiveInHierarchy && panel.baseUI?.cg is not { Alpha: < 0.999f };

    private void AssertCameInOrder(params UIHandlerType[] expected)
    {
        int next = 0;
        // The expected screens must come in this order, but others may come between: Main,
        // GameOver is found in Main, InGame, GameOver. This leaves room for extra retries.
        foreach (var type in cameIn)
            if (next < expected.Length && type == expected[next]) next++;
        Assert.True(next == expected.Length, $"screens came in as {string.Join(", ", cameIn)}");
    }

    [Fact]
    public void It_plays_loses_retries_wins_and_goes_on_to_the_next_level_by_its_taps_alone()
    {
        StartGame(level: 2);
        Until(() => GameManager.Instance is { CurrentState: GameStates.Gameplay });
        // The test drops the gymnast: a plain game over, no offer.
        Component.FindFirst<CharacterPoseHandler>()!.OnPlayerDeath();
        // A stored level of 2 means level 3 is next. Waiting for Main as well makes sure the last
        // screen in the order below has been noted.
        Until(() => recorder.Attempts.Any(a => a.Result == "won")
            && GameManager.Instance is { CurrentState: GameStates.LoadingLevel }
            && UserDataManager.Instance is { CurrentLevel: 2 }
            && wasShown[(int)UIHandlerType.Main]);

        Assert.Equal("lost", recorder.Attempts[0].Result);
        // A retry stays on the same level, and the winning attempt is recorded under the level it
        // was played on.
        Assert.All(recorder.Attempts, a => Assert.Equal(2, a.Number));
        AssertCameInOrder(
            UIHandlerType.Main, UIHandlerType.InGame, UIHandlerType.GameOver, UIHandlerType.Loading,
            UIHandlerType.Main, UIHandlerType.InGame, UIHandlerType.StageCompleted, UIHandlerType.Loading,
            UIHandlerType.Main);
        // Play, then Retry or No Thanks, for every attempt: nothing else moved the game on.
        Assert.Equal(2 * recorder.Attempts.Count, player.Taps);
    }

    [Fact]
    public void With_its_finger_kept_from_the_game_its_taps_change_nothing()
    {
        StartGame(level: 2, fingerReachesTheGame: false);
        // Two taps show that the player did try; the further three seconds give any late effect
        // time to appear.
        Until(() => player.Taps >= 2, seconds: 60);
        Seconds(3);
        // Seconds steps frames without noting screens, so wasShown is brought up to date here
        // before it is read.
        NoteScreens();

        Assert.Equal(GameStates.LoadingLevel, Manager.CurrentState);
        Assert.True(wasShown[(int)UIHandlerType.Main]);
        Assert.Empty(recorder.Attempts);
    }

    [Theory]
    [InlineData(true, "revive")]
    [InlineData(false, "death")]
    public void It_watches_the_video_for_a_second_chance_when_one_is_ready_and_else_declines(bool videoReady, string ending)
    {
        var videos = new ScriptedVideos(videoReady) { Rewards = true };
        StartGame(level: 3);
        Until(() => GameManager.Instance is { CurrentState: GameStates.Gameplay });
        var endings = new List<string>();
        // Both handlers are added once play has begun, when the event manager exists, and before
        // the touch that leads to either ending.
        EventDelegateManager.Instance!.OnSecondChanceRevive += () => endings.Add("revive");
        EventDelegateManager.Instance!.OnSecondChanceDeath += () => endings.Add("death");
        Manager.PlayerTouchedNearDeath(); // the test stands in for the sensor below the level
        Until(() => endings.Count > 0, seconds: 60);

        Assert.Equal(new[] { ending }, endings);
        // The video is asked for once when it is ready, and not at all when it is not.
        Assert.Equal(videoReady ? new[] { RewardedVideo.SecondChancePlacement } : Array.Empty<string>(), videos.Asked);
        AssertCameInOrder(UIHandlerType.Main, UIHandlerType.InGame, UIHandlerType.SecondChance);
        // A revived run goes on playing, so only the declined one has a finished attempt to check:
        // lost, with its second chance marked as offered.
        if (videoReady) return;
        Until(() => recorder.Attempts.Count == 1, seconds: 60);
        Assert.True(recorder.Attempts[0] is { Result: "lost", SecondChance: true });
    }
}
