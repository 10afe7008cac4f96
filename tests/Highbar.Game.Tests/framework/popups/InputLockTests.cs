/*
 * Checks the popup that swallows touches while the game is busy, and the timeout that takes it
 * away again. ButtonBelow puts a counting button at the middle of a lower canvas, so a tap at
 * Center shows whether input gets through. The timeout tests step game time with Seconds and look
 * at the blocker just before and just after the moment it should close.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.framework.popups;

public class InputLockTests : PopupTest
{
    /// <summary>A button under the popup layer, on a canvas of its own drawn below it.</summary>
    private static int[] ButtonBelow()
    {
        // Order 0 lies below the fixture's popup canvas, which uses 200.
        var canvas = Canvas.Create("Screen", 0);
        var button = UIFactory.CreateButton("Play", canvas.Transform, new Vector2(400, 200), Color.White, "PLAY");
        // An array of one, so the click handler and the test share the same counter.
        var clicks = new int[1];
        button.OnClick.AddListener(() => clicks[0]++);
        return clicks;
    }

    [Fact]
    public void While_the_input_blocker_is_open_no_touch_reaches_what_is_below_it()
    {
        var clicks = ButtonBelow();
        var manager = Manager(PopupInputDisable.CreateTemplate());
        // A tap with nothing in the way proves that the button works, so later silence is the
        // blocker's doing.
        Tap(Center);
        Assert.Equal(1, clicks[0]);

        var blocker = manager.Show<PopupInputDisable>()!;
        blocker.Timeout(1.5f);
        Tap(Center);
        Tap(new Vector2(5, 5));
        Assert.Equal(1, clicks[0]);
        // The game's own input reading skips touches over the interface.
        EventSystem.PointerDown(0, new Vector2(5, 5));
        // The point is far from the button, so the element found there is the blocker, which has
        // to reach into the corners.
        Assert.True(EventSystem.IsPointerOverElement(0));
        EventSystem.PointerUp(0, new Vector2(5, 5));

        Seconds(1.3);
        Assert.True(manager.HasActivePopup());
        Seconds(0.3);
        Assert.False(manager.HasActivePopup());
        Tap(Center);
        Assert.Equal(2, clicks[0]);
    }

    [Fact]
    public void Hiding_the_blocker_early_cancels_its_timeout()
    {
        var manager = Manager(PopupInputDisable.CreateTemplate());
        var first = manager.Show<PopupInputDisable>()!;
        first.Timeout(1f);
        // The first timeout would end at 1.0 s; the second blocker is watched until 1.5 s, well
        // past it.
        Seconds(0.5);
        Assert.True(manager.Hide<PopupInputDisable>());

        // A second blocker opened right after must not be closed by the first one's timeout.
        var second = manager.Show<PopupInputDisable>()!;
        Seconds(1);
        Assert.True(EngineObject.IsAlive(second));
        Assert.Same(second, Assert.Single(manager.activePopups));
    }

    /// <summary>
    /// The first timeout would end at 1.0 s. In the first case the new one ends at 0.5 + 1.0 = 1.5,
    /// so the popup is open at 1.3 and gone by 1.6. In the second it ends at 0.5 + 0.2 = 0.7,
    /// between 0.6 and 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1.0, 1.3, 1.6)] // a later timeout replaces a running one
    [InlineData(0.5, 0.2, 0.6, 0.8)] // also when it ends sooner than the first would
    public void A_new_timeout_replaces_the_running_one(double secondAt, float secondTimeout, double openUntil, double closedBy)
    {
        var manager = Manager(PopupInputDisable.CreateTemplate());
        var blocker = manager.Show<PopupInputDisable>()!;
        blocker.Timeout(1f);
        Seconds(secondAt);
        blocker.Timeout(secondTimeout);

        Seconds(openUntil - secondAt);
        Assert.True(EngineObject.IsAlive(blocker));
        Seconds(closedBy - openUntil);
        Assert.False(EngineObject.IsAlive(blocker));
        Assert.False(manager.HasActivePopup());
    }

    [Fact]
    public void Without_a_timeout_the_blocker_stays_until_it_is_hidden()
    {
        var clicks = ButtonBelow();
        var manager = Manager(PopupInputDisable.CreateTemplate());
        manager.Show<PopupInputDisable>();
        Seconds(5);
        Tap(Center);
        Assert.Equal(0, clicks[0]);
        Assert.True(manager.Hide<PopupInputDisable>());
        Tap(Center);
        Assert.Equal(1, clicks[0]);
    }
}
