/*
 * Drives scroll views with scripted touches and frame steps, then checks where the content ends
 * up. List builds the vertical fixture and Fling performs a whole press, drag and release. Each
 * touch change is followed by a Frame, since the scroll view reacts when a frame runs. Content
 * position is read as anchoredPosition: in the vertical list y runs from 0 at the top to 800 at
 * the end, while the normalised position runs the other way, from 1 to 0.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace Highbar.Engine.Tests.UI;

public class ScrollRectTests : UITest
{
    /// <summary>A 400×400 viewport at the window centre over a 400×1200 list anchored to its top.</summary>
    private static ScrollRect List(out RectTransform content, ScrollMovement movement = ScrollMovement.Elastic)
    {
        // The content is 800 taller than the view, and that difference is the scroll range used
        // throughout. Horizontal scrolling is off and the content is as wide as the view.
        var canvas = NewCanvas();
        var scroll = UIFactory.CreateScrollView("List", canvas.Transform, new Vector2(400, 400), horizontal: false, vertical: true, new Vector2(400, 1200));
        scroll.MovementType = movement;
        content = scroll.Content!;
        return scroll;
    }

    /// <summary>Drags a finger from the centre by an offset over some frames, then lifts it.</summary>
    private void Fling(Vector2 by, int frames)
    {
        var at = Center;
        Script.Press(0, at);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            // Each step is measured from the starting point, so the finger arrives exactly at the
            // full offset. A drag of (0, 300) over 5 frames moves 60 a frame, and fewer frames
            // mean a faster release.
            Script.MoveTo(0, at + by * i / frames);
            Frame();
        }
        // The lift gets a frame of its own, so on return the release has been handled and the
        // content may still be gliding.
        Script.Release(0);
        Frame();
    }

    [Fact]
    public void AFlingGlidesOnAfterReleaseAndSettlesInsideTheBounds()
    {
        var scroll = List(out var content);
        Frame();
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3); // at the top

        Fling(new Vector2(0, 300), frames: 5); // a quick upward swipe scrolls down the list
        // Sampled straight after the release frame, so the glide is measured separately from the
        // drag that caused it.
        float atRelease = content.AnchoredPosition.Y;
        Assert.True(atRelease >= 250, $"the content follows the finger ({atRelease})");
        Assert.True(scroll.Velocity.Y > 1000, $"the release keeps its speed ({scroll.Velocity.Y})");
        Frame(20);
        Assert.True(content.AnchoredPosition.Y > atRelease + 100, "it glides on after the release");

        // Long enough for the glide to die out. Velocity must be exactly zero, not merely small,
        // so a settled list is fully at rest.
        Frame(300);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float y = content.AnchoredPosition.Y;
        Assert.InRange(y, -0.01f, 800.01f); // 1200 of content in 400 of view
        Assert.InRange(scroll.VerticalNormalizedPosition, -0.0001f, 1.0001f);
    }

    [Fact]
    public void AHorizontalStripScrollsSidewaysOnly()
    {
        var canvas = NewCanvas();
        var strip = UIFactory.CreateScrollView("Strip", canvas.Transform, new Vector2(400, 300), horizontal: true, vertical: false, new Vector2(1600, 300));
        var content = strip.Content!;
        Frame();
        Assert.Equal(0, strip.HorizontalNormalizedPosition, 3); // at the left end
        // The sideways part scrolls and the 200 upwards must be dropped, so y is later compared
        // with exactly 0.
        Fling(new Vector2(-300, 200), frames: 4); // a swipe to the left, a little upwards
        Frame(300);
        Assert.Equal(0, content.AnchoredPosition.Y);
        // Moving the content left makes x negative, down to 400 - 1600 = -1200. The normalised
        // position is then -x / 1200, with 0 at the left end.
        Assert.InRange(content.AnchoredPosition.X, -1200.01f, -250);
        Assert.Equal(Vector2.Zero, strip.Velocity);
        Assert.Equal(-content.AnchoredPosition.X / 1200, strip.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void AHardFlingOvershootsElasticallyAndSpringsBackToTheEnd()
    {
        var scroll = List(out var content);
        Frame();
        Fling(new Vector2(0, 700), frames: 3);
        float furthest = content.AnchoredPosition.Y;
        // The furthest point can fall on any frame of the glide, so each one is sampled. Checking
        // only the end would miss an overshoot that has already sprung back.
        for (int i = 0; i < 120; i++)
        {
            Frame();
            furthest = MathF.Max(furthest, content.AnchoredPosition.Y);
        }
        Assert.True(furthest > 800, $"it ran past the end ({furthest})");
        // After the spring the content rests on the end itself, 1200 - 400 = 800, where the
        // normalised position is 0.
        Frame(200);
        Assert.Equal(800, content.AnchoredPosition.Y, 1);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void PullingPastTheEdgeResistsAndLetsGo()
    {
        var scroll = List(out var content);
        Frame();
        Script.Press(0, Center);
        Frame();
        Script.MoveTo(0, Center - new Vector2(0, 300)); // drag down at the top: past the edge
        Frame();
        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -299, -1);
        // The excess is passed through Rubber with the 300 pulled and the 400 view length. The
        // result stays below the finger's 300, and the sign is negative because the content has
        // moved below its top position.
        Assert.Equal(-ScrollRect.Rubber(300, 400), pulled, 2);
        Script.Release(0);
        Frame(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void ClampedContentStopsAtItsEdges()
    {
        List(out var content, ScrollMovement.Clamped);
        Frame();
        // The list starts at its top, so this downward drag has nowhere to go and must leave
        // exactly 0, with no elastic give. The next one asks for 1500, well over the range of 800.
        Fling(new Vector2(0, -300), frames: 3);
        Assert.Equal(0, content.AnchoredPosition.Y);
        Fling(new Vector2(0, 1500), frames: 3);
        Frame(60);
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void TheNormalisedPositionMovesTheContentAcrossItsRange()
    {
        var scroll = List(out var content);
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        Frame();
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        // Normalised 1 is the top and 0 the end, so 0.25 puts the content at (1 - 0.25) × 800 =
        // 600.
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(600, content.AnchoredPosition.Y, 2);
        Frame();
        // Two writes before the frame produce one notification carrying the last value, so
        // listeners hear of a change per frame, not per assignment.
        Assert.Equal(0.25f, Assert.Single(changes).Y, 3);
        // A horizontal position on a vertical list changes nothing.
        scroll.HorizontalNormalizedPosition = 1;
        Assert.Equal(0, content.AnchoredPosition.X);
    }

    [Fact]
    public void AButtonInsideTheListIsNotClickedByAScroll()
    {
        var scroll = List(out var content);
        var (button, clicks) = NewButton("Row", content, new Vector2(380, 100));
        button.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 1), new Vector2(380, 100), new Vector2(0, -50));
        Frame();
        // Taken before any scrolling and kept as a fixed screen point for both the tap and the
        // drag.
        var row = button.GetComponent<RectTransform>()!.ScreenCenter;
        Tap(row);
        Assert.Equal(1, clicks[0]);
        Script.Press(0, row);
        Frame();
        // The row travels with the finger: the content moves more than 50, which leaves the finger
        // within half the row's height of 100. The release is thus over the button, and only the
        // drag can be what cancels the click.
        Script.MoveTo(0, row + new Vector2(0, 80));
        Frame();
        Script.Release(0);
        Frame();
        Assert.Equal(1, clicks[0]);
        Assert.True(content.AnchoredPosition.Y > 50);
        _ = scroll;
    }
}
