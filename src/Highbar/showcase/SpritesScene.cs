/*
 * Places ten splats on a wall and five markers above them, then leaves the motion to components.
 * Sway bobs the markers and Orbit moves the camera on every update, so the pose given to the
 * camera in Build lasts only until Orbit first runs.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Showcase;

/// <summary>Paint splats on a wall (flat sprites), tinted and flipped, and camera-facing markers above them.</summary>
internal static class SpritesScene
{
    public static void Build()
    {
        ShowcaseKit.Lighting(fogStart: 30, fogEnd: 120);
        // Light the wall from over the camera's shoulder so the splats sit on a bright face.
        SceneObject.Find("Sun")!.Transform.LookAt(new Vector3(0.3f, -0.6f, 1f));
        var cam = ShowcaseKit.Camera(new Vector3(0, 3, -10), new Vector3(0, 2.5f, 0), fov: 45);
        ShowcaseKit.Shape("Wall", Meshes.Box(), ShowcaseKit.Lit("Wall", Color.FromHex("#FFF6EA")), new Vector3(0, 3, 0.6f), new Vector3(14, 8, 1));
        Color[] colors = { ShowcaseKit.Coral, ShowcaseKit.Violet, ShowcaseKit.Mint, ShowcaseKit.Sun, ShowcaseKit.Stage };
        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject($"Splat{i}");
            // Two rows of five. Each splat is 0.001 nearer the camera than the one before, which
            // gives overlapping splats distinct depths. For i = 7 the position is (0, 4.1, 0.093).
            o.Transform.Position = new Vector3(-5 + (i % 5) * 2.5f, 1.5f + (i / 5) * 2.6f, 0.1f - i * 0.001f);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.7f);
            o.Transform.LocalScale = new Vector3(1.2f + (i % 3) * 0.4f);
            var s = o.AddComponent<SpriteRenderer>();
            s.Sprite = ProceduralSprites.Splat(100 + i);
            // Opacity climbs from 0.55 to 0.91 across each row.
            s.Color = colors[i % colors.Length].WithAlpha(0.55f + 0.09f * (i % 5));
            s.FlipX = i % 2 == 1;
        }
        var dot = ProceduralSprites.RoundedSquare(64, 0.4f);
        for (int i = 0; i < 5; i++)
        {
            var o = new SceneObject($"Marker{i}");
            o.Transform.Position = new Vector3(-5 + i * 2.5f, 6.2f, -1);
            o.Transform.LocalScale = new Vector3(0.8f);
            var s = o.AddComponent<SpriteRenderer>();
            s.Sprite = dot;
            s.FaceCamera = true;
            // Indexed without wrapping, so there must be at least as many colours as markers.
            s.Color = colors[i];
            o.AddComponent<Sway>().Offset = new Vector3(0, 0.3f, 0);
        }
        cam.SceneObject.AddComponent<Orbit>();
    }

    /// <summary>Swings the camera from side to side so the camera-facing markers turn with it.</summary>
    private sealed class Orbit : Component
    {
        protected override void OnUpdate()
        {
            // The angle swings 0.6 radians, about 34 degrees, either way in roughly 12.6 seconds.
            // The camera keeps a radius of 15: at a = 0 it is at z = -15, at a = 0.6 near (8.5,
            // 3.5, -12.4).
            float a = MathF.Sin(Time.GameTime * 0.5f) * 0.6f;
            Transform.Position = new Vector3(MathF.Sin(a) * 15, 3.5f, -MathF.Cos(a) * 15);
            Transform.LookAt(new Vector3(0, 3.2f, 0));
        }
    }
}
