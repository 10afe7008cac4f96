using System.Numerics;

namespace ZelkGames;

/// <summary>Angles of directions in the play plane (z forward, y up), in degrees: 0 forward, 90 up, −90 down, ±180 back.</summary>
public static class PlaneAngles
{
    public static float Of(Vector3 direction) => Of(direction.Z, direction.Y);

    public static float Of(float h, float v)
    {
        float len = MathF.Sqrt(h * h + v * v);
        if (len > 0f)
        {
            h /= len;
            v /= len;
        }
        float a;
        if (h > 0f) a = MathF.Asin(Math.Clamp(v, -1f, 1f)) * Rad;
        else if (v > 0f) a = MathF.Acos(Math.Clamp(h, -1f, 1f)) * Rad;
        else a = MathF.Asin(Math.Clamp(-v, -1f, 1f)) * Rad + 180f;
        return Wrap180(a);
    }

    /// <summary>Brings an angle into −180..180.</summary>
    public static float Wrap180(float a)
    {
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }

    /// <summary>Brings an angle into 0..360.</summary>
    public static float Wrap360(float a)
    {
        while (a >= 360f) a -= 360f;
        while (a < 0f) a += 360f;
        return a;
    }

    /// <summary>A quarter turn about x: the tangent of a swing around a grip, (x, y, z) to (x, −z, y).</summary>
    public static Vector3 QuarterTurn(Vector3 v) => new(v.X, -v.Z, v.Y);

    private const float Rad = 180f / MathF.PI;
}
