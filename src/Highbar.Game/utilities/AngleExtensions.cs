using System.Numerics;

namespace ZelkGames;

/// <summary>Angles in degrees and range tests.</summary>
public static partial class ZelkExtensionMethods
{
    /// <summary>The angle brought into −180..180 by whole turns.</summary>
    public static float ToAngle180(this float angle) => AngleWrap.Above(AngleWrap.Below(angle, -180f), 180f);

    /// <summary>The angle brought into 0..360 by whole turns (360 stays 360).</summary>
    public static float ToAngle360(this float angle) => AngleWrap.Above(AngleWrap.Below(angle, 0f), 360f);

    /// <summary>True when the shorter turn from angle1 to angle2 is positive (a difference of exactly 180 counts).</summary>
    public static bool IsClockwise(this float angle1, float angle2)
    {
        float d = AngleWrap.Above(AngleWrap.Below(angle2 - angle1, -180f), 180f);
        if (d <= -180f) d += 360f;
        return d > 0f;
    }

    /// <summary>The degree of b minus the degree of a, both as <see cref="Helper.DirectionToDegree"/> reads them.</summary>
    public static float AngleTo(this Vector2 a, Vector2 b) => Helper.DirectionToDegree(b) - Helper.DirectionToDegree(a);

    public static bool Between(this int x, int min, int max, bool inclusive) =>
        inclusive ? min <= x && x <= max : min < x && x < max;

    /// <summary>As the int form, with the bounds taken in either order.</summary>
    public static bool Between(this float x, float min, float max, bool inclusive)
    {
        if (min > max) (min, max) = (max, min);
        return inclusive ? min <= x && x <= max : min < x && x < max;
    }

    /// <summary>True when a and b lie closer than the threshold.</summary>
    public static bool Approximately(this Vector3 a, Vector3 b, float threshold) =>
        Vector3.DistanceSquared(a, b) < threshold * threshold;

    public static bool Approximately(this Vector2 a, Vector2 b, float threshold) =>
        Vector2.DistanceSquared(a, b) < threshold * threshold;
}
