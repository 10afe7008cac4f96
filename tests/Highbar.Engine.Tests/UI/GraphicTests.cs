/*
 * Checks what UI graphics put into the 2D draw list: vertex positions, colours, texture corners,
 * triangle winding and clip commands. A typical test builds a canvas with the inherited helpers,
 * sets properties on an image, calls Draw() and picks out the vertices of one sprite with
 * VerticesOf. Changes made after a Draw() show up in the next one, so several tests draw again for
 * each variation. The tint test advances time with Frame instead, and the texture test reads
 * sprite pixels directly.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace Highbar.Engine.Tests.UI;

/// <summary>
/// The expected numbers assume a window centred on (540, 960). Elements are placed with y up from
/// that centre, while drawn vertices have y counted down from the top, so a positive y offset gives
/// a smaller drawn y.
/// </summary>
public class GraphicTests : UITest
{
    /// <summary>The vertices drawn for one sprite, or plain colour when null.</summary>
    private static List<Vertex2D> VerticesOf(DrawList2D list, Sprite? texture)
    {
        // Collects across all matching commands, so the result does not depend on how the list
        // splits its batches. Sprites are compared by reference: a shape sprite has to be the same
        // instance the image drew with, or the result is empty. A null texture matches the
        // commands that carry no sprite.
        var found = new List<Vertex2D>();
        foreach (var c in list.Commands)
        {
            if (c.Kind != Draw2DKind.Triangles || !ReferenceEquals(c.Sprite, texture)) continue;
            foreach (var v in list.VerticesOf(c)) found.Add(v);
        }
        return found;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)] // headless: nothing is drawn, so nothing is rasterised
    public void An_image_prepared_before_it_is_shown_makes_its_pixels_once_and_only_where_frames_are_drawn(bool drawsFrames, int made)
    {
        // Installing a renderer is the sole difference between the two cases; without one,
        // PrepareDraw must leave the pixel callback uncalled.
        if (drawsFrames) RenderSystem.Get().Renderer = RecordingRenderer.Instance;
        int calls = 0;
        var image = Box("Badge", NewCanvas(), new Vector2(100));
        // The 16 bytes are 2 × 2 pixels at 4 bytes each. The counter in the callback reveals
        // whether the second PrepareDraw reuses the first result.
        image.Sprite = Sprite.FromPixelSource("Badge", 2, 2, () => { calls++; return new byte[16]; });
        image.PrepareDraw();
        image.PrepareDraw();
        Assert.Equal(made, calls);
    }

    [Fact]
    public void A_tint_fades_from_where_it_is_now_and_a_graphic_never_tinted_is_white()
    {
        var canvas = NewCanvas();
        var image = Box("Box", canvas, new Vector2(100));
        Frame();
        Assert.Equal(Color.White, image.Tint);
        // A fade towards the colour already shown must not disturb the tint, even before a frame
        // has passed.
        image.CrossFadeColor(Color.White, 1f);
        Assert.Equal(Color.White, image.Tint);

        image.CrossFadeAlpha(0f, 1f);
        Frame(30); // half a second
        // Compared to one decimal place, so a frame more or less in the timing does not matter.
        Assert.Equal(0.5f, image.Tint.A, 1);
        Assert.Equal(1f, image.Tint.R);
        // 70 frames in total overrun the 60 that the one-second fade lasts, so this also checks
        // that the tint stops at its target instead of going past it.
        Frame(40);
        Assert.Equal(Color.White.WithAlpha(0f), image.Tint);

        // A duration of zero takes effect inside the call, which is why no Frame comes before the
        // assertion.
        image.CrossFadeColor(Color.Red, 0f);
        Assert.Equal(Color.Red, image.Tint);
        image.CrossFadeAlpha(0.25f, 0f); // keeps the colour it fades to
        Assert.Equal(Color.Red.WithAlpha(0.25f), image.Tint);
        image.CrossFadeColor(Color.White, 1f);
        Frame(30);
        // Halfway from (1, 0, 0, 0.25) to white: green and blue reach 0.5, and alpha reaches 0.25
        // + 0.75 / 2 = 0.625. The comparer adds up the four channel differences and allows 0.03,
        // enough for a frame of drift.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.625f), image.Tint, (x, y) => MathF.Abs(x.R - y.R) + MathF.Abs(x.G - y.G) + MathF.Abs(x.B - y.B) + MathF.Abs(x.A - y.A) < 0.03f);
    }

    [Fact]
    public void GroupOpacityMultipliesDownTheTree()
    {
        var canvas = NewCanvas();
        var outer = Node("Outer", canvas, new Vector2(600, 600));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Node("Inner", outer, new Vector2(400, 400));
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = Box("Image", inner, new Vector2(100, 100));
        image.Color = new Color(1, 0.5f, 0.25f, 0.8f);

        var drawn = VerticesOf(Draw(), null);
        // One plain quad is two triangles of three vertices; the two group nodes add no vertices
        // of their own.
        Assert.Equal(6, drawn.Count);
        // Groups scale alpha and leave the colour channels alone: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.All(drawn, v => Assert.Equal(new Color(1, 0.5f, 0.25f, 0.2f), v.Color));

        // The inner group's own alpha still applies, but the outer one drops out: 0.8 × 0.5 = 0.4.
        innerGroup.IgnoreParentGroups = true;
        Assert.All(VerticesOf(Draw(), null), v => Assert.Equal(0.4f, v.Color.A, 5));

        // A group at zero draws nothing below it, but its graphics still take touches.
        innerGroup.Alpha = 0;
        Assert.Empty(VerticesOf(Draw(), null));
        Assert.Same(image, EventSystem.Raycast(Center));
    }

    [Fact]
    public void AQuadLandsOnTheWindowPixelsOfItsRectangle()
    {
        var canvas = NewCanvas();
        Box("Image", canvas, new Vector2(200, 100), new Vector2(100, 50));
        var drawn = VerticesOf(Draw(), null);
        var xs = drawn.Select(v => v.Position.X).ToArray();
        var ys = drawn.Select(v => v.Position.Y).ToArray();
        // Centre (640, 1010) in y-up pixels is (640, 910) from the top.
        Assert.Equal((540f, 740f), (xs.Min(), xs.Max()));
        // Half the size either side of that centre: 640 ± 100 across and 910 ± 50 down.
        Assert.Equal((860f, 960f), (ys.Min(), ys.Max()));
        Assert.All(Triangles(drawn), t => Assert.True(Winding(t) < 0, "triangles are wound the way the backend draws"));
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(1, -1)]
    [InlineData(-1, -1)]
    public void AMirroredElementIsStillWoundToBeDrawnAndKeepsItsTextureCorners(float scaleX, float scaleY)
    {
        // Mirroring one axis reverses the winding of a quad, while mirroring both restores it. The
        // cases cover both situations, since the drawn winding has to stay negative in each.
        var canvas = NewCanvas();
        var image = Box("Image", canvas, new Vector2(200, 100));
        image.Transform.LocalScale = new Vector3(scaleX, scaleY, 1);
        var drawn = VerticesOf(Draw(), null);
        Assert.All(Triangles(drawn), t => Assert.True(Winding(t) < 0));
        // Texture u runs along the element's own x and v down its own y, wherever the mirror puts them on screen.
        Assert.All(drawn, v =>
        {
            // Reads as (vertex is right of centre) == (scale is positive). With scaleX = -1 a
            // vertex on the right gives true == false, so u must be 0: the element's own left edge
            // has landed on the right.
            Assert.Equal(v.Position.X > Center.X == scaleX > 0 ? 1f : 0f, v.UV.X);
            Assert.Equal(v.Position.Y > Center.Y == scaleY > 0 ? 1f : 0f, v.UV.Y);
        });
    }

    /// <summary>
    /// The bar is 200 square around the centre, so it spans 440 to 640 across and 860 to 1060 down.
    /// Origin 0 is the left or bottom edge and origin 1 the right or top. A quarter of the width is
    /// 50 pixels, hence 440 to 490 from the left and 590 to 640 from the right. The None row shows
    /// that the amount is then ignored.
    /// </summary>
    public static TheoryData<FillMethod, int, float, Vector2, Vector2> LinearFills => new()
    {
        // method, origin, amount, expected min and max of the drawn pixels (from the top left)
        { FillMethod.Horizontal, 0, 0.25f, new(440, 860), new(490, 1060) },
        { FillMethod.Horizontal, 1, 0.25f, new(590, 860), new(640, 1060) },
        { FillMethod.Vertical, 0, 0.5f, new(440, 960), new(640, 1060) },
        { FillMethod.Vertical, 1, 0.5f, new(440, 860), new(640, 960) },
        { FillMethod.None, 0, 0.5f, new(440, 860), new(640, 1060) },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void ALinearFillCutsTheImageFromItsOrigin(FillMethod method, int origin, float amount, Vector2 min, Vector2 max)
    {
        var canvas = NewCanvas();
        var image = Box("Bar", canvas, new Vector2(200, 200));
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var drawn = VerticesOf(Draw(), null);
        Assert.Equal(min, new Vector2(drawn.Min(v => v.Position.X), drawn.Min(v => v.Position.Y)));
        Assert.Equal(max, new Vector2(drawn.Max(v => v.Position.X), drawn.Max(v => v.Position.Y)));
    }

    [Fact]
    public void ARadialFillSweepsClockwiseFromTheTop()
    {
        var canvas = NewCanvas();
        var image = Box("Timer", canvas, new Vector2(200, 200));
        image.Shape = ImageShape.Circle;
        image.FillMethod = FillMethod.Radial360;
        // For a radial fill, origin 2 starts the sweep at the top.
        image.FillOrigin = 2;
        image.FillAmount = 0.25f;
        var drawn = VerticesOf(Draw(), ShapeSprites.Disc);
        Assert.NotEmpty(drawn);
        // A quarter from the top, clockwise: only the top-right quarter of the square.
        Assert.All(drawn, v => Assert.True(v.Position.X >= 540 - 0.01f && v.Position.Y <= 960 + 0.01f, $"{v.Position} is outside the top-right quarter"));
        // The area is that of the square's geometry, 10000 for a quarter, because the round
        // outline comes from the disc texture and not from the triangles.
        Assert.Equal(0.25f * 200 * 200, Area(drawn), 1);
        // The texture follows the geometry: the top-right corner samples the texture's top-right.
        var corner = drawn.First(v => v.Position == new Vector2(640, 860));
        Assert.Equal(new Vector2(1, 0), corner.UV);

        // The sweep is by angle: at eighths of a turn it covers that share of the square.
        image.FillAmount = 0.625f;
        // Eighths end on an axis or a diagonal, where angle and area agree: 5/8 gives 25000.
        // Elsewhere they differ: a sixteenth of a turn covers about 2071 of the square, not 2500,
        // so other amounts cannot be checked this way.
        Assert.Equal(0.625f * 200 * 200, Area(VerticesOf(Draw(), ShapeSprites.Disc)), 1);
        image.FillAmount = 0.25f;
        image.FillClockwise = false;
        Assert.All(VerticesOf(Draw(), ShapeSprites.Disc), v => Assert.True(v.Position.X <= 540.01f && v.Position.Y <= 960.01f, $"{v.Position} is outside the top-left quarter"));
    }

    [Fact]
    public void RoundedRectanglesAreNineSlicesWithCornersOfTheirRadius()
    {
        var canvas = NewCanvas();
        var panel = Box("Panel", canvas, new Vector2(400, 200));
        panel.Shape = ImageShape.RoundedRectangle;
        panel.CornerRadius = 40;
        var drawn = VerticesOf(Draw(), ShapeSprites.Disc);
        Assert.Equal(9 * 6, drawn.Count);
        var xs = drawn.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // The panel spans 340 to 740, and the two inner cuts lie one radius in from the sides: 340
        // + 40 and 740 - 40.
        Assert.Equal(new[] { 340f, 380f, 700f, 740f }, xs);
        // A radius larger than the shape allows is cut down to a capsule.
        panel.CornerRadius = 500;
        var ys = VerticesOf(Draw(), ShapeSprites.Disc).Select(v => v.Position.Y).Distinct().OrderBy(y => y).ToArray();
        // Half of the 200 height limits the radius to 100, so the two inner cuts meet at 960 and
        // three distinct y values remain instead of four.
        Assert.Equal(new[] { 860f, 960f, 1060f }, ys);
    }

    [Fact]
    public void AMaskRecordsAClipAroundItsChildren()
    {
        var canvas = NewCanvas();
        var window = Box("Window", canvas, new Vector2(200, 100));
        window.SceneObject.AddComponent<RectMask>();
        Box("Child", window, new Vector2(50, 50));
        Box("After", canvas, new Vector2(50, 50), new Vector2(0, 400));
        var kinds = Draw().Commands.ToArray().Select(c => c.Kind).ToArray();
        // In order: the window's own quad, the clip, its child, the end of the clip, then the
        // sibling. The mask therefore leaves its own element and later siblings unclipped.
        Assert.Equal(new[] { Draw2DKind.Triangles, Draw2DKind.PushClip, Draw2DKind.Triangles, Draw2DKind.PopClip, Draw2DKind.Triangles }, kinds);
        var clip = Draw().Commands.ToArray().First(c => c.Kind == Draw2DKind.PushClip).Rect;
        // The window's rectangle as left, top, width, height: 540 - 100 and 960 - 50.
        Assert.Equal(new ScreenRect(440, 910, 200, 100), clip);
    }

    [Fact]
    public void ElementsOutsideTheirMaskAreNotDrawn()
    {
        var canvas = NewCanvas();
        var window = Node("Window", canvas, new Vector2(200, 200));
        window.SceneObject.AddComponent<RectMask>();
        Box("Inside", window, new Vector2(50, 50));
        // Its centre is 600 from the mask's centre while the mask reaches 100, so no part of it
        // overlaps. The six vertices expected below belong to the other box alone.
        Box("Outside", window, new Vector2(50, 50), new Vector2(0, 600));
        Assert.Equal(6, VerticesOf(Draw(), null).Count);
    }

    [Fact]
    public void PreserveAspectCentresTheIconInItsRectangle()
    {
        var canvas = NewCanvas();
        var icon = Box("Icon", canvas, new Vector2(400, 200));
        icon.Shape = ImageShape.Star;
        icon.PreserveAspect = true;
        var drawn = VerticesOf(Draw(), ShapeSprites.Icon(ImageShape.Star));
        // The star is fitted as a square of the smaller side, 200, and centred: 540 ± 100 instead
        // of the full 340 to 740.
        Assert.Equal((440f, 640f), (drawn.Min(v => v.Position.X), drawn.Max(v => v.Position.X)));
    }

    [Fact]
    public void ShapeTexturesAreCleanDiscsAndRings()
    {
        var disc = ShapeSprites.Disc;
        Assert.Equal(255, Alpha(disc, disc.Width / 2, disc.Height / 2));
        Assert.Equal(0, Alpha(disc, 0, 0));
        // The rim is anti-aliased: some pixels are partly covered.
        int partial = 0;
        for (int x = 0; x < disc.Width; x++)
        {
            byte a = Alpha(disc, x, disc.Height / 5);
            if (a is > 0 and < 255) partial++;
        }
        // This row crosses the rim once on each side, so a smooth edge gives at least two partly
        // covered pixels, and the upper bound keeps the rim from being blurred.
        Assert.InRange(partial, 2, 8);
        var ring = ShapeSprites.Ring(0.25f);
        Assert.Equal(0, Alpha(ring, ring.Width / 2, ring.Height / 2));
        // 0.44 of the height from the centre, where the outer edge is at 0.5, lies inside the
        // band.
        Assert.Equal(255, Alpha(ring, ring.Width / 2, ring.Height / 2 + (int)(ring.Height * 0.44f)));
        // Nearly equal thicknesses must share one sprite instance, so small changes in the value
        // do not each create a texture.
        Assert.Same(ring, ShapeSprites.Ring(0.251f));
    }

    /// <summary>
    /// Pixels are stored row by row, four bytes each with alpha last. The sprite must have its
    /// pixel array, as the null check is suppressed.
    /// </summary>
    private static byte Alpha(Sprite s, int x, int y) => s.Pixels![(y * s.Width + x) * 4 + 3];

    /// <summary>
    /// Winding gives twice the signed area of a triangle, hence the halving; the absolute value
    /// makes the sum independent of direction. Overlapping triangles would count twice.
    /// </summary>
    private static float Area(List<Vertex2D> v) => Triangles(v).Sum(t => MathF.Abs(Winding(t)) / 2);
}
