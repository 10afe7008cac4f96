/*
 * Builds a small scene, lets the host draw it for a few frames and checks pixels of the saved
 * screenshot. Run resets the engine before calling the build action, so cameras, boxes and render
 * settings have to be made inside that action. Screenshot rows count downward from the top, so a
 * point above the centre has a y below H / 2. The last tests read the host's batch counts and text
 * measurements instead of pixels.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Raylib;
using Highbar.Engine.Rendering;
using EColor = Highbar.Engine.Core.Color;

namespace Highbar.Window.Tests;

/// <summary>Draws small scenes in a real window and reads the pixels back from the screenshot.</summary>
public sealed class WindowRenderingTests : IDisposable
{
    private const int W = 270, H = 480;
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder, which Dispose deletes
    /// with the screenshots in it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("highbar-window").FullName;

    public void Dispose()
    {
        EngineRuntime.Reset();
        Directory.Delete(folder, recursive: true);
    }

    private (WindowHost Host, Pixels Shot) Run(Action build, int frames = 3)
    {
        var runtime = EngineRuntime.Reset();
        build();
        string png = Path.Combine(folder, $"shot-{Guid.NewGuid():N}.png");
        var host = new WindowHost(runtime, new WindowOptions
        {
            Width = W,
            Height = H,
            Frames = frames,
            FrameRate = 0,
            ScreenshotPath = png,
            ShaderFolder = Path.Combine(AppContext.BaseDirectory, "content", "shaders"),
        });
        host.Run();
        // Checked before loading, so a screenshot that was not written fails here and not as an
        // unreadable image.
        Assert.Equal(png, host.SavedScreenshot);
        return (host, Pixels.Load(png));
    }

    /// <summary>
    /// The camera keeps its starting place and direction, at the origin looking along +Z, so boxes
    /// at positive Z are in front of it.
    /// </summary>
    private static Camera LevelCamera(EColor clear)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = clear;
        cam.FieldOfView = 60;
        return cam;
    }

    private static MeshRenderer Box(Vector3 position, Material material, Mesh? mesh = null)
    {
        var r = new SceneObject("Box").AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Meshes.Box();
        r.Material = material;
        r.Transform.Position = position;
        return r;
    }

    [WindowFact]
    public void Right_is_right_up_is_up_and_front_faces_survive_culling()
    {
        var (_, shot) = Run(() =>
        {
            LevelCamera(EColor.Blue);
            Box(new Vector3(1.5f, 0, 8), new Material("Red", ShaderKind.Unlit) { Color = EColor.Red });
            Box(new Vector3(-1.5f, 0, 8), new Material("Green", ShaderKind.Unlit) { Color = EColor.Green });
            Box(new Vector3(0, 2.5f, 8), new Material("White", ShaderKind.Unlit) { Color = EColor.White });
        });
        // The front faces are 7.5 units away, where a vertical view of 60 degrees gives about 55
        // pixels a unit. The red face spans x from 1 to 2, or about 55 to 111 pixels right of the
        // centre, so 60 is just inside it.
        shot.AssertNear(EColor.Red, W / 2 + 60, H / 2);
        shot.AssertNear(EColor.Green, W / 2 - 60, H / 2);
        // The white box is seen from below: its front face starts about 111 pixels up, and the
        // point at 100 lies on its underside.
        shot.AssertNear(EColor.White, W / 2, H / 2 - 100);
        shot.AssertNear(EColor.Blue, 3, 3);
    }

    [WindowFact]
    public void An_orthographic_size_is_half_the_visible_height()
    {
        var (_, shot) = Run(() =>
        {
            var cam = LevelCamera(EColor.Blue);
            cam.Projection = CameraProjection.Orthographic;
            cam.OrthographicSize = 4;
            var box = Box(new Vector3(0, 0, 10), new Material("Red", ShaderKind.Unlit) { Color = EColor.Red });
            box.Transform.LocalScale = new Vector3(2, 2, 1); // a quarter of the 8-unit height
        });
        // A size of 4 shows 8 units over 480 pixels, or 60 pixels a unit. The box is 2 units wide
        // and high, so its edges lie 60 pixels from the centre, the top one at y = 180, and the
        // checks stand 4 pixels to either side.
        int edge = H / 2 - H / 8;
        shot.AssertNear(EColor.Red, W / 2, edge + 4);
        shot.AssertNear(EColor.Blue, W / 2, edge - 4);
        shot.AssertNear(EColor.Red, W / 2 + H / 8 - 4, H / 2);
        shot.AssertNear(EColor.Blue, W / 2 + H / 8 + 4, H / 2);
    }

    [WindowFact]
    public unsafe void A_png_sprite_is_loaded_and_drawn_with_its_tint()
    {
        string png = Path.Combine(folder, "half.png");
        var image = Raylib_cs.Raylib.GenImageColor(8, 8, Raylib_cs.Color.White);
        // Blackens columns 4 to 7 and leaves the left half white, which also shows whether the
        // sprite is mirrored.
        Raylib_cs.Raylib.ImageDrawRectangle(&image, 4, 0, 4, 8, new Raylib_cs.Color(0, 0, 0, 255));
        Assert.True(Raylib_cs.Raylib.ExportImage(image, png));
        Raylib_cs.Raylib.UnloadImage(image);
        var sprite = Sprite.FromPng(png);
        Assert.Equal((8, 8), (sprite.Width, sprite.Height));
        var (_, shot) = Run(() =>
        {
            LevelCamera(EColor.Blue);
            // The 8 pixels are stretched over 160, so the halves meet at x = 80. The tint
            // multiplies the sprite's colour, turning white to green and leaving black as it is.
            new SceneObject("Painter").AddComponent<OverlayDraw>().Paint = list =>
                list.DrawSprite(sprite, new ScreenRect(0, 0, 160, 160), EColor.Green);
        });
        shot.AssertNear(EColor.Green, 30, 80);   // white half, tinted
        shot.AssertNear(EColor.Black, 130, 80);  // black half stays black
        shot.AssertNear(EColor.Blue, 200, 80);
    }

    private sealed class OverlayDraw : Component
    {
        public Action<DrawList2D>? Paint { get; set; }

        /// <summary>
        /// Paints in every frame, so the sprite is there in whichever one the screenshot is taken.
        /// </summary>
        protected override void OnLateUpdate() => Paint?.Invoke(RenderSystem.Get().Overlay);
    }

    [WindowFact]
    public void Far_objects_take_the_fog_colour_and_near_ones_keep_their_own()
    {
        var fog = EColor.FromHex("#FDE2C8");
        var (_, shot) = Run(() =>
        {
            var s = RenderSettings.Current;
            s.FogColor = fog;
            // Fog starts at 20 and is complete at 60: the wall at 200 is wholly fog-coloured and
            // the red box at 5 is untouched.
            s.FogStartDistance = 20;
            s.FogEndDistance = 60;
            var cam = LevelCamera(EColor.Black);
            // The wall at 200 has to lie within the far clip, or the black clear colour would show
            // in its place.
            cam.FarClip = 1000;
            var white = new Material("White", ShaderKind.Unlit) { Color = EColor.White };
            var wall = Box(new Vector3(0, 0, 200), white);
            wall.Transform.LocalScale = new Vector3(400, 400, 1);
            Box(new Vector3(0, -1.2f, 5), new Material("Red", ShaderKind.Unlit) { Color = EColor.Red });
        });
        shot.AssertNear(fog, W / 2, 40);
        // The box's front face begins about 65 pixels below the centre, so this point is just
        // inside its upper edge.
        shot.AssertNear(EColor.Red, W / 2, H / 2 + 70);
    }

    [WindowFact]
    public void The_sky_runs_from_sky_colour_overhead_through_the_horizon_to_the_bottom_colour()
    {
        var sky = EColor.FromHex("#58B7F0");
        var horizon = EColor.FromHex("#FDE2C8");
        var bottom = EColor.FromHex("#F3A79B");
        var (_, shot) = Run(() =>
        {
            var m = new Material("Sky", ShaderKind.Sky);
            m.SetColor("_Color1", sky);
            m.SetColor("_Color2", horizon);
            m.SetColor("_Color3", bottom);
            RenderSettings.Current.Skybox = m;
            var cam = LevelCamera(EColor.Black);
            cam.Clear = CameraClear.Sky;
            // With a vertical view of 120 degrees, the top and bottom rows look about 60 degrees
            // up and down, not straight overhead or below, which the wider tolerance there allows
            // for. The horizon falls on the middle row.
            cam.FieldOfView = 120;
        });
        shot.AssertNear(sky, W / 2, 2, tolerance: 0.08f);
        shot.AssertNear(horizon, W / 2, H / 2, tolerance: 0.03f);
        shot.AssertNear(bottom, W / 2, H - 3, tolerance: 0.08f);
    }

    [WindowFact]
    public void Faces_toward_the_sun_are_brighter_than_faces_away()
    {
        var (_, shot) = Run(() =>
        {
            var cam = LevelCamera(EColor.Black);
            cam.Transform.Position = new Vector3(4, 4, -4);
            cam.Transform.LookAt(Vector3.Zero);
            var sun = new SceneObject("Sun");
            sun.Transform.LookAt(new Vector3(0, -1, 0.2f)); // shining down
            sun.AddComponent<DirectionalLight>();
            RenderSettings.Current.AmbientLight = new EColor(0.3f, 0.3f, 0.3f);
            Box(Vector3.Zero, new Material("Grey") { Color = new EColor(0.7f, 0.7f, 0.7f) }).Transform.LocalScale = new Vector3(3);
        });
        // The top face is above the centre of the view, a side face below it.
        var top = shot.At(W / 2, H / 2 - 60);
        // This point is on the box's +X face, which is edge-on to the sun's direction (0, -1,
        // 0.2), while the top faces the sun almost squarely. Both are the same grey, so comparing
        // one channel is enough.
        var side = shot.At(W / 2 + 30, H / 2 + 60);
        Assert.True(top.R > side.R + 0.2f, $"top {top} should be lit above side {side}");
    }

    [WindowFact]
    public void Renderers_sharing_mesh_and_material_are_drawn_in_one_instanced_batch()
    {
        var (host, _) = Run(() =>
        {
            LevelCamera(EColor.Black).Transform.Position = new Vector3(0, 0, -30);
            // One mesh and one material object are passed to all the boxes, since sharing them is
            // what lets the renderers join a batch.
            var mesh = Meshes.Box();
            var m = new Material("Shared");
            // Integer division and remainder lay the 300 boxes out as 20 columns by 15 rows, x
            // from -10 to 9 and y from -7 to 7.
            for (int i = 0; i < 300; i++) Box(new Vector3(i % 20 - 10, i / 20 - 7, 0), m, mesh).Transform.LocalScale = new Vector3(0.5f);
        });
        Assert.Equal(1, host.LastBatchCount);
        Assert.Equal(300, host.LastInstanceCount);
    }

    [WindowFact]
    public void The_2D_layer_draws_over_the_scene_inside_its_clip()
    {
        var (_, shot) = Run(() =>
        {
            LevelCamera(EColor.Blue);
            new SceneObject("Painter").AddComponent<Painter>();
        });
        shot.AssertNear(EColor.Red, 10, 10);
        // The rectangle reaches to 100 but the clip ends at 40, so x = 60 is blue only if the clip
        // was applied.
        shot.AssertNear(EColor.Blue, 60, 10); // outside the clip the rectangle is cut away
        shot.AssertNear(EColor.Blue, W - 5, H - 5);
        Assert.True(shot.CountNear(EColor.White, 0.1f) > 50, "the text should have drawn white pixels");
    }

    private sealed class Painter : Component
    {
        protected override void OnLateUpdate()
        {
            var list = RenderSystem.Get().Overlay;
            list.PushClip(new ScreenRect(0, 0, 40, 40));
            list.FillRect(new ScreenRect(0, 0, 100, 100), EColor.Red);
            // The clip has to be popped before the text, which starts at y = 200 and would
            // otherwise be cut away entirely.
            list.PopClip();
            list.DrawText("Highbar", new Vector2(20, 200), 40, EColor.White);
        }
    }

    [WindowFact]
    public void The_backend_measures_text_with_the_truetype_font()
    {
        float small = 0, large = 0, spaced = 0;
        // Report runs in each frame and overwrites the three values, so those of the last frame
        // are checked.
        var (host, _) = Run(() => new SceneObject("Measure").AddComponent<Measure>().Report = (s, l, sp) => (small, large, spaced) = (s, l, sp));
        Assert.True(small > 20, $"20 px text measured {small}");
        // Doubling the size should about double the width; the range leaves room for rounding in
        // the glyph sizes.
        Assert.InRange(large / small, 1.8f, 2.2f);
        // "Highbar" has seven letters and so six gaps, and a spacing of 4 adds 24 pixels, with
        // none after the last letter.
        Assert.Equal(small + 6 * 4, spaced, 1);
        Assert.True(host.FramesRun >= 1);
    }

    private sealed class Measure : Component
    {
        public Action<float, float, float>? Report { get; set; }

        /// <summary>
        /// Measures during a frame, when the window is open and the backend has its font to measure
        /// with.
        /// </summary>
        protected override void OnUpdate()
        {
            var r = RenderSystem.Get().Renderer;
            Report?.Invoke(r.MeasureText(null, "Highbar", 20).X, r.MeasureText(null, "Highbar", 40).X, r.MeasureText(null, "Highbar", 20, 4).X);
        }
    }
}
