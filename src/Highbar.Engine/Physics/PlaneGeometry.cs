/*
 * Answers whether plane pieces touch, hold a point or are crossed by a ray, and computes convex
 * outlines and their mass values. The methods are static and share no state, so results depend on
 * the arguments alone. Polygon tests measure signed distance along each edge's outward normal,
 * which PlanePart derives correctly only from counter-clockwise corners. ConvexHull produces that
 * order, and PolygonMass needs it too, since a clockwise outline yields negative area. Boundaries
 * count as inside throughout the overlap tests.
 */
using System.Numerics;

namespace Highbar.Engine.Physics;

/// <summary>Exact tests between plane pieces. None of them allocate, so queries and trigger checks stay free.</summary>
internal static class PlaneGeometry
{
    public static bool Overlap(PlanePart a, PlanePart b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle) return CircleOverlaps(b, a.Center, a.Radius);
        if (b.IsCircle) return CircleOverlaps(a, b.Center, b.Radius);
        // Two convex polygons are apart exactly when an edge normal of one of them separates them,
        // so both directions must be tried.
        return !Separates(a, b) && !Separates(b, a);
    }

    /// <summary>True when a circle touches or lies inside the piece.</summary>
    public static bool CircleOverlaps(PlanePart part, Vector2 center, float radius)
    {
        if (part.IsCircle)
        {
            float r = part.Radius + radius;
            return Vector2.DistanceSquared(part.Center, center) <= r * r;
        }
        // Largest signed distance from the centre to an edge line; zero or less means the centre
        // is within every edge.
        float separation = float.MinValue;
        for (int i = 0; i < part.Count; i++)
            separation = MathF.Max(separation, Vector2.Dot(part.Normals[i], center - part.Vertices[i]));
        if (separation <= 0) return true;
        if (separation > radius) return false;
        float r2 = radius * radius;
        // Near a corner the line distance is too small, so the real edges decide. For a box from
        // -1 to 1, a circle of radius 1 at (1.8, 1.8) has separation 0.8, yet the corner is about
        // 1.13 away: no overlap.
        for (int i = 0; i < part.Count; i++)
        {
            var a = part.Vertices[i];
            var b = part.Vertices[i + 1 < part.Count ? i + 1 : 0];
            if (DistanceSquaredToSegment(center, a, b) <= r2) return true;
        }
        return false;
    }

    public static bool Contains(PlanePart part, Vector2 point)
    {
        if (part.IsCircle) return Vector2.DistanceSquared(part.Center, point) <= part.Radius * part.Radius;
        for (int i = 0; i < part.Count; i++)
            if (Vector2.Dot(part.Normals[i], point - part.Vertices[i]) > 0) return false;
        return true;
    }

    /// <summary>
    /// Where the ray origin + t·delta (0 ≤ t ≤ maxT) is inside the piece: the entry and exit
    /// parameters and the outward normal at the entry. An origin inside gives enter 0 and no normal.
    /// </summary>
    public static bool RaySpan(PlanePart part, Vector2 origin, Vector2 delta, float maxT, out float enter, out float exit, out Vector2 normal)
    {
        normal = Vector2.Zero;
        enter = 0;
        exit = maxT;
        if (part.IsCircle)
        {
            var m = origin - part.Center;
            float a = Vector2.Dot(delta, delta);
            float b = Vector2.Dot(m, delta);
            float c = Vector2.Dot(m, m) - part.Radius * part.Radius;
            // With almost no movement the quadratic can't be divided by a, so this becomes a point
            // test and exit stays at maxT.
            if (a < 1e-20f) return c <= 0;
            float disc = b * b - a * c;
            if (disc < 0) return false;
            float sq = MathF.Sqrt(disc);
            // Roots of a·t² + 2b·t + c = 0, as fractions of delta rather than distances. From (-3,
            // 0) with delta (6, 0), a unit circle at the origin gives a = 36, b = -18, c = 8, so t
            // runs from 1/3 to 2/3.
            float t0 = (-b - sq) / a, t1 = (-b + sq) / a;
            if (t1 < 0 || t0 > maxT) return false;
            enter = MathF.Max(0, t0);
            exit = MathF.Min(maxT, t1);
            if (t0 >= 0)
            {
                var n = origin + delta * t0 - part.Center;
                float len = n.Length();
                normal = len > 1e-12f ? n / len : Vector2.Zero;
            }
            return true;
        }
        // Clips the ray against each edge in turn; lower only grows, upper only shrinks, and the
        // ray misses once they cross.
        float lower = 0, upper = maxT;
        int index = -1;
        for (int i = 0; i < part.Count; i++)
        {
            float numerator = Vector2.Dot(part.Normals[i], part.Vertices[i] - origin);
            float denominator = Vector2.Dot(part.Normals[i], delta);
            if (denominator == 0)
            {
                // The ray runs parallel to this edge and starts outside it, so it can never enter.
                if (numerator < 0) return false;
            }
            else if (denominator < 0 && numerator < lower * denominator)
            {
                // Comparing products avoids dividing until the bound really moves; the negative
                // denominator reverses the inequality, so the test above means t > lower.
                lower = numerator / denominator;
                index = i;
            }
            else if (denominator > 0 && numerator < upper * denominator)
            {
                upper = numerator / denominator;
            }
            if (upper < lower) return false;
        }
        enter = lower;
        exit = upper;
        if (index >= 0) normal = part.Normals[index];
        return true;
    }

    public static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length is treated as the point a; otherwise clamping t keeps the
        // nearest point between the ends.
        float t = len2 > 1e-20f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Writes the convex hull of the points, counter-clockwise, dropping repeats and collinear points.</summary>
    public static int ConvexHull(Span<Vector2> points, Span<Vector2> hull)
    {
        // Insertion sort by X, then Y, done in place, so the caller's points come back reordered.
        int n = points.Length;
        for (int i = 1; i < n; i++)
        {
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
        // Builds the lower chain left to right, popping corners that don't turn left by more than
        // the tolerance.
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && PlaneMath.Cross(hull[k - 1] - hull[k - 2], points[i] - hull[k - 2]) <= 1e-9f) k--;
            hull[k++] = points[i];
        }
        // The upper chain runs back right to left; the lower bound on k protects the finished
        // lower chain from being popped.
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && PlaneMath.Cross(hull[k - 1] - hull[k - 2], points[i] - hull[k - 2]) <= 1e-9f) k--;
            hull[k++] = points[i];
        }
        // The first point is written again at the end and not counted, so hull needs a spare slot:
        // a square fills five and returns 4. Collinear input returns 2 and a single point 0.
        return Math.Max(0, k - 1);
    }

    /// <summary>Area, centroid and moment about the centroid (per unit density) of a convex outline.</summary>
    public static void PolygonMass(ReadOnlySpan<Vector2> outline, out float area, out Vector2 centroid, out float inertia)
    {
        // Measuring from the corner average keeps the products small, which limits rounding error
        // far from the origin.
        var s = Vector2.Zero;
        foreach (var v in outline) s += v;
        s /= outline.Length;
        area = 0;
        var c = Vector2.Zero;
        float moment = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            var e1 = outline[i] - s;
            var e2 = outline[i + 1 < outline.Length ? i + 1 : 0] - s;
            float d = PlaneMath.Cross(e1, e2);
            float triangle = 0.5f * d;
            area += triangle;
            c += triangle / 3f * (e1 + e2);
            float intx2 = e1.X * e1.X + e2.X * e1.X + e2.X * e2.X;
            float inty2 = e1.Y * e1.Y + e2.Y * e1.Y + e2.Y * e2.Y;
            moment += 0.25f / 3f * d * (intx2 + inty2);
        }
        if (area <= 1e-12f)
        {
            centroid = s;
            inertia = 0;
            area = 0;
            return;
        }
        c /= area;
        centroid = c + s;
        // Parallel axis theorem: moves the moment from the corner average to the centroid. A unit
        // square gives 4 · 1/24 = 1/6 with no shift.
        inertia = moment - area * c.LengthSquared();
    }

    /// <summary>
    /// True when all of b lies strictly beyond one edge of a; a gap of exactly zero counts as
    /// touching.
    /// </summary>
    private static bool Separates(PlanePart a, PlanePart b)
    {
        for (int i = 0; i < a.Count; i++)
        {
            var n = a.Normals[i];
            var v = a.Vertices[i];
            float min = float.MaxValue;
            for (int j = 0; j < b.Count; j++) min = MathF.Min(min, Vector2.Dot(n, b.Vertices[j] - v));
            if (min > 0) return true;
        }
        return false;
    }
}
