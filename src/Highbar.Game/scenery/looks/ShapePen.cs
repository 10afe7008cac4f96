using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// Draws low-poly solids into a mesh builder through a placement matrix: boxes, cylinders between
/// two points, cones and frusta, spheres, prisms. Every face is turned outward from its solid's
/// centre, so solids read right whatever the order their corners come in. Colour and mask apply
/// to what is drawn next.
/// </summary>
public sealed class ShapePen
{
    private readonly MeshBuilder builder;

    public ShapePen(MeshBuilder builder) => this.builder = builder;

    /// <summary>Where drawn shapes go (row-vector convention, like every engine matrix).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public Color Color
    {
        get => builder.Color;
        set => builder.Color = value;
    }

    /// <summary>1 draws in the material's mask colour ("_MColor").</summary>
    public float Mask
    {
        get => builder.Mask;
        set => builder.Mask = value;
    }

    /// <summary>Shade (grey multiplier) and mask in one call.</summary>
    public ShapePen Paint(float shade = 1f, float mask = 0f)
    {
        builder.Color = new Color(shade, shade, shade);
        builder.Mask = mask;
        return this;
    }

    public ShapePen Paint(Color color, float mask = 0f)
    {
        builder.Color = color;
        builder.Mask = mask;
        return this;
    }

    /// <summary>Runs <paramref name="draw"/> with an extra placement on top of the current one.</summary>
    public void With(Matrix4x4 local, Action<ShapePen> draw)
    {
        var saved = Placement;
        Placement = local * saved;
        draw(this);
        Placement = saved;
    }

    private Vector3 P(Vector3 p) => Vector3.Transform(p, Placement);

    /// <summary>A triangle facing away from <paramref name="inside"/> (all in local space).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var wa = P(a);
        var wb = P(b);
        var wc = P(c);
        var centre = (wa + wb + wc) / 3f;
        if (Vector3.Dot(MeshBuilder.FaceNormal(wa, wb, wc), centre - P(inside)) < 0) (wb, wc) = (wc, wb);
        builder.Triangle(wa, wb, wc);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        var wa = P(a);
        var wb = P(b);
        var wc = P(c);
        var wd = P(d);
        var wi = P(inside);
        bool first = Outward(wa, wb, wc, wi);
        if (first != Outward(wa, wc, wd, wi))
        {
            // A quad folded across its diagonal: each half is turned on its own.
            Triangle(a, b, c, inside);
            Triangle(a, c, d, inside);
            return;
        }
        // Both halves in one corner order, so that a mesh can store their two common corners once.
        if (first) builder.Quad(wa, wb, wc, wd);
        else builder.Quad(wa, wd, wc, wb);
    }

    private static bool Outward(Vector3 a, Vector3 b, Vector3 c, Vector3 inside) =>
        Vector3.Dot(MeshBuilder.FaceNormal(a, b, c), (a + b + c) / 3f - inside) >= 0;

    /// <summary>A flat quad facing <paramref name="facing"/>, whichever way its corners run.</summary>
    public void Panel(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing)
    {
        var centre = (a + b + c + d) / 4f;
        Quad(a, b, c, d, centre - facing);
    }

    /// <summary>An axis-aligned box (in the placement's space); a top mask paints its top face alone.</summary>
    public void Box(Vector3 centre, Vector3 size, float? topMask = null)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        float mask = Mask;
        if (topMask is { } m) Mask = m;
        Quad(c[2], c[3], c[7], c[6], centre); // top
        Mask = mask;
        Quad(c[0], c[1], c[5], c[4], centre); // bottom
        Quad(c[1], c[3], c[7], c[5], centre); // +x
        Quad(c[0], c[2], c[6], c[4], centre); // -x
        Quad(c[4], c[5], c[7], c[6], centre); // +z
        Quad(c[0], c[1], c[3], c[2], centre); // -z
    }

    /// <summary>
    /// A box set against a wall on the side <paramref name="wall"/> points to (an axis): the face
    /// on the wall is inside it and never seen, so it is left out.
    /// </summary>
    public void BoxOnWall(Vector3 centre, Vector3 size, Vector3 wall)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        if (wall.Y <= 0.5f) Quad(c[2], c[3], c[7], c[6], centre); // top
        if (wall.Y >= -0.5f) Quad(c[0], c[1], c[5], c[4], centre); // bottom
        if (wall.X <= 0.5f) Quad(c[1], c[3], c[7], c[5], centre); // +x
        if (wall.X >= -0.5f) Quad(c[0], c[2], c[6], c[4], centre); // -x
        if (wall.Z <= 0.5f) Quad(c[4], c[5], c[7], c[6], centre); // +z
        if (wall.Z >= -0.5f) Quad(c[0], c[1], c[3], c[2], centre); // -z
    }

    /// <summary>A frustum from <paramref name="a"/> (radius ra) to <paramref name="b"/> (radius rb); a zero radius makes a cone.</summary>
    public void Frustum(Vector3 a, Vector3 b, float ra, float rb, int sides, bool caps = true, float turn = 0f)
    {
        var axis = b - a;
        float length = axis.Length();
        if (length < 1e-6f || sides < 3) return;
        var dir = axis / length;
        var u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(u, dir);
        var inside = (a + b) * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            float t0 = turn + MathF.Tau * i / sides, t1 = turn + MathF.Tau * (i + 1) / sides;
            var r0 = u * MathF.Cos(t0) + v * MathF.Sin(t0);
            var r1 = u * MathF.Cos(t1) + v * MathF.Sin(t1);
            var a0 = a + r0 * ra; var a1 = a + r1 * ra;
            var b0 = b + r0 * rb; var b1 = b + r1 * rb;
            if (ra > 1e-6f && rb > 1e-6f) Quad(a0, a1, b1, b0, inside);
            else if (ra > 1e-6f) Triangle(a0, a1, b, inside);
            else if (rb > 1e-6f) Triangle(b0, b1, a, inside);
            if (caps && ra > 1e-6f) Triangle(a, a1, a0, b);
            if (caps && rb > 1e-6f) Triangle(b, b0, b1, a);
        }
    }

    public void Cylinder(Vector3 a, Vector3 b, float radius, int sides = 8, bool caps = true) => Frustum(a, b, radius, radius, sides, caps);

    /// <summary>A square beam from a to b.</summary>
    public void Beam(Vector3 a, Vector3 b, float half) => Frustum(a, b, half * MathF.Sqrt(2f), half * MathF.Sqrt(2f), 4, true, MathF.PI / 4f);

    /// <summary>A low-poly sphere (latitude rings).</summary>
    public void Sphere(Vector3 centre, float radius, int rings = 4, int sides = 8) => Ellipsoid(centre, new Vector3(radius), rings, sides);

    public void Ellipsoid(Vector3 centre, Vector3 radii, int rings = 4, int sides = 8)
    {
        for (int r = 0; r < rings; r++)
        {
            float p0 = MathF.PI * r / rings - MathF.PI / 2f, p1 = MathF.PI * (r + 1) / rings - MathF.PI / 2f;
            for (int i = 0; i < sides; i++)
            {
                float t0 = MathF.Tau * i / sides, t1 = MathF.Tau * (i + 1) / sides;
                Vector3 S(float phi, float theta) => centre + new Vector3(MathF.Cos(phi) * MathF.Cos(theta) * radii.X, MathF.Sin(phi) * radii.Y, MathF.Cos(phi) * MathF.Sin(theta) * radii.Z);
                var a = S(p0, t0); var b = S(p0, t1); var c = S(p1, t1); var d = S(p1, t0);
                if (r == 0) Triangle(a, c, d, centre);
                else if (r == rings - 1) Triangle(a, b, c, centre);
                else Quad(a, b, c, d, centre);
            }
        }
    }

    /// <summary>A prism: the polygon (in x–y, counter-clockwise or not) extruded from z0 to z1.</summary>
    public void Prism(ReadOnlySpan<Vector2> outline, float z0, float z1)
    {
        var centre2 = Vector2.Zero;
        foreach (var p in outline) centre2 += p;
        centre2 /= outline.Length;
        var centre = new Vector3(centre2, (z0 + z1) / 2f);
        for (int i = 0; i < outline.Length; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % outline.Length];
            Quad(new Vector3(p0, z0), new Vector3(p1, z0), new Vector3(p1, z1), new Vector3(p0, z1), centre);
            Triangle(new Vector3(centre2, z0), new Vector3(p0, z0), new Vector3(p1, z0), centre with { Z = z0 + (z1 - z0) });
            Triangle(new Vector3(centre2, z1), new Vector3(p0, z1), new Vector3(p1, z1), centre with { Z = z0 });
        }
    }
}
