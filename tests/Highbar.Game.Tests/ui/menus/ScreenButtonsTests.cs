/*
 * Drives the real screens by finger taps to check that ScreenButtons picks the button that moves
 * the game on. The constructor registers a scripted finger as an input source, Scene builds the
 * screens and records how the second chance ends, and TapNext waits for a button and taps its
 * point. Between taps the tests move the game along through f.Manager, because the finger only
 * presses buttons and does not play the level. The order matters: the play button comes first,
 * then a two-second wait, then GameStarted and the event that brings up the next screen.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Game.Tests.ui.end_screens;
using ZelkGames;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.ui.menus;

/// <summary>A finger that taps whatever button <see cref="ScreenButtons"/> says is next, through the window's input.</summary>
public class ScreenButtonsTests : GameTest
{
    private readonly ScriptedInputSource finger = new();
    private readonly List<bool> endings = new();

    public ScreenButtonsTests()
    {
        // The input system and the finger get the same 540 by 960 size, so a point given by
        // ScreenButtons means the same place to both.
        InputSystem.Current.SetScreenSize(540, 960);
        finger.SetScreenSize(540, 960);
        PlayerInput.AddSource(finger);
    }

    private ScreensFixture Scene(int level = 1)
    {
        var f = new ScreensFixture(level);
        using (EngineRuntime.Current.Construct())
        {
            new SceneObject(nameof(InputManager)).AddComponent<InputManager>();
            PopupManagerBuilder.Build(new PopupSettings());
        }
        // A revive is stored as true and a death as false, so comparing the whole list checks
        // which ending came and that it came once.
        f.Hub.OnSecondChanceRevive += () => endings.Add(true);
        f.Hub.OnSecondChanceDeath += () => endings.Add(false);
        return f;
    }

    /// <summary>Waits for the next button to be ready and taps it.</summary>
    private void TapNext(ScreensFixture f, bool takeSecondChance = false)
    {
        // The wait throws its point away, so TryNext is asked again for the point to tap. The two
        // frames afterwards let the press and release be handled before the caller checks
        // anything.
        Assert.True(Host.RunUntil(() => ScreenButtons.TryNext(f.Ui, takeSecondChance, out _), 900), "no button became ready");
        ScreenButtons.TryNext(f.Ui, takeSecondChance, out var at);
        finger.Tap(0, at);
        Frame(2);
    }

    [Fact]
    public void Play_then_the_decline_of_the_second_chance_then_retry_are_tapped_in_turn()
    {
        var f = Scene();
        TapNext(f);
        Assert.Equal(GameStates.LevelStarting, f.Manager.CurrentState);
        Host.RunSeconds(2f); // the input blocker closes
        f.Manager.GameStarted();
        f.Manager.PlayerTouchedNearDeath();
        TapNext(f, takeSecondChance: true); // no video ready: the decline, once it has come in
        Assert.Equal(new[] { false }, endings);
        f.Manager.GameOver();
        TapNext(f);
        Assert.True(f.Shown(UIHandlerType.Loading));
    }

    [Fact]
    public void With_a_video_ready_the_second_chance_is_taken()
    {
        var videos = new ScriptedVideos(ready: true) { Rewards = true };
        var f = Scene();
        TapNext(f);
        Host.RunSeconds(2f);
        f.Manager.GameStarted();
        f.Manager.PlayerTouchedNearDeath();
        TapNext(f, takeSecondChance: true);
        Host.RunSeconds(1f); // the countdown reads the answer once its opening wait is over
        Assert.Equal(new[] { RewardedVideo.SecondChancePlacement }, videos.Asked);
        Assert.Equal(new[] { true }, endings);
    }

    /// <summary>
    /// Levels count from zero in groups of five, so level 1 ends a stage inside its group, while
    /// level 4 is the last of the first group and leads to the other screen.
    /// </summary>
    [Theory]
    [InlineData(1, UIHandlerType.StageCompleted)]
    [InlineData(4, UIHandlerType.LevelCompleted)]
    public void After_a_win_the_way_on_is_tapped(int level, UIHandlerType screen)
    {
        var f = Scene(level);
        TapNext(f);
        Host.RunSeconds(2f);
        f.Manager.GameStarted();
        f.Manager.LevelCompleted();
        Assert.True(Host.RunUntil(() => f.Shown(screen), 600));
        TapNext(f);
        Assert.True(f.Shown(UIHandlerType.Loading));
        Assert.Equal(level + 1, f.Data.CurrentLevel);
    }
}
