/*
 * Builds a repeatable load for timing frames: a grid of shapes, a still figure and two looping
 * emitters. The grid is computed from the loop index alone, so its layout is the same on each run.
 * Build runs once; after that the Spin components and the emitters keep part of the scene
 * changing.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Showcase;

/// <summary>
/// The frame-time budget scene: 300 meshes (boxes, bars and posts sharing a few materials),
/// a 12-body figure and about 500 live particles, with sky and fog. Run it with --fps 0 to
/// read how long a frame takes.
/// </summary>
internal static class RenderBenchScene
{
    /// <summary>
    /// Counts the grid alone; the figure adds 12 more renderers.
    /// </summary>
    public const int MeshCount = 300;

    public static void Build()
    {
        ShowcaseKit.Lighting(fogStart: 20, fogEnd: 90);
        ShowcaseKit.Camera(new Vector3(16, 5, 4), new Vector3(0, 3, 16), fov: 45);
        var box = Meshes.Box();
        var cylinder = Meshes.Cylinder(0.5f, 1, 14);
        Material[] mats = { ShowcaseKit.Lit("A", ShowcaseKit.Coral), ShowcaseKit.Lit("B", ShowcaseKit.Snow), ShowcaseKit.Lit("C", ShowcaseKit.Stage) };
        for (int i = 0; i < MeshCount; i++)
        {
            // Twenty columns run along z and fifteen rows recede along negative x. For i = 47, col
            // is 7 and row is 2, giving x = -8.2, z = 11.2 and height 0.5 + 4 × 0.6 = 2.9. Since i
            // % 3 picks both mesh and material, the cylinders all wear material A.
            int col = i % 20, row = i / 20;
            var mesh = i % 3 == 0 ? cylinder : box;
            var r = ShowcaseKit.Shape($"M{i}", mesh, mats[i % 3], new Vector3(-6 - row * 1.1f, 0.5f + (col * 7 % 5) * 0.6f, col * 1.6f), new Vector3(0.9f, 1 + (i % 4) * 0.5f, 0.9f));
            // This gives 30 shapes whose transforms change every frame.
            if (i % 10 == 0) r.SceneObject.AddComponent<Spin>().DegreesPerSecond = 30;
        }
        ShowcaseKit.Figure(new Vector3(1, 6, 14), ShowcaseKit.Lit("Body", ShowcaseKit.Snow), ShowcaseKit.Lit("Skin", Color.FromHex("#F2C7A5")), Meshes.Capsule(0.5f, 2, 10, 3), Meshes.Sphere(0.5f, 1));

        // Two steady emitters holding about 250 particles each: rate × lifetime.
        var dot = ProceduralSprites.Circle(32, 0.4f);
        for (int k = 0; k < 2; k++)
        {
            var o = new SceneObject($"Emitter{k}");
            o.Transform.Position = new Vector3(1, 1, 8 + k * 12);
            o.Transform.LookAt(o.Transform.Position + Vector3.UnitY);
            var ps = o.AddComponent<ParticleSystem>();
            ps.Looping = true;
            ps.RateOverTime = 125;
            ps.StartLifetime = 2f;
            ps.StartSpeed = new FloatRange(3, 5);
            ps.StartSize = new FloatRange(0.15f, 0.3f);
            ps.GravityModifier = 0.3f;
            ps.Shape.Angle = 30;
            ps.StartColor = new ColorRange(ShowcaseKit.Sun, ShowcaseKit.Coral);
            // One emitter draws sprites and the other meshes, so the measurement covers both
            // render modes.
            if (k == 0)
            {
                ps.Sprite = dot;
            }
            else
            {
                ps.RenderMode = ParticleRenderMode.Mesh;
                ps.Mesh = box;
                ps.StartSpin = new FloatRange(60, 240);
            }
        }
    }
}
