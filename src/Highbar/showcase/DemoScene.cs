/*
 * Assembles a short obstacle course from primitive meshes, then dresses it with a noise-shaped
 * backdrop, water, two repeating particle bursts, wall splats and a painted overlay. Build makes
 * the shared meshes and materials first, then calls the helpers in turn; they place things by
 * fixed world coordinates that must agree with the platforms and bars laid out in Build. After
 * that, motion comes from components on the objects, such as CameraDrift, and from the overlay's
 * paint callback.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Randomness;
using Highbar.Engine.Rendering;

namespace Highbar.Showcase;

/// <summary>A level-like scene using every rendering feature at once (the CI window smoke draws it).</summary>
internal static class DemoScene
{
    public static void Build()
    {
        ShowcaseKit.Lighting(fogStart: 22, fogEnd: 95);
        var cam = ShowcaseKit.Camera(new Vector3(15, 7.5f, 6), new Vector3(0, 3.4f, 18.5f), fov: 42);

        var box = Meshes.Box();
        var cylinder = Meshes.Cylinder(0.5f, 1, 14);
        var capsule = Meshes.Capsule(0.5f, 2, 10, 3);
        var sphere = Meshes.Sphere(0.5f, 1);
        var stageBox = Meshes.Box();
        // The mask is set on the mesh itself, so the stage has its own box; the plain one goes on
        // to the wall and the foam cubes.
        stageBox.SetMaskWhereFacing(Vector3.UnitY, 1);

        var stage = ShowcaseKit.Lit("Stage", ShowcaseKit.Snow, ShowcaseKit.Stage);
        var bar = ShowcaseKit.Lit("Bar", ShowcaseKit.Coral);
        var post = ShowcaseKit.Lit("Post", Color.FromHex("#E9E4F2"));
        var body = ShowcaseKit.Lit("Body", ShowcaseKit.Violet);
        var skin = ShowcaseKit.Lit("Skin", Color.FromHex("#F2C7A5"));

        // Floor slab, start platform and a finish block.
        ShowcaseKit.Shape("Floor", stageBox, stage, new Vector3(-7.5f, -1, 21), new Vector3(33, 2, 70));
        ShowcaseKit.Shape("StartPlatform", stageBox, stage, new Vector3(1, 1.5f, 1.5f), new Vector3(3, 3, 4));
        ShowcaseKit.Shape("FinishPlatform", stageBox, stage, new Vector3(1, 1, 34), new Vector3(3, 2, 5));

        // Bars: a grip across x at height 5 between two posts.
        for (int i = 0; i < 5; i++)
        {
            float z = 7 + i * 5.5f;
            // Heights alternate between 5 and 5.8. Bar 2 is at z = 7 + 11 = 18 and height 5, which
            // is where the figure is placed below, so move them together.
            float h = 5 + (i % 2) * 0.8f;
            var grip = ShowcaseKit.Shape($"Bar{i}", cylinder, bar, new Vector3(1, h, z), new Vector3(0.22f, 2.6f, 0.22f));
            // The cylinder stands along y; a quarter turn about z lays it along x. Its length of
            // 2.6 around x = 1 spans -0.3 to 2.3, the x positions of the two posts.
            grip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            ShowcaseKit.Shape($"Post{i}a", cylinder, post, new Vector3(2.3f, h / 2, z), new Vector3(0.3f, h, 0.3f));
            ShowcaseKit.Shape($"Post{i}b", cylinder, post, new Vector3(-0.3f, h / 2, z), new Vector3(0.3f, h, 0.3f));
        }

        ShowcaseKit.Figure(new Vector3(1, 5, 18), body, skin, capsule, sphere);

        CubeWall(box);
        Water();
        Effects(box);
        Splats();
        Hud();
        cam.SceneObject.AddComponent<CameraDrift>();
    }

    /// <summary>A wall of cubes behind the course whose depths follow noise, fading with distance.</summary>
    private static void CubeWall(Mesh box)
    {
        var wall = new Material("Backdrop", ShaderKind.Background) { Color = Color.FromHex("#7FA6EA") };
        wall.SetColor(MaterialProperty.ForwardFogColor, Color.FromHex("#C9E4FA"));
        wall.SetColor(MaterialProperty.DepthFogColor, Color.FromHex("#8C9BE0"));
        wall.SetFloat("_DepthFogStart", 25);
        wall.SetFloat("_DepthFogEnd", 80);
        var root = new SceneObject("CubeWall");
        // A plate behind the cubes, so the gaps between them show shade rather than sky.
        ShowcaseKit.Shape("WallBack", box, wall, new Vector3(-31, 3.5f, 21), new Vector3(1, 12, 80), root.Transform);
        var noise = new PerlinNoise(7);
        const float size = 1f, step = 1.2f;
        for (float y = -2; y < 10; y += step)
        {
            for (float z = -14; z < 60; z += step)
            {
                // Sampling at 0.05 per unit moves only 0.06 between neighbours, so depths change
                // gradually. The cube grows both ways from x = -22: a sample of 0.5 gives a depth
                // of 10 and a front face at x = -17.
                float d = 2 + 16 * noise.Sample(z * 0.05f, y * 0.05f);
                ShowcaseKit.Shape("Tile", box, wall, new Vector3(-22, y, z), new Vector3(d, size, size), root.Transform);
            }
        }
    }

    private static void Water()
    {
        var o = new SceneObject("Water");
        o.Transform.Position = new Vector3(1, 0.15f, 44);
        var water = o.AddComponent<WaterSurface>();
        var m = water.Material;
        m.Color = Color.FromHex("#7FE3F7");
        m.SetColor(MaterialProperty.FresColor, Color.FromHex("#3F7FD8"));
        water.GridSizeX = 20;
        water.GridSizeZ = 16;
        // Must follow the grid sizes, so that the surface is rebuilt from them.
        water.Regenerate();
        // A pool edge so the water sits in something.
        var edge = ShowcaseKit.Lit("PoolEdge", ShowcaseKit.Snow);
        var box = Meshes.Box();
        // The near face is at z = 52, the water's position of 44 plus half of GridSizeZ; change
        // them together.
        ShowcaseKit.Shape("PoolEnd", box, edge, new Vector3(1, 0, 52.5f), new Vector3(20, 1.2f, 1));
    }

    private static void Effects(Mesh box)
    {
        // Sparkles around a gem, replayed: sprite billboards, sphere shape, fading out.
        var gem = new SceneObject("GemBurst");
        gem.Transform.Position = new Vector3(1, 6.2f, 21);
        var sparkle = gem.AddComponent<ParticleSystem>();
        sparkle.Duration = 0.2f;
        sparkle.RateOverTime = 0;
        sparkle.Bursts.Add(new ParticleBurst(0, 28));
        sparkle.Shape.Kind = ParticleShapeKind.Sphere;
        sparkle.Shape.Radius = 0.2f;
        sparkle.StartSpeed = new FloatRange(1.5f, 4f);
        sparkle.StartLifetime = new FloatRange(0.6f, 1.1f);
        sparkle.StartSize = new FloatRange(0.12f, 0.26f);
        sparkle.StartColor = new ColorRange(ShowcaseKit.Sun, Color.FromHex("#FFF3B0"));
        sparkle.Drag = 1.5f;
        sparkle.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
        sparkle.SizeOverLifetime = FloatCurve.Linear(1, 0.3f);
        sparkle.Sprite = ProceduralSprites.Circle(32, 0.35f);
        // The longest sparkle lives 1.1 s, so a burst has died out before the next replay.
        gem.AddComponent<Replay>().Every = 1.4f;
        var gemBody = ShowcaseKit.Shape("Gem", Meshes.Sphere(0.5f, 0), ShowcaseKit.Lit("GemMat", Color.FromHex("#45E0FF")), gem.Transform.Position, new Vector3(0.45f, 0.6f, 0.45f));
        gemBody.SceneObject.AddComponent<Spin>().DegreesPerSecond = 90;

        // Foam cubes bursting at the finish, with gravity: mesh particles.
        var foam = new SceneObject("FoamCubes");
        foam.Transform.Position = new Vector3(1, 2.2f, 34);
        // Aims the object's forward axis straight up, so that the cone throws the cubes upward
        // from just above the finish platform, whose top is at y = 2.
        foam.Transform.LookAt(foam.Transform.Position + Vector3.UnitY);
        var cubes = foam.AddComponent<ParticleSystem>();
        cubes.Duration = 0.3f;
        cubes.RateOverTime = 0;
        cubes.Bursts.Add(new ParticleBurst(0, 40));
        cubes.Shape.Kind = ParticleShapeKind.Cone;
        cubes.Shape.Angle = 35;
        cubes.Shape.Radius = 0.6f;
        cubes.StartSpeed = new FloatRange(4, 8);
        cubes.StartLifetime = new FloatRange(1.2f, 1.8f);
        cubes.StartSize = new FloatRange(0.15f, 0.3f);
        cubes.StartSpin = new FloatRange(90, 360);
        cubes.GravityModifier = 1;
        cubes.Space = ParticleSpace.World;
        cubes.StartColor = new ColorRange(Color.White, Color.FromHex("#BDEBFF"));
        // Full size for the first 80% of life, then a shrink to nothing: a cube living 1.5 s
        // shrinks over its last 0.3 s.
        cubes.SizeOverLifetime = new FloatCurve((0, 1), (0.8f, 1), (1, 0));
        cubes.RenderMode = ParticleRenderMode.Mesh;
        cubes.Mesh = box;
        var replay = foam.AddComponent<Replay>();
        replay.Every = 2f;
    }

    private static void Splats()
    {
        var colors = new[] { ShowcaseKit.Coral, ShowcaseKit.Violet, ShowcaseKit.Mint };
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject($"Splat{i}");
            // The start platform's side face is at x = 1 + 1.5 = 2.5; the extra 0.02 keeps the
            // flat sprites from z-fighting with it.
            o.Transform.Position = new Vector3(2.52f, 1.2f + i * 0.55f, 0.6f + i * 0.75f);
            // The right-hand factor applies first: the sprite rolls about its own z axis by 0, 1.1
            // or 2.2 radians, then turns to lie against the platform's side.
            o.Transform.Rotation = Transform.LookRotation(-Vector3.UnitX, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 1.1f);
            o.Transform.LocalScale = new Vector3(0.9f - i * 0.15f);
            var s = o.AddComponent<SpriteRenderer>();
            s.Sprite = ProceduralSprites.Splat(11 + i);
            s.Color = colors[i].WithAlpha(0.85f);
        }
    }

    private static void Hud()
    {
        // Coverage falls to 0 where |x| + 0.8|y| reaches 1, which draws a diamond. The factor 24
        // keeps the edge narrow but soft: a margin of 0.02 gives 0.48, and 0.05 is already full.
        var gemIcon = ProceduralSprites.Shape("Gem", 48, 48, (x, y) => Math.Clamp((1 - MathF.Abs(x) - MathF.Abs(y) * 0.8f) * 24, 0, 1));
        var hud = new SceneObject("Hud").AddComponent<OverlayPainter>();
        hud.Paint = list =>
        {
            // Lengths are multiplied by u, so they are authored for a screen 960 high: at 1440, u
            // is 1.5 and the 18-high progress track becomes 27. Reading the screen inside the
            // callback lets the layout follow a resize.
            float w = Screen.Width, h = Screen.Height, u = h / 960f;
            float t = Time.GameTime;
            // Level progress: a rounded track with a fill.
            var track = new ScreenRect(w * 0.2f, 58 * u, w * 0.6f, 18 * u);
            list.FillRoundedRect(track, 9 * u, new Color(1, 1, 1, 0.55f));
            // The sine moves the fill between 25% and 45% of the track; no real progress value is
            // read.
            list.FillRoundedRect(track with { Width = track.Width * (0.35f + 0.1f * MathF.Sin(t * 0.5f)) }, 9 * u, ShowcaseKit.Coral);
            const string level = "LEVEL 7";
            float size = 30 * u;
            var m = RenderSystem.Get().Renderer.MeasureText(null, level, size);
            list.DrawText(level, new Vector2((w - m.X) / 2, 16 * u), size, Color.White);
            // Gem counter pill, top right.
            var pill = new ScreenRect(w - 150 * u, 96 * u, 132 * u, 44 * u);
            list.FillRoundedRect(pill, 22 * u, new Color(0.1f, 0.12f, 0.3f, 0.45f));
            list.DrawSprite(gemIcon, new ScreenRect(pill.X + 8 * u, pill.Y + 6 * u, 32 * u, 32 * u), Color.FromHex("#45E0FF"));
            list.DrawText("1,250", new Vector2(pill.X + 46 * u, pill.Y + 9 * u), 26 * u, Color.White);
            // Score pop in the middle.
            list.DrawText("+3 FLIPS", new Vector2(w * 0.5f - 70 * u, h * 0.2f), 34 * u, ShowcaseKit.Sun);
            list.DrawText("HOLD TO GRIP", new Vector2(w * 0.5f - 84 * u, h - 90 * u), 26 * u, new Color(1, 1, 1, 0.85f));
        };
    }

    /// <summary>Drifts the camera slowly along the course so motion and fog read in a still.</summary>
    private sealed class CameraDrift : Component
    {
        private Vector3 start;

        protected override void OnStart() => start = Transform.Position;

        protected override void OnUpdate()
        {
            // Works from the fixed start rather than the last position, so the offset stays within
            // 1.5 either way along z and no error builds up. A full cycle takes 2π / 0.3, about 21
            // s.
            Transform.Position = start + new Vector3(0, 0, MathF.Sin(Time.GameTime * 0.3f) * 1.5f);
        }
    }
}
