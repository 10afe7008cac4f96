using System.Numerics;

namespace Highbar.Engine.Physics;

/// <summary>A body's frame in the plane: where a collider's pieces are measured from.</summary>
internal readonly struct BodyFrame
{
    public readonly Vector2 Origin;
    public readonly float Angle, Cos, Sin, X;

    public BodyFrame(Vector2 origin, float angle, float x)
    {
        Origin = origin;
        Angle = angle;
        Cos = MathF.Cos(angle);
        Sin = MathF.Sin(angle);
        X = x;
    }

    public Vector2 ToLocal(Vector3 world) => PlaneMath.RotateBack(PlaneMath.ToPlaneNumerics(world) - Origin, Cos, Sin);
}

/// <summary>
/// What a collider is in the plane: up to three convex pieces in its body's frame, its extent
/// along x (relative to the body's x) and its area-based mass properties.
/// </summary>
internal sealed class ColliderShape
{
    public const int MaxParts = 3;

    // Grown to the most pieces built so far: most colliders are one box or one disc.
    public PlanePart[] Parts = Array.Empty<PlanePart>();
    public int PartCount;
    public float XMin, XMax;
    /// <summary>Area, centroid and moment about the centroid, per unit density.</summary>
    public float Area, Inertia;
    public Vector2 Centroid;
    /// <summary>Set for a capsule: its axis ends and radius, so the solver can take it as one rounded shape.</summary>
    public bool IsStadium;
    public Vector2 StadiumA, StadiumB;
    public float StadiumRadius;

    public void Clear()
    {
        PartCount = 0;
        IsStadium = false;
        Area = Inertia = 0;
        Centroid = Vector2.Zero;
        XMin = XMax = 0;
    }

    public void AddCircle(Vector2 center, float radius) => NextPart().SetCircle(center, radius);

    public void AddPolygon(ReadOnlySpan<Vector2> outline) => NextPart().SetPolygon(outline);

    private PlanePart NextPart()
    {
        if (PartCount == Parts.Length) Parts = Grown(Parts, PartCount + 1);
        return Parts[PartCount++];
    }

    /// <summary>The parts kept, extended with new parts to <paramref name="count"/> (at most <see cref="MaxParts"/>).</summary>
    public static PlanePart[] Grown(PlanePart[] parts, int count)
    {
        if (count > MaxParts) throw new InvalidOperationException($"a collider has at most {MaxParts} pieces");
        if (parts.Length >= count) return parts;
        var grown = PlanePartShelf.TakeArray(count);
        Array.Copy(parts, grown, parts.Length);
        for (int i = parts.Length; i < count; i++) grown[i] = PlanePartShelf.TakePart();
        PlanePartShelf.GiveArray(parts);
        return grown;
    }

    /// <summary>Gives the pieces to the shelf; the shape has none afterwards (its extent and mass stay as they were).</summary>
    public void GiveBackParts()
    {
        PlanePartShelf.Give(Parts);
        Parts = Array.Empty<PlanePart>();
        PartCount = 0;
    }

    /// <summary>A box or any projected solid: the hull of its corners in the plane.</summary>
    public void SetHull(Span<Vector2> points)
    {
        Span<Vector2> hull = stackalloc Vector2[points.Length * 2 + 2];
        int n = PlaneGeometry.ConvexHull(points, hull);
        if (n >= 3)
        {
            PlaneGeometry.PolygonMass(hull[..n], out float area, out var centroid, out float inertia);
            if (area > 1e-8f)
            {
                AddPolygon(hull[..n]);
                Area = area;
                Centroid = centroid;
                Inertia = inertia;
                return;
            }
        }
        // Flat or point-like in the plane: keep a thin sliver so it still blocks and can be found.
        Vector2 a = points[0], b = points[0];
        float best = -1;
        for (int i = 0; i < points.Length; i++)
            for (int j = i + 1; j < points.Length; j++)
            {
                float d = Vector2.DistanceSquared(points[i], points[j]);
                if (d > best) { best = d; a = points[i]; b = points[j]; }
            }
        SetStadiumCore(a, b, 0.005f, addCaps: false);
    }

    /// <summary>A capsule seen in the plane: a rectangle between two end circles.</summary>
    public void SetCapsule(Vector2 a, Vector2 b, float radius)
    {
        if (Vector2.DistanceSquared(a, b) < 1e-8f)
        {
            var c = (a + b) * 0.5f;
            AddCircle(c, radius);
            Area = MathF.PI * radius * radius;
            Centroid = c;
            Inertia = Area * radius * radius * 0.5f;
            return;
        }
        SetStadiumCore(a, b, radius, addCaps: true);
        IsStadium = true;
        StadiumA = a;
        StadiumB = b;
        StadiumRadius = radius;
    }

    public void SetCircle(Vector2 center, float radius)
    {
        AddCircle(center, radius);
        Area = MathF.PI * radius * radius;
        Centroid = center;
        Inertia = Area * radius * radius * 0.5f;
    }

    private void SetStadiumCore(Vector2 a, Vector2 b, float radius, bool addCaps)
    {
        var axis = b - a;
        float length = axis.Length();
        if (length < 1e-6f) { axis = Vector2.UnitX; length = 0; }
        else axis /= length;
        var side = new Vector2(-axis.Y, axis.X) * radius;
        if (length < 1e-6f)
        {
            var along = axis * radius;
            a -= along;
            b += along;
            length = 2 * radius;
        }
        Span<Vector2> rect = stackalloc Vector2[4];
        rect[0] = a - side;
        rect[1] = b - side;
        rect[2] = b + side;
        rect[3] = a + side;
        AddPolygon(rect);
        Centroid = (a + b) * 0.5f;
        float w = 2 * radius;
        float rectArea = length * w;
        Area = rectArea;
        Inertia = rectArea * (length * length + w * w) / 12f;
        if (!addCaps) return;
        AddCircle(a, radius);
        AddCircle(b, radius);
        // Two half discs at the ends, each measured about the capsule's centre.
        float half = MathF.PI * radius * radius * 0.5f;
        float d = 4f * radius / (3f * MathF.PI);
        float offset = length * 0.5f + d;
        Area += 2 * half;
        Inertia += 2 * (half * radius * radius * 0.5f - half * d * d + half * offset * offset);
    }
}
