using System.Numerics;

namespace ZelkGames;

/// <summary>Angle, blend and sum helpers.</summary>
public static partial class Helper
{
    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 0.017453292f;

    /// <summary>An angle in whole degrees brought into 0..359.</summary>
    public static int StayInAngle(int angle)
    {
        long a = angle;
        if (a <= 0) return (int)(a + 360L * ((-a + 359) / 360));
        return (int)(a % 360);
    }

    /// <summary>Positive angles are brought to at most 360, the others to at least 0.</summary>
    public static float StayInAngle(float angle)
    {
        if (angle > 0f) return AngleWrap.Above(angle, 360f);
        return AngleWrap.Below(angle, 0f);
    }

    /// <summary>
    /// Degrees of a unit 2D direction, counter-clockwise from the direction of the first component:
    /// 0 ahead, 90 up, 180 back, 270 (not −90) straight down; the range is −90..270.
    /// </summary>
    public static float DirectionToDegree(Vector2 dir)
    {
        float radians;
        if (dir.X > 0f) radians = MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        else if (dir.Y > 0f) radians = MathF.Acos(Math.Clamp(dir.X, -1f, 1f));
        else radians = MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f)) + MathF.PI;
        return radians * Rad2Deg;
    }

    /// <summary>The unit direction at an angle in degrees.</summary>
    public static Vector2 DegreeToDirection(float degrees)
    {
        float radians = degrees * Deg2Rad;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    /// <summary>The unsigned angle from +X to b − a in degrees, negative when b lies below a.</summary>
    public static float AngleBetweenVector2(Vector2 a, Vector2 b)
    {
        float angle = UnsignedAngle(Vector3.UnitX, new Vector3(b - a, 0f));
        return b.Y < a.Y ? -angle : angle;
    }

    public static float AngleBetweenVector3(Vector3 a, Vector3 b)
    {
        float angle = UnsignedAngle(Vector3.UnitX, b - a);
        return b.Y < a.Y ? -angle : angle;
    }

    /// <summary>Degrees between two vectors; 0 when either has no length.</summary>
    internal static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg;
    }

    /// <summary>start + (end − start)·t with t clamped to 0..1; the product in single precision, truncated.</summary>
    public static ulong Lerp(ulong start, ulong end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Reversed bounds walk down from start rather than wrapping round the unsigned range.
        if (end >= start) return start + (ulong)((end - start) * t);
        return start - (ulong)((start - end) * t);
    }

    public static double Lerp(double start, double end, double t) => (end - start) * Math.Clamp(t, 0.0, 1.0) + start;

    /// <summary>Where value lies between start and end, 0..1; 1 when the bounds are equal.</summary>
    public static float InverseLerp(ulong start, ulong end, ulong value)
    {
        if (start == end) return 1f;
        if (start < end)
        {
            ulong clamped = Clamp(start, end, value);
            return (float)((double)(clamped - start) / (end - start));
        }
        ulong c = Clamp(end, start, value);
        return (float)((double)(start - c) / (start - end));
    }

    /// <summary>The value kept within min..max (note the order of the arguments).</summary>
    public static ulong Clamp(ulong min, ulong max, ulong value)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    public static double Clamp(double min, double max, double value)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    /// <summary>The sum of the weights; 0 for none.</summary>
    public static int Sum(int[]? weights)
    {
        if (weights is null) return 0;
        int sum = 0;
        for (int i = 0; i < weights.Length; i++) sum += weights[i];
        return sum;
    }
}
