/*
 * These tests check how a canvas places, layers, draws and hit-tests its elements. Helpers of the
 * base class build canvases, boxes and buttons. Layout() is run before positions are read, and
 * Frame() before a simulated tap, so that the tap meets the current layers. Button clicks are
 * counted in one-element arrays, so a pair of counters shows which of two overlapping layers
 * caught a tap. The last test swaps in a recording renderer to see what reaches the overlay.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace Highbar.Engine.Tests.UI;

public class CanvasTests : UITest
{
    /// <summary>
    /// The tag is what marks this as the main camera. The anchor and the canvas conversions in the
    /// tests are never handed a camera, so they rely on one being there.
    /// </summary>
    private static Camera MainCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void AWorldAnchorKeepsAnElementOverAPointOfTheScene()
    {
        var camera = MainCamera();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 10);
        var canvas = NewCanvas();
        var label = Box("Label", canvas, new Vector2(100, 40));
        var anchor = label.SceneObject.AddComponent<WorldAnchor>();
        anchor.Target = target.Transform;
        anchor.ScreenOffset = new Vector2(0, 50);
        Layout();
        // The target lies on the camera's axis and projects to the screen centre, which leaves
        // just the offset of 50 to be seen.
        Assert.Equal(Center + new Vector2(0, 50), label.RectTransform.WorldCenter);

        // Moving the target up moves the element up by what the camera shows.
        target.Transform.Position = new Vector3(0, 2, 10);
        Layout();
        Assert.True(UIMath.WorldToScreen(target.Transform.Position, out var pixel, camera));
        Assert.Equal(pixel.Y + 50, label.RectTransform.WorldCenter.Y, 2);
        Assert.True(pixel.Y > Center.Y);

        // Behind the camera it is neither drawn nor touchable.
        target.Transform.Position = new Vector3(0, 0, -10);
        Assert.Empty(Draw().Commands.ToArray());
        Assert.True(anchor.IsBehind);
        // Casts at the element's own last centre, so a null result comes from its being hidden and
        // not from a miss.
        Assert.Null(EventSystem.Raycast(label.RectTransform.WorldCenter));
    }

    [Fact]
    public void CanvasPointsConvertToTheSceneAndBack()
    {
        MainCamera();
        var canvas = NewCanvas();
        Layout();
        // Canvas points are measured from the centre, so a point straight ahead gives (0, 0)
        // whatever its depth.
        Assert.True(canvas.WorldToCanvas(new Vector3(0, 0, 25), out var point));
        Assert.Equal(Vector2.Zero, point);
        Assert.True(canvas.CanvasToWorld(new Vector2(0, 0), 10, out var world));
        Assert.Equal(0, world.X, 3);
        Assert.Equal(0, world.Y, 3);
        Assert.Equal(10, world.Z, 3);
        // Off centre, the point found lies back under the same pixel at the same depth.
        Assert.True(canvas.CanvasToWorld(new Vector2(300, -500), 12, out world));
        Assert.True(canvas.WorldToCanvas(world, out point));
        Assert.Equal(300, point.X, 1);
        Assert.Equal(-500, point.Y, 1);
        // A point behind the camera has no place on the canvas, which the return value reports.
        Assert.False(canvas.WorldToCanvas(new Vector3(0, 0, -5), out _));
    }

    /// <summary>
    /// The popup is a child of the canvas at order 0 but sorts itself at 10, above the separate
    /// canvas at 5. Both buttons cover the centre, so a tap there tells which layer is on top.
    /// </summary>
    [Fact]
    public void ANestedCanvasThatOverridesSortingDrawsAndCatchesAsItsOwnLayer()
    {
        var main = NewCanvas(sortOrder: 0);
        var popupRoot = Node("Popup", main, new Vector2(600, 600));
        var popupCanvas = popupRoot.SceneObject.AddComponent<Canvas>();
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortOrder = 10;
        var (_, popupClicks) = NewButton("Ok", popupRoot, new Vector2(300, 300));
        var other = NewCanvas(sortOrder: 5);
        var (_, coverClicks) = NewButton("Cover", other, new Vector2(400, 400));
        Frame();
        Tap(Center);
        Assert.Equal((1, 0), (popupClicks[0], coverClicks[0]));
        // Layers are listed from bottom to top: 0, 5, 10.
        Assert.Equal(new[] { main, other, popupCanvas }, UISystem.Current.Layers);

        // Without its own sorting it is part of the main canvas, under the other one.
        popupCanvas.OverrideSorting = false;
        Frame();
        Tap(Center);
        Assert.Equal((1, 1), (popupClicks[0], coverClicks[0]));

        // A group above a nested layer still applies to it.
        popupCanvas.OverrideSorting = true;
        // The popup is on top again but unusable. It still covers the button below, so the tap
        // raises neither counter.
        popupRoot.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        Frame();
        Tap(Center);
        Assert.Equal((1, 1), (popupClicks[0], coverClicks[0]));
    }

    [Fact]
    public void ADisabledCanvasDrawsNothingAndTakesNoTouches()
    {
        var canvas = NewCanvas();
        var (_, clicks) = NewButton("Play", canvas, new Vector2(300, 300));
        canvas.Enabled = false;
        Frame();
        Tap(Center);
        Assert.Equal(0, clicks[0]);
        Assert.Empty(Draw().Commands.ToArray());
        Assert.False(EventSystem.IsPointerOverElement(0));
    }

    [Fact]
    public void DrawingWithAWindowRecordsIntoTheOverlayEachFrame()
    {
        var canvas = NewCanvas();
        Box("Panel", canvas, new Vector2(300, 300));
        var render = RenderSystem.Get();
        var recorder = new CountingRenderer();
        render.Renderer = recorder;
        Frame(3);
        Assert.Equal(3, recorder.Frames);
        // Three frames were drawn but the count is that of one. An overlay that was not emptied
        // between frames would have grown to 18.
        Assert.Equal(6, recorder.LastVertices);
        // Puts the null renderer back so that later frames do not draw into the recorder.
        render.Renderer = NullRenderer.Instance;
    }

    /// <summary>
    /// Counts the frames it is given but keeps the vertex count of the latest one only. Text is
    /// measured by the null renderer's estimate, so no font is needed.
    /// </summary>
    private sealed class CountingRenderer : IRenderer
    {
        public int Frames;
        public int LastVertices;
        public bool DrawsFrames => true;
        public void Render(RenderFrame frame)
        {
            Frames++;
            LastVertices = frame.Overlay.VertexCount;
        }
        public Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0) => NullRenderer.EstimateText(text, size, spacing);
    }
}
