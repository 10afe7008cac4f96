using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// The objects of scenery rows, drawn in one backdrop material with vertex shades (multiplied into
/// the scheme's background colour) and masked parts (lit windows, snow) in its mask colour. Each is
/// authored for a row's scale: x and z in units of the row's base scale around the origin, y in
/// world units times the object's height scale. A few variants per shape keep a row from repeating.
/// </summary>
public static class SceneryShapes
{
    public const int Variants = 3;

    /// <summary>The shape's variants, each made when first wanted (see <see cref="LookModel.Deferred"/>).</summary>
    public static LookModel[] Build(string name, SceneryShape shape, Material material, int seed)
    {
        var models = new LookModel[Variants];
        for (int v = 0; v < Variants; v++)
        {
            int variant = v;
            string variantName = $"{name}.{shape}{v}";
            models[v] = LookModel.Deferred(variantName, () => Variant(variantName, shape, material, seed, variant));
        }
        return models;
    }

    private static LookModel Variant(string name, SceneryShape shape, Material material, int seed, int v)
    {
        var m = new ModelBuilder(name);
        var pen = m.With(material);
        var rng = new Random(seed * 31 + v);
        switch (shape)
        {
            case SceneryShape.Palm: Palm(pen, rng); break;
            case SceneryShape.Skyscraper: Skyscraper(pen, rng, v); break;
            case SceneryShape.HallBay: HallBay(pen, v); break;
            case SceneryShape.Mountain: Mountain(pen, rng); break;
            case SceneryShape.Hut: Hut(pen, rng); break;
            default: Pines(pen, rng); break;
        }
        return m.Build();
    }

    private static float Range(Random rng, float min, float max) => min + (max - min) * (float)rng.NextDouble();

    private static readonly Color Trunk = new(0.86f, 0.68f, 0.5f);
    private static readonly Color Leaf = new(0.5f, 0.9f, 0.55f);
    private static readonly Color DarkLeaf = new(0.36f, 0.72f, 0.46f);

    /// <summary>A leaning palm (for a base scale near 5): a ringed trunk, drooping fronds, coconuts.</summary>
    private static void Palm(ShapePen pen, Random rng)
    {
        float height = Range(rng, 7f, 10f);
        float lean = Range(rng, -0.12f, 0.12f);
        const int rings = 7;
        var previous = Vector3.Zero;
        for (int i = 1; i <= rings; i++)
        {
            float t = i / (float)rings;
            var at = new Vector3(lean * 0.3f * t * t, height * t, lean * t * t);
            pen.Paint(Trunk * (i % 2 == 0 ? 1f : 0.88f));
            pen.Frustum(previous, at, 0.055f - 0.018f * (t - 1f / rings), 0.055f - 0.018f * t, 6);
            previous = at;
        }
        var crown = previous;
        int fronds = 7 + rng.Next(3);
        for (int f = 0; f < fronds; f++)
        {
            float a = MathF.Tau * f / fronds + Range(rng, -0.2f, 0.2f);
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            float length = Range(rng, 0.5f, 0.7f);
            var side = Vector3.Cross(dir, Vector3.UnitY) * 0.09f;
            var p0 = crown;
            pen.Paint(f % 2 == 0 ? Leaf : DarkLeaf);
            for (int s = 1; s <= 3; s++)
            {
                float t = s / 3f;
                // Out and drooping: rises a little, then falls away.
                var p1 = crown + dir * (length * t) + new Vector3(0f, 0.9f * t - 2.6f * t * t, 0f);
                float w0 = 1.1f - 0.35f * (s - 1), w1 = 1.1f - 0.35f * s;
                Leafy(pen, p0 - side * w0, p0 + side * w0, p1 + side * MathF.Max(w1, 0.05f), p1 - side * MathF.Max(w1, 0.05f));
                p0 = p1;
            }
        }
        pen.Paint(new Color(0.7f, 0.55f, 0.35f));
        for (int c = 0; c < 3; c++)
        {
            float a = MathF.Tau * c / 3f;
            pen.Sphere(crown + new Vector3(MathF.Cos(a) * 0.04f, -0.25f, MathF.Sin(a) * 0.04f), 0.035f, 3, 6);
        }
    }

    /// <summary>A thin sheet seen from both sides.</summary>
    private static void Leafy(ShapePen pen, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var centre = (a + b + c + d) / 4f;
        var n = Vector3.Cross(b - a, d - a);
        if (n.LengthSquared() < 1e-10f) return;
        n = Vector3.Normalize(n) * 0.01f;
        pen.Quad(a, b, c, d, centre - n);
        pen.Quad(a, b, c, d, centre + n);
    }

    /// <summary>An office tower (for a base scale near 7): setbacks, a crown, a grid of lit and dark windows.</summary>
    private static void Skyscraper(ShapePen pen, Random rng, int variant)
    {
        float height = Range(rng, 26f, 40f);
        float setback = height * Range(rng, 0.62f, 0.78f);
        pen.Paint(0.92f);
        pen.Box(new Vector3(0f, setback / 2f - 6f, 0f), new Vector3(0.9f, setback + 12f, 0.9f));
        pen.Paint(1f);
        pen.Box(new Vector3(0f, (setback + height) / 2f, 0f), new Vector3(0.66f, height - setback, 0.66f));
        switch (variant)
        {
            case 0:
                pen.Box(new Vector3(0f, height + 1.2f, 0f), new Vector3(0.36f, 2.4f, 0.36f));
                pen.Cylinder(new Vector3(0f, height + 2.4f, 0f), new Vector3(0f, height + 7f, 0f), 0.015f, 4);
                break;
            case 1:
                pen.Frustum(new Vector3(0f, height, 0f), new Vector3(0f, height + 5f, 0f), 0.42f, 0.02f, 4, true, MathF.PI / 4f);
                break;
            default:
                pen.Box(new Vector3(0f, height + 0.4f, 0f), new Vector3(0.72f, 0.8f, 0.72f));
                pen.Box(new Vector3(0.12f, height + 1.3f, -0.1f), new Vector3(0.2f, 1f, 0.24f));
                break;
        }
        // Windows: masked cells glow, the rest are dark glass.
        const float rowH = 1.2f;
        for (float y = -4f; y < height - 1f; y += rowH)
        {
            float half = y < setback ? 0.45f : 0.33f;
            int columns = y < setback ? 6 : 4;
            for (int c = 0; c < columns; c++)
            {
                float u = -half + half * 2f * (c + 0.5f) / columns;
                bool lit = rng.NextDouble() < 0.42;
                pen.Paint(lit ? 1f : 0.55f, lit ? 1f : 0f);
                float w = half * 2f / columns * 0.6f;
                pen.BoxOnWall(new Vector3(half + 0.004f, y, u), new Vector3(0.01f, rowH * 0.55f, w), -Vector3.UnitX);
                pen.BoxOnWall(new Vector3(u, y, half + 0.004f), new Vector3(w, rowH * 0.55f, 0.01f), -Vector3.UnitZ);
                pen.BoxOnWall(new Vector3(u, y, -half - 0.004f), new Vector3(w, rowH * 0.55f, 0.01f), Vector3.UnitZ);
            }
        }
        pen.Paint();
    }

    private static readonly Color Wood = new(0.9f, 0.7f, 0.5f);
    private static readonly Color Pad = new(0.55f, 0.66f, 0.95f);

    /// <summary>
    /// A bay of a sports hall's wall (for a base scale near 8): from z −0.5 to 0.5, its face at x = 0,
    /// a pillar at one side, a high window (masked) and, by variant, wall bars, a scoreboard or ropes.
    /// </summary>
    private static void HallBay(ShapePen pen, int variant)
    {
        const float top = 26f;
        pen.Paint(1f);
        pen.Box(new Vector3(-0.05f, top / 2f - 3f, 0f), new Vector3(0.1f, top + 6f, 1f));
        // Padding along the foot of the wall.
        pen.Paint(Pad).Box(new Vector3(0.005f, 0.6f, 0f), new Vector3(0.02f, 3.2f, 1f));
        pen.Paint(0.82f).Box(new Vector3(0.006f, 2.3f, 0f), new Vector3(0.02f, 0.2f, 1f));
        // The pillar between bays and the roof beam.
        pen.Paint(0.9f).Box(new Vector3(0.02f, top / 2f - 3f, -0.47f), new Vector3(0.08f, top + 6f, 0.07f));
        pen.Paint(0.86f).Box(new Vector3(0.02f, top - 0.8f, 0f), new Vector3(0.1f, 1.6f, 1f));
        // A high window: masked panes between mullions.
        pen.Paint(0.8f).Box(new Vector3(0.008f, 16.2f, 0f), new Vector3(0.02f, 8.4f, 0.74f));
        for (int c = 0; c < 4; c++)
            for (int r = 0; r < 2; r++)
            {
                float z = -0.27f + c * 0.18f;
                pen.Paint(1f, 1f).Box(new Vector3(0.02f, 14.2f + r * 4f, z), new Vector3(0.01f, 3.6f, 0.15f));
            }
        switch (variant)
        {
            case 0:
                // Wall bars: uprights and rungs standing off the wall.
                pen.Paint(Wood);
                for (int u = 0; u < 4; u++)
                {
                    float z = -0.3f + u * 0.2f;
                    pen.Box(new Vector3(0.03f, 4.6f, z), new Vector3(0.02f, 8.4f, 0.02f));
                }
                for (float y = 1f; y < 8.6f; y += 0.55f)
                    pen.Box(new Vector3(0.035f, y, 0f), new Vector3(0.012f, 0.1f, 0.62f));
                break;
            case 1:
                // A scoreboard: dark panel, masked digits.
                pen.Paint(0.3f).Box(new Vector3(0.02f, 7.5f, 0f), new Vector3(0.03f, 3f, 0.56f));
                pen.Paint(1f, 1f);
                pen.Box(new Vector3(0.036f, 7.9f, -0.13f), new Vector3(0.01f, 1.3f, 0.16f));
                pen.Box(new Vector3(0.036f, 7.9f, 0.13f), new Vector3(0.01f, 1.3f, 0.16f));
                pen.Paint(Pad).Box(new Vector3(0.036f, 6.5f, 0f), new Vector3(0.01f, 0.35f, 0.46f));
                break;
            default:
                // Climbing ropes from the roof beam.
                pen.Paint(Wood);
                foreach (float z in new[] { -0.2f, 0f, 0.2f })
                    pen.Cylinder(new Vector3(0.12f, top - 1.6f, z), new Vector3(0.12f, 2.6f, z), 0.008f, 5);
                pen.Paint(0.7f).Box(new Vector3(0.08f, top - 1.7f, 0f), new Vector3(0.12f, 0.3f, 0.6f));
                break;
        }
        pen.Paint();
    }

    /// <summary>A cluster of two or three firs (for a base scale near 3), snow on their tiers.</summary>
    private static void Pines(ShapePen pen, Random rng)
    {
        int trees = 2 + rng.Next(2);
        for (int t = 0; t < trees; t++)
        {
            var foot = new Vector3(Range(rng, -1.2f, 0.5f), 0f, Range(rng, -0.35f, 0.35f));
            float height = Range(rng, 5f, 9f);
            float radius = Range(rng, 0.28f, 0.38f);
            pen.Paint(Trunk * 0.8f).Cylinder(foot, foot + new Vector3(0f, height * 0.25f, 0f), 0.05f, 5);
            const int tiers = 4;
            for (int i = 0; i < tiers; i++)
            {
                float y0 = height * (0.18f + 0.19f * i);
                float r = radius * (1f - 0.2f * i);
                pen.Paint(i % 2 == 0 ? DarkLeaf : Leaf);
                pen.Frustum(foot + new Vector3(0f, y0, 0f), foot + new Vector3(0f, y0 + height * 0.34f, 0f), r, 0f, 7, true, t);
                // Snow lying on the tier: a masked cone just over its upper half.
                pen.Paint(1f, 1f);
                float ys = y0 + height * 0.17f;
                pen.Frustum(foot + new Vector3(0f, ys, 0f), foot + new Vector3(0f, y0 + height * 0.345f, 0f), r * 0.52f, 0f, 7, true, t);
            }
        }
        pen.Paint();
    }

    /// <summary>A jagged peak (for a large base scale), snow-capped in the mask colour.</summary>
    private static void Mountain(ShapePen pen, Random rng)
    {
        float height = Range(rng, 18f, 30f);
        const int sides = 7;
        var peak = new Vector3(Range(rng, -0.1f, 0.1f), height, Range(rng, -0.1f, 0.1f));
        var snowLine = 0.62f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            float r0 = Range(rng, 0.4f, 0.6f), r1 = Range(rng, 0.4f, 0.6f);
            var b0 = new Vector3(MathF.Cos(a0) * r0, -2f, MathF.Sin(a0) * r0);
            var b1 = new Vector3(MathF.Cos(a1) * r1, -2f, MathF.Sin(a1) * r1);
            var s0 = Vector3.Lerp(b0, peak, snowLine);
            var s1 = Vector3.Lerp(b1, peak, snowLine);
            pen.Paint(i % 2 == 0 ? 1f : 0.86f);
            pen.Quad(b0, b1, s1, s0, new Vector3(0f, height * 0.3f, 0f));
            pen.Paint(1f, 1f);
            pen.Triangle(s0, s1, peak, new Vector3(0f, height * 0.3f, 0f));
        }
        pen.Paint();
    }

    /// <summary>A beach hut on stilts (for a base scale near 3), its boards striped in the mask colour.</summary>
    private static void Hut(ShapePen pen, Random rng)
    {
        float w = 0.3f, h = 2.6f;
        for (int i = 0; i < 6; i++)
        {
            pen.Paint(1f, i % 2);
            float z = -w + w * 2f * (i + 0.5f) / 6f;
            pen.Box(new Vector3(0f, 1.2f + h / 2f, z), new Vector3(w * 2f, h, w * 2f / 6f));
        }
        pen.Paint(0.85f);
        Span<Vector2> roof = [new(-w - 0.06f, 1.2f + h), new(w + 0.06f, 1.2f + h), new(0f, 1.2f + h + 1.1f)];
        pen.Prism(roof, -w - 0.05f, w + 0.05f);
        pen.Paint(Trunk);
        foreach (float x in new[] { -w * 0.8f, w * 0.8f })
            foreach (float z in new[] { -w * 0.8f, w * 0.8f })
                pen.Cylinder(new Vector3(x, -1f, z), new Vector3(x, 1.2f, z), 0.02f, 4);
        pen.Paint();
        _ = rng;
    }
}
