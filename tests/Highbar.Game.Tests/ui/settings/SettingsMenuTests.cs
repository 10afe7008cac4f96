/*
 * Checks the settings menu: its closed state at start, the staggered pop of its child buttons,
 * interrupted opening and closing, and the vibration switch. Menu builds it on a canvas, adds
 * optional plain buttons and runs a frame so that the menu starts. The tests then press the
 * buttons or call the click handler and step frames, reading each button's scale to see whether it
 * is out (1) or hidden (0).
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Storage;
using Highbar.Engine.UI;
using ZelkGames;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.ui.settings;

public class SettingsMenuTests : GameTest
{
    /// <summary>
    /// Extra buttons must be added before the first frame, because the menu appends its haptic
    /// button when it starts. With two extras the list holds three buttons, the haptic one last,
    /// and that order decides the order of popping.
    /// </summary>
    private SettingsHandler Menu(int extraButtons = 0)
    {
        var canvas = Canvas.Create("Main");
        var menu = SettingsMenuBuilder.Build(canvas.Transform, new SettingsMenuSettings());
        for (int i = 0; i < extraButtons; i++)
        {
            var b = UIFactory.CreateButton($"Extra {i}", menu.Transform, new Vector2(100, 100), Color.White, "");
            menu.buttons.Add(b);
        }
        Frame();
        return menu;
    }

    [Fact]
    public void The_menu_starts_closed_with_every_child_button_hidden()
    {
        var menu = Menu(extraButtons: 1);
        Assert.False(menu.isSettingsMenuOpen);
        Assert.Equal(2, menu.buttons.Count);
        Assert.Same(menu.hapticButton, menu.buttons[^1]); // added last when the menu starts
        Assert.All(menu.buttons, b =>
        {
            Assert.Equal(Vector3.Zero, b.Transform.LocalScale);
            Assert.Equal(0f, b.TargetGraphic!.Alpha);
        });
        Assert.Same(menu.settingsClosedImage, menu.settingsButtonImage!.Sprite);
    }

    [Fact]
    public void Child_buttons_pop_out_in_order_and_back_in_reverse()
    {
        var menu = Menu(extraButtons: 2);
        var buttons = menu.buttons.ToArray();
        // Null means the button has not moved yet, so only the first frame in which it is seen
        // moving is stored.
        var startedAt = new float?[3];
        var endedAt = new float?[3];
        menu.settingsButton!.Press();
        float opened = Time.GameTime;
        Assert.True(menu.isSettingsMenuOpen);
        Assert.Same(menu.settingsOpenImage, menu.settingsButtonImage!.Sprite);
        for (int f = 0; f < 30; f++)
        {
            for (int i = 0; i < 3; i++)
                if (startedAt[i] is null && buttons[i].Transform.LocalScale.X > 0) startedAt[i] = Time.GameTime - opened;
            Frame();
        }
        // Frames are 1/60 s: each button starts within a frame of its turn (0, 0.05, 0.10 s).
        for (int i = 0; i < 3; i++) Assert.InRange(startedAt[i]!.Value, i * 0.05f, i * 0.05f + 0.035f);
        Assert.All(buttons, b =>
        {
            Assert.Equal(1f, b.Transform.LocalScale.X, 3);
            Assert.Equal(1f, b.TargetGraphic!.Alpha, 3);
        });

        menu.settingsButton.Press();
        float closed = Time.GameTime;
        for (int f = 0; f < 40; f++)
        {
            Frame();
            // The buttons rest at about 1, so 0.99 tells real shrinking from rounding. The time
            // stored is when a button begins to shrink, not when it has gone.
            for (int i = 0; i < 3; i++)
                if (endedAt[i] is null && buttons[i].Transform.LocalScale.X < 0.99f) endedAt[i] = Time.GameTime - closed;
        }
        // Comparing a null time gives false, so a button that never began to shrink fails here
        // too.
        Assert.True(endedAt[2] < endedAt[1] && endedAt[1] < endedAt[0], $"hid at {endedAt[0]}, {endedAt[1]}, {endedAt[2]}");
        Assert.All(buttons, b => Assert.Equal(0f, b.Transform.LocalScale.X, 3));
        Assert.Same(menu.settingsClosedImage, menu.settingsButtonImage.Sprite);
    }

    /// <summary>
    /// At 1/60 s a frame, 2 frames are about 0.033 s, when only the first button has had its turn.
    /// 12 frames are 0.2 s, after the last turn at 0.10 s. Pops still waiting and pops already
    /// begun must both give way to closing.
    /// </summary>
    [Theory]
    [InlineData(2)] // closed before the last button's turn to pop out
    [InlineData(12)]
    public void Closing_while_the_buttons_are_still_popping_out_leaves_them_all_hidden(int framesOpen)
    {
        var menu = Menu(extraButtons: 2);
        menu.OnSettingsButtonClick();
        Frame(framesOpen);
        menu.OnSettingsButtonClick();
        Frame(40);
        Assert.All(menu.buttons, b => Assert.Equal(0f, b.Transform.LocalScale.X, 3));

        // Open, close and open again, with no frame between the last two clicks. The last click
        // must win, so a close left running from the click before may not hide any button.
        menu.OnSettingsButtonClick();
        Frame(2);
        menu.OnSettingsButtonClick();
        menu.OnSettingsButtonClick(); // open again at once: every button comes out
        Frame(40);
        Assert.All(menu.buttons, b => Assert.Equal(1f, b.Transform.LocalScale.X, 3));
    }

    [Fact]
    public void The_haptic_button_switches_vibration_and_shows_its_state()
    {
        // The flag is static, so it is set before the menu is built to give a known starting state
        // whatever its earlier value.
        ZelkHapticManager.IsDisabled = true;
        var menu = Menu();
        menu.OnSettingsButtonClick();
        Assert.Same(menu.hapticDisabledImage, menu.hapticButtonImage!.Sprite);

        menu.hapticButton!.Press();
        Assert.False(ZelkHapticManager.IsDisabled);
        // The stored number is the opposite of IsDisabled: 1 while vibration is on and 0 while it
        // is off.
        Assert.Equal(1, Prefs.GetInt(ZelkHapticManager.SwitchKey));
        Assert.Same(menu.hapticEnabledImage, menu.hapticButtonImage.Sprite);

        menu.hapticButton.Press();
        Assert.True(ZelkHapticManager.IsDisabled);
        Assert.Equal(0, Prefs.GetInt(ZelkHapticManager.SwitchKey));
        Assert.Same(menu.hapticDisabledImage, menu.hapticButtonImage.Sprite);
        // If both pictures were the same object, the picture checks above would pass without
        // showing any change.
        Assert.NotSame(menu.hapticEnabledImage, menu.hapticDisabledImage);
    }
}
