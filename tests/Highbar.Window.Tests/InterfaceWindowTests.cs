using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Raylib;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;
using EColor = Highbar.Engine.Core.Color;

namespace Highbar.Window.Tests;

/// <summary>The interface drawn in a real window: textured triangles, nine-sliced corners, fills and text.</summary>
public sealed class InterfaceWindowTests : IDisposable
{
    // A quarter of the reference resolution: one window pixel is four interface units.
    private const int W = 270, H = 480;
    private readonly string folder = Directory.CreateTempSubdirectory("highbar-ui-window").FullName;

    public void Dispose()
    {
        EngineRuntime.Reset();
        Directory.Delete(folder, recursive: true);
    }

    private Pixels Run(Action<Transform> build)
    {
        var runtime = EngineRuntime.Reset();
        InputSystem.Current.SetScreenSize(W, H);
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = EColor.Blue;
        build(Canvas.Create().Transform);
        string png = Path.Combine(folder, $"ui-{Guid.NewGuid():N}.png");
        var host = new WindowHost(runtime, new WindowOptions
        {
            Width = W,
            Height = H,
            Frames = 3,
            FrameRate = 0,
            ScreenshotPath = png,
            ShaderFolder = Path.Combine(AppContext.BaseDirectory, "content", "shaders"),
        });
        host.Run();
        Assert.Equal(png, host.SavedScreenshot);
        return Pixels.Load(png);
    }

    [WindowFact]
    public void A_rounded_panel_is_filled_inside_and_cut_at_its_corners()
    {
        var shot = Run(root =>
        {
            var panel = UIFactory.CreateImage("Panel", root, new Vector2(800, 400), EColor.Red, ImageShape.RoundedRectangle);
            panel.CornerRadius = 160;
        });
        // 200 × 100 pixels centred at (135, 240), corners rounded by 40 pixels.
        shot.AssertNear(EColor.Red, 135, 240);
        shot.AssertNear(EColor.Red, 37, 240); // just inside the straight left edge
        shot.AssertNear(EColor.Red, 135, 192); // just inside the top edge
        shot.AssertNear(EColor.Blue, 37, 192); // the corner itself is cut away
        shot.AssertNear(EColor.Blue, 30, 240); // outside
    }

    [WindowFact]
    public void A_radial_fill_shows_only_the_swept_part_of_a_disc()
    {
        var shot = Run(root =>
        {
            var disc = UIFactory.CreateImage("Timer", root, new Vector2(400, 400), EColor.White, ImageShape.Circle);
            disc.FillMethod = FillMethod.Radial360;
            disc.FillOrigin = 2; // from the top, clockwise
            disc.FillAmount = 0.25f;
        });
        // The disc is 100 pixels across at the centre; only its top-right quarter is drawn.
        shot.AssertNear(EColor.White, 135 + 25, 240 - 25);
        shot.AssertNear(EColor.Blue, 135 - 25, 240 - 25);
        shot.AssertNear(EColor.Blue, 135 + 25, 240 + 25);
    }

    [WindowFact]
    public void Icons_and_labels_draw_in_their_colours()
    {
        var shot = Run(root =>
        {
            UIFactory.CreateImage("Star", root, new Vector2(300, 300), EColor.Yellow, ImageShape.Star, new Vector2(0, 400));
            var label = UIFactory.CreateText("Label", root, "HIGHBAR", 160, EColor.White, new Vector2(1000, 220), new Vector2(0, -400));
            label.Alignment = Alignment.MiddleCenter;
        });
        shot.AssertNear(EColor.Yellow, 135, 140); // the star's middle
        Assert.True(shot.CountNear(EColor.White, 0.1f) > 300, "the label's glyphs are drawn");
    }
}
