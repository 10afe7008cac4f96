/*
 * Checks the arithmetic that turns an item's place in a scroll view into a normalized scroll
 * position, where 1 is the top and 0 the bottom. List builds a fixed layout whose numbers the
 * expectations are worked from. After a scroll position changes, the UI has to be refreshed before
 * bounds are read.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.UI;
using ZelkGames;

namespace Highbar.Game.Tests.utilities;

public class ScrollHelperTests : GameTest
{
    /// <summary>A 400×400 vertical list over six 200-tall items (1200 of content, 800 of travel).</summary>
    private static ScrollRect List(out RectTransform[] items)
    {
        InputSystem.Current.SetScreenSize(1080, 1920);
        var canvas = Canvas.Create();
        var scroll = UIFactory.CreateScrollView("List", canvas.Transform, new Vector2(400, 400), horizontal: false, vertical: true, new Vector2(400, 1200));
        items = new RectTransform[6];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = UIFactory.CreateElement("item" + i, scroll.Content!.Transform, new Vector2(400, 200));
            // Item centres lie 100 + 200 * i below the top of the content, so item 2 is at 500.
            items[i].Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(400, 200), new Vector2(0, -100 - 200 * i));
        }
        UISystem.Current.Refresh();
        return scroll;
    }

    /// <summary>
    /// Centring item 2 scrolls 500 - 200 = 300 of the 800 travel, and 1 - 300 / 800 = 0.625. Item 5
    /// would need 900, more than the travel, so it stops at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)] // above the middle even at the top: clamped
    [InlineData(1, 0.875f)]
    [InlineData(2, 0.625f)]
    [InlineData(3, 0.375f)]
    [InlineData(4, 0.125f)]
    [InlineData(5, 0f)]
    public void The_centring_position_puts_the_item_in_the_middle_from_anywhere(int item, float expected)
    {
        var scroll = List(out var items);
        // The answer must not depend on where the list is currently scrolled.
        foreach (var start in new[] { 1f, 0.3f, 0f })
        {
            scroll.VerticalNormalizedPosition = start;
            UISystem.Current.Refresh();
            Assert.Equal(expected, scroll.GetScrollToCenter(items[item]).Y, 3);
        }
    }

    [Fact]
    public void Scrolling_to_centre_brings_the_item_onto_the_viewport_centre()
    {
        var scroll = List(out var items);
        scroll.ScrollToCenter(items[2]);
        UISystem.Current.Refresh();
        Assert.Equal(0.625f, scroll.VerticalNormalizedPosition, 3);
        var view = scroll.Viewport!;
        // Measured in the viewport's own space, so the two centres can be compared directly.
        var bounds = items[2].TransformBoundsTo(view.Transform);
        Assert.Equal(view.Rect.Center.Y, bounds.Center.Y, 2);
        Assert.Equal(400f, bounds.Width, 2);
        Assert.Equal(200f, bounds.Height, 2);
    }

    [Fact]
    public void Distances_are_shares_of_the_travel_and_nothing_when_it_cannot_scroll()
    {
        var scroll = List(out _);
        // Axis 1 is vertical: 200 / (1200 - 400) = 0.25. Axis 0 has no travel, and must give 0
        // instead of dividing by it.
        Assert.Equal(0.25f, scroll.NormalizeScrollDistance(1, 200f), 4);
        Assert.Equal(0f, scroll.NormalizeScrollDistance(0, 200f)); // 400 of content in 400 of view
        Assert.Equal(default, ((RectTransform?)null).TransformBoundsTo(scroll.Transform));
    }
}
