/*
 * Checks the main menu and the HUD in two ways. MenuAndHudTests raises hub events or sets the
 * score and reads the resulting texts, widths and positions. MenuTouchTests sends scripted touches
 * through the input system, so it also covers which object a touch reaches; its tests call
 * WithInput first, since that creates the input and popup managers.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.UI;
using ZelkGames;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.ui.menus;

public class MenuAndHudTests : GameTest
{
    /// <summary>
    /// Halves go to the even neighbour: 12.5 gives 12 but 13.5 gives 14. 1234.49 is below the half
    /// and gives 1234.
    /// </summary>
    [Theory]
    [InlineData(12.5, "12 <sprite=0>")]
    [InlineData(13.5, "14 <sprite=0>")]
    [InlineData(0.0, "0 <sprite=0>")]
    [InlineData(1234.49, "1234 <sprite=0>")]
    public void The_gem_count_rounds_halves_to_even_before_the_gem_icon(double balance, string shown)
    {
        var f = new ScreensFixture();
        Frame();
        f.Hub.RaiseCurrencyUpdate(balance);
        Assert.Equal(shown, f.Screen<InGameUIHandler>().zelkText!.Value);
    }

    [Fact]
    public void The_hud_waits_hidden_and_shows_the_running_total_as_the_score_changes()
    {
        var f = new ScreensFixture();
        Frame(2);
        Assert.False(f.Shown(UIHandlerType.InGame));
        Assert.True(f.Shown(UIHandlerType.Main));
        f.Manager.Score = 70;
        // The HUD is still hidden here, so it has to follow the score even while nobody sees it.
        Assert.Equal("70", f.Screen<InGameUIHandler>().scoreText!.Value);
        Assert.False(f.Screen<InGameUIHandler>().sceneNameText!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    public void Progress_outside_the_course_puts_the_indicator_at_the_nearer_end(float progress, float expected)
    {
        var f = new ScreensFixture();
        Frame();
        var bar = f.Screen<LevelProgressBarHandler>();
        f.Hub.RaiseProgressChange(progress);
        var start = bar.minPos!.Transform.Position;
        var end = bar.maxPos!.Transform.Position;
        var at = bar.indicator!.Transform.Position;
        // The expected place lies on the line from start to end: 0.25 is a quarter of the way,
        // while -0.5 is held at the start and 1.7 at the end.
        Assert.Equal(start.X + (end.X - start.X) * expected, at.X, 2);
        Assert.Equal(expected, bar.barFill!.FillAmount, 4);
    }

    [Fact]
    public void The_menu_intro_grows_the_play_button_and_gem_panel_and_closes_up_their_labels()
    {
        var f = new ScreensFixture();
        Frame();
        var menu = f.Screen<MainMenuUIHandler>();
        // Read after a single frame, before the intro has done its growing, to compare with the
        // final width.
        float startWidth = menu.playButtonImage!.RectTransform.Width;
        Assert.Equal(0f, menu.playText!.Color.A, 3);
        Host.RunSeconds(1f);
        Assert.True(startWidth < MainMenuUIHandler.PlayButtonWidth);
        Assert.Equal(MainMenuUIHandler.PlayButtonWidth, menu.playButtonImage.RectTransform.Width, 1);
        Assert.Equal(MainMenuUIHandler.CurrencyPanelWidth, menu.currencyPanel!.Width, 1);
        Assert.Equal(1f, menu.playText.Color.A, 3);
        Assert.Equal(0f, menu.currencyText!.CharacterSpacing, 3);
    }
}

/// <summary>Touches on a 540×960 window through the interface, as a player's finger.</summary>
public class MenuTouchTests : GameTest
{
    private readonly ScriptedInputSource script = new();

    public MenuTouchTests()
    {
        // The input system and the script get the same size, so a tap's coordinates mean the same
        // point to both.
        InputSystem.Current.SetScreenSize(540, 960);
        script.SetScreenSize(540, 960);
        PlayerInput.AddSource(script);
    }

    private ScreensFixture WithInput()
    {
        var f = new ScreensFixture();
        // The managers are created inside the construction scope, which closes before any time
        // runs.
        using (EngineRuntime.Current.Construct())
        {
            new SceneObject(nameof(InputManager)).AddComponent<InputManager>();
            PopupManagerBuilder.Build(new PopupSettings());
        }
        // One second is enough for the menu's intro, so the play button has its final size when a
        // test looks up its centre.
        Host.RunSeconds(1f);
        return f;
    }

    private void Tap(Vector2 at)
    {
        script.Tap(0, at);
        Frame(2);
    }

    [Fact]
    public void Play_starts_the_level_and_a_second_tap_within_one_and_a_half_seconds_reaches_nothing()
    {
        var f = WithInput();
        var play = f.Screen<MainMenuUIHandler>().playButtonImage!.RectTransform.ScreenCenter;
        int starts = 0;
        f.Hub.OnLevelStarting += () => starts++;
        Tap(play);
        Assert.Equal(1, starts);
        Assert.Equal(GameStates.LevelStarting, f.Manager.CurrentState);
        // An active popup covers the menu after the first tap. The second tap 0.5 s later must
        // neither start the level again nor close it; it is gone about 1.7 s after the first.
        Assert.True(PopupManager.Instance!.HasActivePopup());

        Host.RunSeconds(0.5f);
        Tap(play);
        Assert.Equal(1, starts);
        Assert.True(PopupManager.Instance.HasActivePopup());

        Host.RunSeconds(1.2f);
        Assert.False(PopupManager.Instance.HasActivePopup());
    }

    [Fact]
    public void A_tap_away_from_the_buttons_is_the_first_touch_and_starts_the_level()
    {
        var f = WithInput();
        int touches = 0;
        f.Hub.OnInitialTouch += () => touches++;
        Tap(new Vector2(270, 80)); // below the play button, where nothing takes touches
        // The touch misses the play button and reaches the game as the first touch, which leads to
        // the same LevelStarting state.
        Assert.Equal(1, touches);
        Assert.Equal(GameStates.LevelStarting, f.Manager.CurrentState);
        Host.RunSeconds(1f);
        Assert.False(f.Shown(UIHandlerType.Main));
        Assert.True(f.Shown(UIHandlerType.InGame));
    }
}
