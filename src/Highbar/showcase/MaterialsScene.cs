using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Showcase;

/// <summary>
/// Three shared materials on rows of shapes. Each row's material changes colour over time, so
/// every object on the row changes with it; the back row shows the mask blending _Color into _MColor.
/// </summary>
internal static class MaterialsScene
{
    public static void Build()
    {
        ShowcaseKit.Lighting(fogStart: 30, fogEnd: 120);
        ShowcaseKit.Camera(new Vector3(0, 9, -17), new Vector3(0, 0.8f, 2f), fov: 42);
        var floor = ShowcaseKit.Lit("Floor", Color.FromHex("#EDE7F6"));
        ShowcaseKit.Shape("Floor", Meshes.Box(), floor, new Vector3(0, -0.5f, 40), new Vector3(120, 1, 110));

        Mesh[] shapes = { Meshes.Box(), Meshes.Sphere(0.5f, 1), Meshes.Cylinder(0.5f, 1, 12), Meshes.Capsule(0.4f, 1.2f, 12, 3), Meshes.Sphere(0.5f, 2) };
        var a = ShowcaseKit.Lit("RowA", ShowcaseKit.Coral);
        var b = ShowcaseKit.Lit("RowB", ShowcaseKit.Mint);
        var masked = Meshes.Box();
        masked.SetMaskWhereFacing(Vector3.UnitY, 1);
        masked.SetMaskWhereFacing(-Vector3.UnitZ, 1, 0.9f);
        var c = ShowcaseKit.Lit("RowC", ShowcaseKit.Violet, ShowcaseKit.Sun);
        for (int i = 0; i < shapes.Length; i++)
        {
            float x = (i - 2) * 2.2f;
            ShowcaseKit.Shape($"A{i}", shapes[i], a, new Vector3(x, 0.6f, -1));
            ShowcaseKit.Shape($"B{i}", shapes[(i + 2) % shapes.Length], b, new Vector3(x, 0.6f, 1.6f));
            var r = ShowcaseKit.Shape($"C{i}", masked, c, new Vector3(x, 0.6f, 4.2f), new Vector3(1.2f));
            r.SceneObject.AddComponent<Spin>().DegreesPerSecond = 20 + i * 8;
        }
        // One renderer tinted on its own: still drawn in the shared batch.
        var tinted = ShowcaseKit.Shape("Tinted", shapes[0], a, new Vector3(0, 0.6f, -3.6f));
        tinted.Tint = new Color(0.5f, 0.7f, 1f);

        var cycler = new SceneObject("Recolour").AddComponent<Recolour>();
        cycler.Materials = new[] { a, b, c };
    }

    /// <summary>Walks each material's hue around the wheel: one assignment recolours the whole row.</summary>
    private sealed class Recolour : Component
    {
        public Material[] Materials { get; set; } = Array.Empty<Material>();

        protected override void OnUpdate()
        {
            float t = Time.GameTime;
            for (int i = 0; i < Materials.Length; i++)
            {
                float hue = (t * 0.08f + i / 3f) % 1f;
                Materials[i].Color = Hsv(hue, 0.62f, 1f);
            }
        }

        private static Color Hsv(float h, float s, float v)
        {
            float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1);
            float g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1);
            float b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
            return new Color(((r - 1) * s + 1) * v, ((g - 1) * s + 1) * v, ((b - 1) * s + 1) * v);
        }
    }
}
