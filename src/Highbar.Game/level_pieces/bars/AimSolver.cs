using System.Numerics;

namespace ZelkGames;

/// <summary>Answers whether a sphere at a point touches an obstacle; the flight test asks it once per step.</summary>
public interface IObstacleProbe
{
    bool Touches(Vector3 center, float radius);
}

/// <summary>
/// The arithmetic behind the helping hand: ballistic fixes of a launch so that the flight meets a
/// point, the tolerance check, and the stepped flight that must keep clear of obstacles. Pure
/// functions of their arguments (gravity is passed in), so each case can be checked alone.
/// </summary>
public static class AimSolver
{
    /// <summary>Flight times below this give no vertical fix (a vertical speed of 0).</summary>
    public const float MinFlightTime = 0.01f;
    /// <summary>Radius of the sphere kept clear of obstacles along the predicted flight.</summary>
    public const float ObstacleRadius = 1f;
    /// <summary>The predicted flight is followed for at most this many steps.</summary>
    public const int MaxFlightSteps = 100;
    /// <summary>Within this angle of the target and within one step of it, the flight counts as arrived.</summary>
    public const float ArrivalAngle = 30f;

    /// <summary>The vertical launch speed that rises by <paramref name="d"/> in time <paramref name="t"/>; 0 for t under 0.01.</summary>
    public static float FindYForDistance(float t, float d, float g)
    {
        if (t < MinFlightTime) return 0f;
        return (d - 0.5f * g * t * t) / t;
    }

    /// <summary>When a body launched upwards at <paramref name="y"/> has risen by <paramref name="d"/>: the later root, or −1 when it never does.</summary>
    public static float FindTForY(float y, float d, float g)
    {
        float discriminant = 2f * y * (2f * y) + 8f * g * d;
        if (discriminant < 0f) return -1f;
        float root = MathF.Sqrt(discriminant);
        return MathF.Max((root - 2f * y) / (2f * g), (-2f * y - root) / (2f * g));
    }

    /// <summary>
    /// The launch that reaches <paramref name="to"/> from <paramref name="from"/> by changing either the
    /// vertical speed (keeping the forward one) or the forward speed (keeping the vertical one),
    /// whichever changes less; equal changes replace the vertical speed. x is never changed.
    /// False when neither fix exists.
    /// </summary>
    public static bool TryReach(Vector3 velo, Vector3 from, Vector3 to, float g, out Vector3 newVelocity)
    {
        float dz = to.Z - from.Z;
        float dy = to.Y - from.Y;

        // Keep the forward speed: the time to cover dz, then the vertical speed that meets dy then.
        // A forward speed of zero gives no time at all, not an infinite one.
        float t = dz / velo.Z;
        bool hasVertical = t > 0f && float.IsFinite(t);
        float vertical = hasVertical ? FindYForDistance(t, dy, g) : 0f;
        hasVertical &= float.IsFinite(vertical);

        // Keep the vertical speed: the time to meet dy, then the forward speed that covers dz by then.
        float tPrime = FindTForY(velo.Y, dy, g);
        bool hasForward = tPrime > 0f && float.IsFinite(tPrime);
        float forward = hasForward ? dz / tPrime : 0f;
        hasForward &= float.IsFinite(forward);

        newVelocity = velo;
        if (!hasVertical && !hasForward) return false;
        float changeZ = hasForward ? MathF.Abs(velo.Z - forward) : float.MaxValue;
        float changeY = hasVertical ? MathF.Abs(velo.Y - vertical) : float.MaxValue;
        if (changeZ < changeY) newVelocity.Z = forward;
        else newVelocity.Y = vertical;
        return true;
    }

    /// <summary>
    /// The largest change the helping hand may make on one axis: from <paramref name="max"/> at level 0
    /// down to <paramref name="min"/> at <paramref name="maxDifficultyLevel"/>, times the remote multiplier.
    /// </summary>
    public static float ChangeThreshold(float max, float min, int level, int maxDifficultyLevel, float multiplier)
    {
        float p = maxDifficultyLevel == 0 ? 0f : Math.Clamp(level / (float)maxDifficultyLevel, 0f, 1f);
        return (max + (min - max) * p) * multiplier;
    }

    /// <summary>Whether a correction stays within the per-axis thresholds and, as a whole, within the larger of them.</summary>
    public static bool WithinThresholds(Vector3 velo, Vector3 newVelocity, float yThreshold, float zThreshold)
    {
        var delta = velo - newVelocity;
        float m = MathF.Max(yThreshold, zThreshold);
        return !(MathF.Abs(delta.Y) > yThreshold || MathF.Abs(delta.Z) > zThreshold || delta.LengthSquared() > m * m);
    }

    /// <summary>Points of the predicted flight asked about together before they are split.</summary>
    public const int StepsPerRun = 8;

    /// <summary>
    /// Follows the flight from <paramref name="from"/> in steps of <paramref name="dt"/> (at most 100,
    /// ending once the target is reached) and reports whether a sphere of radius 1 at every step's
    /// starting point stays clear of obstacles.
    /// </summary>
    /// <remarks>
    /// The points are found first, without queries. A sphere around a run of points that touches
    /// nothing clears every point of the run, so runs of 8 points are asked first and only the
    /// halves whose bound touches something are split further, down to single points, whose bound
    /// is exactly their own unit sphere. The answer is the one a query per point would give.
    /// </remarks>
    public static bool FlightIsClear<TProbe>(Vector3 from, Vector3 velocity, Vector3 target, Vector3 gravity, float dt, ref TProbe probe)
        where TProbe : IObstacleProbe
    {
        Span<Vector3> points = stackalloc Vector3[MaxFlightSteps];
        var position = from;
        var v = velocity;
        int count = 0;
        while (count < MaxFlightSteps)
        {
            points[count++] = position;
            if (Advance(ref position, ref v, target, gravity, dt)) break;
        }
        // The bound of a whole long flight covers much of the course and costs as much as the bar
        // search; short runs keep every query small.
        for (int start = 0; start < count; start += StepsPerRun)
            if (!RunIsClear(points.Slice(start, Math.Min(StepsPerRun, count - start)), ref probe)) return false;
        return true;
    }

    private static bool RunIsClear<TProbe>(ReadOnlySpan<Vector3> points, ref TProbe probe) where TProbe : IObstacleProbe
    {
        if (!BoundTouches(points, ref probe)) return true;
        if (points.Length == 1) return false;
        int half = points.Length / 2;
        return RunIsClear(points[..half], ref probe) && RunIsClear(points[half..], ref probe);
    }

    /// <summary>Whether anything touches the sphere that holds a unit sphere at each of the points.</summary>
    private static bool BoundTouches<TProbe>(ReadOnlySpan<Vector3> points, ref TProbe probe) where TProbe : IObstacleProbe
    {
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return probe.Touches((min + max) * 0.5f, (max - min).Length() * 0.5f + ObstacleRadius);
    }

    /// <summary>One step of the predicted flight; true when it arrived at the target.</summary>
    private static bool Advance(ref Vector3 position, ref Vector3 velocity, Vector3 target, Vector3 gravity, float dt)
    {
        velocity += gravity * dt;
        var step = velocity * dt;
        var toTarget = target - position;
        var heading = new Vector2(velocity.Z, velocity.Y);
        var towards = new Vector2(toTarget.Z, toTarget.Y);
        bool arrived = AngleBetween(heading, towards) < ArrivalAngle && towards.Length() < step.Length();
        if (arrived) step = new Vector3(0f, toTarget.Y, toTarget.Z);
        position += step;
        return arrived;
    }

    /// <summary>The unsigned angle between two plane directions, in degrees (0 when either has no length).</summary>
    public static float AngleBetween(Vector2 a, Vector2 b)
    {
        float cross = a.X * b.Y - a.Y * b.X;
        float dot = Vector2.Dot(a, b);
        return MathF.Atan2(MathF.Abs(cross), dot) * Helper.Rad2Deg;
    }
}
