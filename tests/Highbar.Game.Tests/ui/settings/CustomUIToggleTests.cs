/*
 * Checks how a settings toggle shows its state and when it tells its listeners. Toggle builds a
 * box on a canvas, starts it with one frame and collects each raised value in changes. The tests
 * then flip the inner toggle or call Initialize, and separate what must happen at once (picture
 * and event) from the background colour, which slides over time.
 */
using Highbar.Engine.Core;
using Highbar.Engine.UI;
using ZelkGames;

namespace Highbar.Game.Tests.ui.settings;

public class CustomUIToggleTests : GameTest
{
    private static readonly CheckBoxColors Colors = new(Color.FromHex("#EAFAE7"), Color.FromHex("#F3F3F3"), Color.Black, Color.Black, Color.Black);
    private readonly List<bool> changes = new();

    private CustomUIToggle Toggle()
    {
        var canvas = Canvas.Create("Canvas");
        var toggle = CheckBoxBuilder.Create("Box", canvas.Transform, "label", 80, 600, Colors, 36);
        // The listener is attached before the first frame, so an event raised while the toggle
        // starts would also end up in changes.
        toggle.OnValueChanged += changes.Add;
        Frame();
        return toggle;
    }

    [Fact]
    public void Initialize_to_the_state_it_already_has_shows_that_state_at_once_and_raises_nothing()
    {
        var toggle = Toggle();
        // Red is neither of the toggle's colours, so finding offBG afterwards proves that
        // Initialize wrote the colour even though the state did not change.
        toggle.background!.Color = Color.Red;
        toggle.Initialize(false);
        Assert.Equal(toggle.offBG, toggle.background.Color);
        Assert.False(toggle.midground!.Enabled); // no picture when off
        Assert.Empty(changes);
    }

    [Fact]
    public void A_change_swaps_the_picture_at_once_and_slides_the_colour_after_a_short_wait()
    {
        var toggle = Toggle();
        toggle.toggle!.Flip();
        Assert.Equal(new[] { true }, changes);
        Assert.True(toggle.midground!.Enabled);
        Assert.Same(toggle.onSprite, toggle.midground.Sprite);
        Assert.Equal(toggle.offBG, toggle.background!.Color);

        // At 0.15 s the colour must be strictly between the two ends, and by 0.27 s it must have
        // arrived. Changing the wait or the slide length in the toggle can move either check out
        // of its window.
        Host.RunSeconds(0.05 + 0.1);
        var halfway = toggle.background.Color;
        Assert.NotEqual(toggle.offBG, halfway);
        Assert.NotEqual(toggle.onBG, halfway);
        Host.RunSeconds(0.12);
        Assert.Equal(toggle.onBG, toggle.background.Color);

        toggle.toggle.Flip();
        Assert.Equal(new[] { true, false }, changes);
        Assert.False(toggle.midground.Enabled);
        Host.RunSeconds(0.3);
        Assert.Equal(toggle.offBG, toggle.background.Color);
    }

    [Fact]
    public void Initialize_to_the_other_state_after_start_animates_and_tells_the_listeners()
    {
        // The toggle has already started in its off state, so Initialize(true) is a real change
        // and takes the animated path, with one event.
        var toggle = Toggle();
        toggle.Initialize(true);
        Assert.Equal(new[] { true }, changes);
        Assert.True(toggle.toggle!.IsOn);
        Host.RunSeconds(0.3);
        Assert.Equal(toggle.onBG, toggle.background!.Color);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_background_mixes_from_the_off_colour_toward_the_on_colour(float t)
    {
        var toggle = Toggle();
        // Calls the colour step directly with a chosen t, so the mix is checked without depending
        // on the animation's timing.
        toggle.BackgroundColorUpdate(t);
        Assert.Equal(Color.Lerp(toggle.offBG, toggle.onBG, t), toggle.background!.Color);
    }
}
