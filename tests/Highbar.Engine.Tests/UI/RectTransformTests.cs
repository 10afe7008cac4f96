/*
 * Checks how anchors, pivot, size and anchored position resolve to rectangles, and how a canvas
 * scales its units to the window. Most layout tests start from Parent, read results back through
 * InParent and compare them with hand-worked numbers, while the corner tests go through
 * GetWorldCorners into window pixels. Canvas space has its origin at the centre with y up, and
 * window pixels here also run upwards from the bottom left. The canvas tests set the screen size
 * and scale mode first and then call Layout, because the assertions read the scale and size which
 * that pass leaves.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.UI;

namespace Highbar.Engine.Tests.UI;

public class RectTransformTests : UITest
{
    /// <summary>A 1000×800 parent centred in the canvas, pivot in its middle.</summary>
    private static RectTransform Parent(out Canvas canvas)
    {
        canvas = NewCanvas();
        return Node("Parent", canvas, new Vector2(1000, 800));
    }

    /// <summary>Where the child's rectangle lies in the parent's own space.</summary>
    private static Rect InParent(RectTransform child)
    {
        // The child's Rect is measured from its own pivot and LocalPosition puts that pivot in the
        // parent's space, so their sum is the rectangle seen from the parent's pivot. With
        // Parent's central pivot, (0, 0) is the parent's middle and its edges lie at ±500 and
        // ±400.
        var lp = child.Transform.LocalPosition;
        var r = child.Rect;
        return new Rect(lp.X + r.X, lp.Y + r.Y, r.Width, r.Height);
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the position is measured from the anchors to the
    /// pivot. For the bar along the top edge the width is 1000 - 20 = 980 and the height 0 + 120.
    /// Its pivot sits at (0, 400 - 10), so the rectangle starts at x = 0 - 490 and y = 390 - 120 =
    /// 270.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, expected rect in the parent (x, y, w, h)
        { "centred", new(0.5f), new(0.5f), new(0.5f), new(200, 100), Vector2.Zero, new Rect(-100, -50, 200, 100) },
        { "bottom left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 100), new(10, 20), new Rect(-490, -380, 200, 100) },
        { "top right corner", Vector2.One, Vector2.One, Vector2.One, new(200, 100), new(-10, -20), new Rect(290, 280, 200, 100) },
        { "stretched over the parent", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new Rect(-500, -400, 1000, 800) },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f), new(-40, -60), Vector2.Zero, new Rect(-480, -370, 960, 740) },
        { "bar along the top edge", new(0, 1), Vector2.One, new(0.5f, 1), new(-20, 120), new(0, -10), new Rect(-490, 270, 980, 120) },
        { "pivot at its top left", new(0.5f), new(0.5f), new(0, 1), new(300, 200), new(50, 0), new Rect(50, -200, 300, 200) },
        { "anchored to the middle half", new(0.25f), new(0.75f), new(0.5f), new(10, 10), new(5, 5), new Rect(-250, -200, 510, 410) },
        { "stretched across, fixed height at the bottom", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 90), new(0, 30), new Rect(-500, -370, 1000, 90) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotSizeAndPositionPlaceTheRectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, Rect expected)
    {
        var parent = Parent(out _);
        var child = Node(name, parent, Vector2.One);
        child.Set(anchorMin, anchorMax, pivot, sizeDelta, position);
        Assert.Equal(expected, InParent(child));

        // The same element built one property at a time ends in the same place.
        var stepwise = Node(name + " stepwise", parent, Vector2.One);
        // Position goes first, while the anchors and pivot still have their starting values. The
        // result matches only if the later setters leave the stored anchored position alone and
        // re-place the rectangle from it, so a setter that preserved the visible place instead
        // would fail here.
        stepwise.AnchoredPosition = position;
        stepwise.Pivot = pivot;
        stepwise.AnchorMin = anchorMin;
        stepwise.AnchorMax = anchorMax;
        stepwise.SizeDelta = sizeDelta;
        Assert.Equal(expected, InParent(stepwise));
    }

    [Fact]
    public void StretchedChildrenFollowTheirParentWhenItIsResized()
    {
        var parent = Parent(out _);
        var child = Node("Child", parent, Vector2.Zero);
        // The margins run left, bottom, right, top: x = -500 + 10, y = -400 + 20, width 1000 - 10
        // - 30 and height 800 - 20 - 40. Four different values make a swapped pair show up.
        child.Stretch(10, 20, 30, 40);
        Assert.Equal(new Rect(-490, -380, 960, 740), InParent(child));
        var grandchild = Node("Grandchild", child, new Vector2(50, 50));
        grandchild.Pin(Vector2.One, new Vector2(50, 50));

        // Only the parent is touched, and the change has to reach two levels down. The child
        // becomes 560×340, so its top-right corner is (280, 170) from its centre and the 50×50
        // grandchild starts at (230, 120).
        parent.SizeDelta = new Vector2(600, 400);
        Assert.Equal(new Rect(-290, -180, 560, 340), InParent(child));
        // The grandchild stays pinned in the child's top-right corner.
        Assert.Equal(new Rect(230, 120, 50, 50), InParent(grandchild));
    }

    [Fact]
    public void OffsetsAreTheCornersRelativeToTheAnchorsAndCanBeSet()
    {
        var parent = Parent(out _);
        var child = Node("Child", parent, Vector2.Zero);
        child.SetAnchors(Vector2.Zero, Vector2.One);
        child.OffsetMin = new Vector2(15, 25);
        // Setting the upper corner must not shift the lower one, which is why both are read back
        // afterwards. The width is 1000 - 15 - 35 = 950 and the height 800 - 25 - 45 = 730.
        child.OffsetMax = new Vector2(-35, -45);
        Assert.Equal(new Vector2(15, 25), child.OffsetMin);
        Assert.Equal(new Vector2(-35, -45), child.OffsetMax);
        Assert.Equal(new Rect(-485, -375, 950, 730), InParent(child));
    }

    [Fact]
    public void InsetFromAnEdgeAnchorsToThatEdge()
    {
        var parent = Parent(out _);
        var child = Node("Child", parent, new Vector2(100, 100));
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 30, 120);
        // Each call governs one axis, so the top inset has to outlive this one. The top edge at
        // 400 - 30 = 370 less the height of 120 gives y = 250, and the left edge gives x = -500 +
        // 40.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, 40, 200);
        Assert.Equal(new Rect(-460, 250, 200, 120), InParent(child));
        // Switching to the opposite edge replaces the horizontal anchoring and size: x = 500 - 0 -
        // 50 = 450, with y and height as before.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Right, 0, 50);
        Assert.Equal(new Rect(450, 250, 50, 120), InParent(child));
    }

    [Fact]
    public void ALocalPositionWrittenFromOutsideMovesTheAnchoredPosition()
    {
        var parent = Parent(out _);
        var child = Node("Child", parent, new Vector2(100, 100), new Vector2(20, 30));
        // The anchors are at the parent's centre, which is also its pivot, so local and anchored
        // positions are the same numbers here and the old (20, 30) must be replaced.
        child.Transform.LocalPosition = new Vector3(70, 10, 0);
        Assert.Equal(new Vector2(70, 10), child.AnchoredPosition);
        // ...and it survives the parent changing shape, as an anchored position does.
        child.Pin(Vector2.Zero, new Vector2(100, 100), child.AnchoredPosition);
        parent.SizeDelta = new Vector2(400, 400);
        Assert.Equal(new Vector2(-200 + 70, -200 + 10), new Vector2(child.Transform.LocalPosition.X, child.Transform.LocalPosition.Y));
    }

    [Fact]
    public void APositionSetAfterAChangeOfParentMeansTheNewParent()
    {
        var parent = Parent(out var canvas);
        var other = Node("Other", canvas, new Vector2(300, 200), new Vector2(200, 300));
        var child = Node("Child", parent, new Vector2(50, 50));
        child.Pin(Vector2.One, new Vector2(50, 50), new Vector2(-10, -10)); // near the first parent's top-right corner
        // Moved under another parent keeping its local values, then put on that parent's pivot.
        child.Transform.SetParent(other.Transform, worldPositionStays: false);
        // The write has to be converted with the new parent's size. Other is 300×200, so its
        // top-right anchor is (150, 100) from its pivot and a child on the pivot is (-150, -100)
        // from the anchor. The first parent's size would give (-500, -400).
        child.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector2(-150, -100), child.AnchoredPosition); // the pivot relative to the top-right anchor
        // A layout pass recomputes positions from the anchored values, so a stale conversion would
        // move the child away from zero here.
        Layout();
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        // Its pivot is its top-right corner, so the rectangle hangs down and left of the other's centre.
        Assert.Equal(Center + new Vector2(200 - 25, 300 - 25), child.WorldCenter);
    }

    [Fact]
    public void WorldCornersAreWindowPixelsAndFollowScaleAndRotation()
    {
        var parent = Parent(out _);
        var child = Node("Child", parent, new Vector2(200, 100), new Vector2(100, 0));
        // The caller supplies room for four corners. Index 0 is the bottom left and index 2 the
        // top right, in the element's own orientation.
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // The canvas centre is the window centre (540, 960); the child sits 100 to the right.
        Assert.Equal(new Vector3(540, 910, 0), corners[0]);
        Assert.Equal(new Vector3(740, 1010, 0), corners[2]);

        child.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaling takes the bottom-left corner from (-100, -50) to (-200, -100) about the pivot,
        // and a quarter turn anticlockwise takes that to (100, -200). Added to the child's centre
        // (640, 960) this is (740, 760). The turned box spans x 540 to 740, so 840 lies outside.
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        child.GetWorldCorners(corners);
        AssertNear(new Vector2(740, 760), corners[0]); // bottom left swings to the lower right
        AssertNear(new Vector2(540, 1160), corners[2]);
        Assert.True(child.ContainsScreenPoint(new Vector2(640, 960)));
        Assert.False(child.ContainsScreenPoint(new Vector2(840, 960)));
    }

    /// <summary>
    /// In-between matches blend the two ratios geometrically, not by plain average: 2160 / 1080 = 2
    /// and 1920 / 1920 = 1 give √2 at 0.5, where an average would give 1.5. Likewise 720 / 1080
    /// gives √0.6667 ≈ 0.8165.
    /// </summary>
    public static TheoryData<float, float, float, float> Scales => new()
    {
        // window width, height, match width (0) or height (1), expected pixels per unit
        { 1080, 1920, 0, 1 },
        { 540, 960, 0, 0.5f },
        { 540, 960, 1, 0.5f },
        { 1080, 2400, 0, 1 },
        { 1080, 2400, 1, 1.25f },
        { 2160, 1920, 0.5f, 1.4142135f },
        { 720, 1920, 0.5f, 0.81649658f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void TheCanvasFitsTheReferenceResolutionToTheWindow(float width, float height, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ComputeScale(width, height, Canvas.DefaultReferenceResolution, match), 4);
        // The static formula is checked above on its own. From here the same figures must come out
        // of a live canvas, which picks up the window size during Layout.
        InputSystem.Current.SetScreenSize((int)width, (int)height);
        var canvas = NewCanvas();
        canvas.MatchWidthOrHeight = match;
        Layout();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(width / expected, canvas.Size.X, 1);
        Assert.Equal(height / expected, canvas.Size.Y, 1);
        // A full-canvas element covers the whole window.
        var full = Node("Full", canvas, Vector2.Zero);
        full.Stretch();
        Span<Vector3> c = stackalloc Vector3[4];
        full.GetWorldCorners(c);
        AssertNear(Vector2.Zero, c[0]);
        AssertNear(new Vector2(width, height), c[2]);
    }

    [Theory]
    [InlineData(1280, 720, 0.375f)]
    [InlineData(540, 1200, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    public void FittingInsideKeepsTheWholeReferenceOnScreen(int width, int height, float expected)
    {
        InputSystem.Current.SetScreenSize(width, height);
        var canvas = NewCanvas();
        // The smaller of the two ratios wins: 1280 / 1080 ≈ 1.185 against 720 / 1920 = 0.375 gives
        // 0.375. The canvas then has at least 1080×1920 units, with spare room on the other axis.
        canvas.ScaleMode = CanvasScaleMode.FitInside;
        Layout();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.True(canvas.Size.X >= 1080 - 0.01f && canvas.Size.Y >= 1920 - 0.01f);
    }

    [Fact]
    public void AConstantPixelSizeIgnoresTheWindow()
    {
        InputSystem.Current.SetScreenSize(800, 600);
        var canvas = NewCanvas();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.PixelScale = 2;
        Layout();
        Assert.Equal(new Vector2(400, 300), canvas.Size);
    }

    [Fact]
    public void CanvasConversionsRoundTripBetweenPixelsAndCanvasSpace()
    {
        InputSystem.Current.SetScreenSize(540, 960);
        var canvas = NewCanvas();
        Layout();
        // The scale is 0.5 and the origin moves to the window centre (270, 480). Pixel (0, 960) is
        // therefore (-270, 480) / 0.5 = (-540, 960), and going back, canvas x 540 is 270 + 540 ×
        // 0.5 = 540.
        Assert.Equal(new Vector2(0, 0), canvas.ScreenToCanvas(new Vector2(270, 480)));
        Assert.Equal(new Vector2(-540, 960), canvas.ScreenToCanvas(new Vector2(0, 960)));
        Assert.Equal(new Vector2(540, 480), canvas.CanvasToScreen(new Vector2(540, 0)));
    }

    /// <summary>
    /// Compares x and y only, within an absolute tolerance, because a turn by a float π / 2 does
    /// not land on exact pixels.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance, $"expected {expected}, got {actual}");
    }
}
