/*
 * Opens the real screens in windows of several shapes and measures where their pieces land. Each
 * test sets the window size and builds a ScreensFixture through Open, drives the game manager to
 * the wanted screen, and runs time on until the animations have settled. AssertInColumn then
 * compares the corners of the drawn pieces with the band that Column works out. The last test
 * instead measures how the gem counter's capsule grows with the balance.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.UI;
using ZelkGames;

namespace Highbar.Game.Tests.ui;

/// <summary>The screens in windows of every shape: the portrait layout stays whole, centred and inside the window.</summary>
public class ScreenLayoutTests : GameTest
{
    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 },   // the portrait the layout is made for
        { 1280, 720 },  // landscape
        { 1920, 1080 },
        { 600, 1300 },  // a tall phone
    };

    /// <summary>
    /// Shared by the checks to save a new list each time; AssertInColumn clears it before use.
    /// </summary>
    private static readonly List<Graphic> graphics = new();

    /// <summary>
    /// The window size is set before the screens are built, and one frame runs before anything is
    /// measured.
    /// </summary>
    private ScreensFixture Open(int width, int height, int level = 1)
    {
        InputSystem.Current.SetScreenSize(width, height);
        var f = new ScreensFixture(level);
        Frame();
        return f;
    }

    /// <summary>The horizontal band of the centred portrait layout, in window pixels.</summary>
    private static (float Left, float Right) Column(int width, int height)
    {
        // The smaller of the two ratios makes the whole layout fit. With a reference of 1080 by
        // 1920, a 1280x720 window gives a scale of 0.375 and a column 405 pixels wide, from 437.5
        // to 842.5.
        var reference = Canvas.DefaultReferenceResolution;
        float scale = MathF.Min(width / reference.X, height / reference.Y);
        return (width / 2f - reference.X * scale / 2, width / 2f + reference.X * scale / 2);
    }

    /// <summary>Every drawn piece of a shown panel, but the window-wide dim and card shadows, lies in the column and the window.</summary>
    private static void AssertInColumn(ScreensFixture f, UIHandlerType type, int width, int height)
    {
        Assert.True(f.Shown(type), $"{type} is not shown");
        // Brings the layout up to date, so the corners read below are not those of an earlier
        // state.
        UISystem.Current.Refresh();
        var (left, right) = Column(width, height);
        graphics.Clear();
        f.Ui[type]!.SceneObject.GetComponentsInChildren(graphics);
        Span<Vector3> corners = stackalloc Vector3[4];
        int checkedCount = 0;
        foreach (var g in graphics)
        {
            string name = g.SceneObject.Name;
            if (name is "Dim" || name.EndsWith("Shadow", StringComparison.Ordinal) || g is UIParticleRenderer) continue;
            g.RectTransform.GetWorldCorners(corners);
            foreach (var c in corners)
            {
                // One pixel of slack on each side absorbs rounding in the scaled layout.
                Assert.True(c.X >= left - 1 && c.X <= right + 1, $"{type}: {name} reaches x {c.X:0} outside the column {left:0}..{right:0} of a {width}x{height} window");
                Assert.True(c.Y >= -1 && c.Y <= height + 1, $"{type}: {name} reaches y {c.Y:0} outside a {width}x{height} window");
            }
            checkedCount++;
        }
        // Guards against an empty pass: if the panel had lost its pieces or the filter skipped
        // them, the loop would have checked nothing.
        Assert.True(checkedCount > 5);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_menu_and_the_hud_keep_every_piece_in_the_centred_portrait_column(int width, int height)
    {
        var f = Open(width, height);
        Host.RunSeconds(1.5f); // the menu's intro has grown its button and gem panel
        AssertInColumn(f, UIHandlerType.Main, width, height);

        f.Manager.LevelStarted();
        f.Manager.GameStarted();
        Host.RunSeconds(1.5f);
        AssertInColumn(f, UIHandlerType.InGame, width, height);
    }

    /// <summary>
    /// Pairs each window with both end screens, giving eight cases from four windows.
    /// </summary>
    public static TheoryData<int, int, UIHandlerType> EndScreensInWindows()
    {
        var data = new TheoryData<int, int, UIHandlerType>();
        foreach (var window in Windows)
            foreach (var screen in new[] { UIHandlerType.StageCompleted, UIHandlerType.GameOver })
                data.Add((int)window[0], (int)window[1], screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(EndScreensInWindows))]
    public void The_end_screens_keep_their_cards_and_buttons_in_the_column(int width, int height, UIHandlerType screen)
    {
        var f = Open(width, height);
        Host.RunSeconds(1f);
        f.Manager.LevelStarted();
        f.Manager.GameStarted();
        Host.RunSeconds(1f);
        // A run ends in one of two ways, and each brings up its own screen; both need the level
        // and the game started first.
        if (screen == UIHandlerType.GameOver) f.Manager.GameOver();
        else f.Manager.LevelCompleted();
        Host.RunSeconds(4f);
        AssertInColumn(f, screen, width, height);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(340)]
    [InlineData(1_234_567)]
    public void The_hud_gem_counter_holds_any_balance_inside_its_capsule_with_its_right_end_in_place(double balance)
    {
        var f = Open(540, 960);
        f.Manager.LevelStarted();
        f.Manager.GameStarted();
        Host.RunSeconds(1f);
        // Set instantly, so the label holds the full balance after one frame and not a value on
        // its way there.
        f.Data.SetCurrency(balance, CurrencySetType.Instant, null);
        Frame();
        UISystem.Current.Refresh();
        var label = f.Screen<InGameUIHandler>().zelkText!;
        var capsule = label.RectTransform.Parent!;
        // The digits are expected without group separators, as in 1234567.
        Assert.Contains(((long)balance).ToString(), label.Value);
        // The capsule may grow for a long number but must not shrink below its built width for a
        // short one.
        Assert.True(capsule.Width >= InGamePanelBuilder.GemPanelWidth - 0.5f);
        Assert.True(label.PreferredWidth <= capsule.Width - 2 * InGamePanelBuilder.GemPanelPadding + 0.5f,
            $"the count needs {label.PreferredWidth:0} of a {capsule.Width:0} wide capsule");
        Span<Vector3> corners = stackalloc Vector3[4];
        capsule.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal to each other, so the larger x is the right edge whichever
        // way the corners run.
        float right = MathF.Max(corners[0].X, corners[2].X);
        Assert.Equal(540 - 40 * 0.5f, right, 1); // 40 units in from the window's right, at half a pixel a unit
    }
}
