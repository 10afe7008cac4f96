/*
 * Makes and caches white shape sprites and a coloured gem by evaluating a colour and alpha
 * function at the centre of each pixel. A public member takes the gate, looks for its cached
 * sprite and, on a miss, makes one through White or Build, which hand Sprite a callback that runs
 * Rasterise. Shapes are signed distances over a square from −1 to 1 with y up, negative inside,
 * which White turns into coverage. The caches are the only shared mutable state and are touched
 * only under the gate; the pixel callbacks work from captured values.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.UI;

/// <summary>
/// The textures behind the procedural shapes: a disc (nine-sliced into rounded rectangles),
/// rings by thickness, a soft disc for shadows, and the icon set. Each is drawn once, in
/// code, with anti-aliased edges at a size that stays clean when scaled down; they are
/// plain pixel data, shared by every runtime of the process.
/// </summary>
public static class ShapeSprites
{
    public const int DiscSize = 512;
    public const int RingSize = 384;
    public const int IconSize = 256;
    /// <summary>Ring thickness (a fraction of the radius) is kept in this many steps.</summary>
    public const int RingSteps = 48;

    /// <summary>
    /// Held across both the cache check and the fill, so two threads asking for the same shape at
    /// once get one sprite.
    /// </summary>
    private static readonly object gate = new();
    private static Sprite? disc;
    private static Sprite? softDisc;
    /// <summary>
    /// Indexed directly by step, hence the extra slot; slot 0 stays null because RingStep never
    /// returns less than 1.
    /// </summary>
    private static readonly Sprite?[] rings = new Sprite?[RingSteps + 1];
    private static readonly Dictionary<ImageShape, Sprite> icons = new();

    /// <summary>A white disc filling the texture (one pixel of margin).</summary>
    public static Sprite Disc
    {
        get
        {
            // A pixel is 2 / DiscSize units wide, so taking that from the radius of 1 leaves the
            // one-pixel margin that keeps the softened edge off the texture border.
            lock (gate) return disc ??= White("UI Disc", DiscSize, p => p.Length() - (1 - 2f / DiscSize));
        }
    }

    /// <summary>A white disc that fades from opaque at the centre to clear at the rim.</summary>
    public static Sprite SoftDisc
    {
        get
        {
            lock (gate)
            {
                return softDisc ??= Build("UI Soft Disc", 128, p =>
                {
                    // Beyond the rim the length passes 1 (about 1.41 in the corners), so the clamp
                    // keeps those pixels clear.
                    float a = Math.Clamp(1 - p.Length(), 0, 1);
                    // Smoothstep, flat at both ends so neither centre nor rim shows a crease: a =
                    // 0.5 stays 0.5, while a = 0.25 drops to about 0.16.
                    return (Color.White, a * a * (3 - 2 * a));
                });
            }
        }
    }

    /// <summary>A white ring whose thickness is a fraction of its outer radius (0..1, kept in steps).</summary>
    public static Sprite Ring(float thicknessFraction)
    {
        int step = RingStep(thicknessFraction);
        lock (gate) return rings[step] ??= MakeRing(step);
    }

    // Apart from Ring so the lambda's captures are not allocated on every call.
    private static Sprite MakeRing(int step)
    {
        float outer = 1 - 2f / RingSize;
        // The band is centred on outer − t / 2, so the outer edge stays put and thickness grows
        // inwards. Step 12 fills the outer quarter of the radius; step 48 reaches the centre and
        // gives a full disc.
        float t = outer * step / RingSteps;
        return White($"UI Ring {step}", RingSize, p => MathF.Abs(p.Length() - (outer - t / 2)) - t / 2);
    }

    /// <summary>
    /// Rounds to the nearest step and clamps to a valid slot of rings: 0.1 gives 4.8 and so step 5,
    /// while zero or a negative fraction still gives the thinnest ring, step 1.
    /// </summary>
    internal static int RingStep(float thicknessFraction) => Math.Clamp((int)MathF.Round(thicknessFraction * RingSteps), 1, RingSteps);

    /// <summary>The sprite of an icon shape (gem, check and the rest); null for shapes that are not icons.</summary>
    public static Sprite? Icon(ImageShape shape)
    {
        if (!shape.IsIcon()) return null;
        lock (gate)
        {
            if (icons.TryGetValue(shape, out var s)) return s;
            // The gem carries its own colours and so bypasses White; IconDistance has no case for
            // it and would give the fallback disc.
            s = shape == ImageShape.Gem ? Gem() : White(shape.ToString(), IconSize, IconDistance(shape));
            icons[shape] = s;
            return s;
        }
    }

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>A white shape from a distance function over −1..1 (y up).</summary>
    private static Sprite White(string name, int size, Func<Vector2, float> distance)
    {
        // The square is 2 units across, so distances are scaled to pixels before Coverage and the
        // edge softens over the same number of pixels at each texture size: at 256, 0.01 units is
        // 1.28 pixels.
        float pixelsPerUnit = size / 2f;
        return Build(name, size, p => (Color.White, Sdf.Coverage(distance(p) * pixelsPerUnit)));
    }

    private static Sprite Build(string name, int size, Func<Vector2, (Color Color, float Alpha)> shade) =>
        Sprite.FromPixelSource(name, size, size, () => Rasterise(size, shade));

    /// <summary>
    /// Returns four bytes a pixel in the order red, green, blue, alpha, top row first. Colour is
    /// not multiplied by alpha, so clear pixels of a white shape are still white.
    /// </summary>
    private static byte[] Rasterise(int size, Func<Vector2, (Color Color, float Alpha)> shade)
    {
        var px = new byte[size * size * 4];
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                // Adding 0.5 samples pixel centres, and y is flipped because row 0 is the top: at
                // size 128 the first pixel is at about (−0.992, 0.992).
                var p = new Vector2((i + 0.5f) / size * 2 - 1, 1 - (j + 0.5f) / size * 2);
                var (c, a) = shade(p);
                int k = (j * size + i) * 4;
                px[k] = Color.ToByte(c.R);
                px[k + 1] = Color.ToByte(c.G);
                px[k + 2] = Color.ToByte(c.B);
                px[k + 3] = Color.ToByte(a);
            }
        }
        return px;
    }

    /// <summary>
    /// Chooses the function once per icon, not per pixel. Math.Min joins strokes, and subtracting a
    /// constant from a polygon's distance pushes its edge outwards by that much. Icons without a
    /// case get a disc of radius 0.9.
    /// </summary>
    private static Func<Vector2, float> IconDistance(ImageShape shape) => shape switch
    {
        ImageShape.Check => p => Math.Min(
            Sdf.Segment(p, new Vector2(-0.62f, 0.02f), new Vector2(-0.2f, -0.42f), 0.13f),
            Sdf.Segment(p, new Vector2(-0.2f, -0.42f), new Vector2(0.64f, 0.48f), 0.13f)),
        ImageShape.Cross => p => Math.Min(
            Sdf.Segment(p, new Vector2(-0.55f, -0.55f), new Vector2(0.55f, 0.55f), 0.13f),
            Sdf.Segment(p, new Vector2(-0.55f, 0.55f), new Vector2(0.55f, -0.55f), 0.13f)),
        ImageShape.Plus => p => Math.Min(
            Sdf.Segment(p, new Vector2(-0.62f, 0), new Vector2(0.62f, 0), 0.14f),
            Sdf.Segment(p, new Vector2(0, -0.62f), new Vector2(0, 0.62f), 0.14f)),
        ImageShape.Star => StarDistance,
        ImageShape.Play => p => Sdf.Polygon(p, stackalloc Vector2[] { new(-0.42f, 0.62f), new(-0.42f, -0.62f), new(0.62f, 0) }) - 0.08f,
        ImageShape.Chevron => p => Math.Min(
            Sdf.Segment(p, new Vector2(-0.22f, 0.6f), new Vector2(0.32f, 0), 0.14f),
            Sdf.Segment(p, new Vector2(0.32f, 0), new Vector2(-0.22f, -0.6f), 0.14f)),
        ImageShape.Gear => GearDistance,
        ImageShape.Lock => p =>
        {
            float body = Sdf.Box(p, new Vector2(0, -0.28f), new Vector2(0.62f, 0.5f), 0.14f);
            var q = p - new Vector2(0, 0.22f);
            float arc = MathF.Abs(q.Length() - 0.36f) - 0.11f;
            // Below the arc's centre two straight legs replace the ring. They meet it without a
            // step at y = 0.22, where both formulas agree: at x = 0 each gives 0.25.
            if (q.Y < 0) arc = MathF.Min(Sdf.Segment(p, new Vector2(-0.36f, 0.22f), new Vector2(-0.36f, 0), 0.11f), Sdf.Segment(p, new Vector2(0.36f, 0.22f), new Vector2(0.36f, 0), 0.11f));
            float hole = MathF.Min(Sdf.Circle(p, new Vector2(0, -0.2f), 0.12f), Sdf.Box(p, new Vector2(0, -0.38f), new Vector2(0.05f, 0.16f)));
            return Sdf.Subtract(Sdf.Union(body, arc), hole);
        },
        ImageShape.Home => p =>
        {
            float roof = Sdf.Polygon(p, stackalloc Vector2[] { new(-0.86f, 0.02f), new(0, 0.8f), new(0.86f, 0.02f) }) - 0.04f;
            float walls = Sdf.Box(p, new Vector2(0, -0.3f), new Vector2(0.56f, 0.46f), 0.06f);
            float door = Sdf.Box(p, new Vector2(0, -0.48f), new Vector2(0.15f, 0.3f), 0.05f);
            return Sdf.Subtract(Sdf.Union(roof, walls), door);
        },
        ImageShape.Video => p =>
        {
            float body = Sdf.Box(p, new Vector2(-0.18f, 0), new Vector2(0.58f, 0.44f), 0.14f);
            float lens = Sdf.Polygon(p, stackalloc Vector2[] { new(0.34f, 0.08f), new(0.86f, 0.4f), new(0.86f, -0.4f), new(0.34f, -0.08f) }) - 0.03f;
            float play = Sdf.Polygon(p, stackalloc Vector2[] { new(-0.34f, 0.2f), new(-0.34f, -0.2f), new(-0.02f, 0) });
            return Sdf.Subtract(Sdf.Union(body, lens), play);
        },
        ImageShape.Heart => HeartDistance,
        ImageShape.Sparkle => SparkleDistance,
        ImageShape.Vibrate => p =>
        {
            float phone = Sdf.Box(p, Vector2.Zero, new Vector2(0.3f, 0.62f), 0.12f);
            float screen = Sdf.Box(p, new Vector2(0, 0.04f), new Vector2(0.18f, 0.44f), 0.03f);
            float waves = MathF.Min(
                MathF.Min(Sdf.Segment(p, new Vector2(-0.5f, 0.3f), new Vector2(-0.5f, -0.3f), 0.055f), Sdf.Segment(p, new Vector2(0.5f, 0.3f), new Vector2(0.5f, -0.3f), 0.055f)),
                MathF.Min(Sdf.Segment(p, new Vector2(-0.7f, 0.18f), new Vector2(-0.7f, -0.18f), 0.055f), Sdf.Segment(p, new Vector2(0.7f, 0.18f), new Vector2(0.7f, -0.18f), 0.055f)));
            return Sdf.Union(Sdf.Subtract(phone, screen), waves);
        },
        _ => p => p.Length() - 0.9f,
    };

    private static float StarDistance(Vector2 p)
    {
        Span<Vector2> v = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.92f : 0.4f;
            // Even corners are tips and odd ones notches, starting straight up. The shift down
            // balances the height, since the top tip reaches 0.92 but the lowest only about −0.74;
            // shifted, they are at 0.86 and −0.80.
            v[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r + new Vector2(0, -0.06f);
        }
        return Sdf.Polygon(p, v) - 0.035f;
    }

    private static float SparkleDistance(Vector2 p)
    {
        // Long thin points on the axes, pinched in between.
        Span<Vector2> v = stackalloc Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Even corners fall on the axes and odd ones on the diagonals; 0.96 plus the 0.02
            // added below stays inside the square.
            float r = i % 2 == 0 ? 0.96f : 0.16f;
            v[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Sdf.Polygon(p, v) - 0.02f;
    }

    private static float GearDistance(Vector2 p)
    {
        const int teeth = 8;
        float sector = MathF.Tau / teeth;
        float a = MathF.Atan2(p.Y, p.X);
        // Turns the point back by its nearest tooth's angle, so a single box on the +x axis serves
        // all eight teeth. A point at 100° rounds to the tooth at 90° and is tested at 10°.
        float nearest = MathF.Round(a / sector) * sector;
        var q = Vector2.Transform(p, Matrix3x2.CreateRotation(-nearest));
        float tooth = Sdf.Box(q, new Vector2(0.72f, 0), new Vector2(0.2f, 0.15f), 0.05f);
        float ring = Sdf.Circle(p, Vector2.Zero, 0.64f);
        return Sdf.Subtract(Sdf.Union(ring, tooth), Sdf.Circle(p, Vector2.Zero, 0.26f));
    }

    private static float HeartDistance(Vector2 p)
    {
        // Two discs and a point below them, blended smoothly.
        float left = Sdf.Circle(p, new Vector2(-0.36f, 0.28f), 0.42f);
        float right = Sdf.Circle(p, new Vector2(0.36f, 0.28f), 0.42f);
        // The top corner at y = 0.3 stays hidden, since the discs overlap at x = 0 from about y =
        // 0.06 to 0.50; the heart's notch is where they cross, near 0.50.
        float tip = Sdf.Polygon(p, stackalloc Vector2[] { new(-0.74f, 0.16f), new(0, -0.8f), new(0.74f, 0.16f), new(0, 0.3f) });
        return MathF.Min(MathF.Min(left, right), tip);
    }

    /// <summary>A faceted gem in pinks with a dark rim and a glint; drawn white-tinted it keeps its colours.</summary>
    private static Sprite Gem()
    {
        // The outline is a to e, clockwise from the upper left; g1 and g2 lie on the line y = 0.16
        // that parts the crown from the lower facets.
        var a = new Vector2(-0.5f, 0.62f);
        var b = new Vector2(0.5f, 0.62f);
        var c = new Vector2(0.94f, 0.16f);
        var d = new Vector2(0, -0.88f);
        var e = new Vector2(-0.94f, 0.16f);
        var g1 = new Vector2(-0.32f, 0.16f);
        var g2 = new Vector2(0.32f, 0.16f);
        var crownLeft = Color.FromHex("#FF86D6");
        var crownMid = Color.FromHex("#FFC2EE");
        var crownRight = Color.FromHex("#F35CC6");
        var lowLeft = Color.FromHex("#DB3CB0");
        var lowMid = Color.FromHex("#F766C9");
        var lowRight = Color.FromHex("#A81E8A");
        var rim = Color.FromHex("#7A0F64");
        const float px = IconSize / 2f;
        return Build("Gem", IconSize, p =>
        {
            float dist = Sdf.Polygon(p, stackalloc Vector2[] { a, b, c, d, e });
            Color facet;
            // The middle facet is whatever the two side triangles leave, so each point gets a
            // colour, even outside the outline.
            if (p.Y >= g1.Y)
                facet = Inside(p, a, e, g1) ? crownLeft : Inside(p, b, g2, c) ? crownRight : crownMid;
            else
                facet = Inside(p, e, d, g1) ? lowLeft : Inside(p, g2, d, c) ? lowRight : lowMid;
            // Blends to the rim over one pixel around 0.06 units (about 7.7 pixels) inside the
            // edge. Outside the mix stays 1, so the softened outer edge has the rim's colour.
            float rimMix = Math.Clamp(0.5f + (dist + 0.06f) * px, 0, 1);
            var col = Color.Lerp(facet, rim, rimMix);
            float glint = MathF.Min(
                Sdf.Polygon(p - new Vector2(-0.42f, 0.4f), stackalloc Vector2[] { new(0, 0.2f), new(0.045f, 0), new(0, -0.2f), new(-0.045f, 0) }),
                Sdf.Polygon(p - new Vector2(-0.42f, 0.4f), stackalloc Vector2[] { new(0.2f, 0), new(0, 0.045f), new(-0.2f, 0), new(0, -0.045f) }));
            // Applied after the rim so that the glint, two thin crossed diamonds, lies on top.
            col = Color.Lerp(col, Color.White, Sdf.Coverage(glint * px));
            return (col.WithAlpha(1), Sdf.Coverage(dist * px));
        });
    }

    /// <summary>
    /// True when the point is on the same side of all three edges, so corners may run either way
    /// round. A zero counts for neither sign, which keeps points on an edge inside and leaves no
    /// gaps between facets.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>
    /// Cross product whose sign tells the side of the line from a to b: positive on the left, zero
    /// on the line. For a = (1, 0) and b = (0, 1) the origin gives 1.
    /// </summary>
    private static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
}
