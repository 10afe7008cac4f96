using System.Numerics;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>Vector arithmetic, swizzles and world-position setters.</summary>
public static partial class ZelkExtensionMethods
{
    /// <summary>Each component rounded (to even on halves) or floored.</summary>
    public static Vector2Int ToInt(this Vector2 v, bool willRound) => willRound
        ? new Vector2Int((int)MathF.Round(v.X), (int)MathF.Round(v.Y))
        : new Vector2Int((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y));

    public static Vector3Int ToInt(this Vector3 v, bool willRound) => willRound
        ? new Vector3Int((int)MathF.Round(v.X), (int)MathF.Round(v.Y), (int)MathF.Round(v.Z))
        : new Vector3Int((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y), (int)MathF.Floor(v.Z));

    public static Vector2 Abs(this Vector2 v) => Vector2.Abs(v);
    public static Vector3 Abs(this Vector3 v) => Vector3.Abs(v);

#pragma warning disable IDE1006 // swizzles read as their component order
    public static Vector2 xy(this Vector3 v) => new(v.X, v.Y);
    public static Vector2 xz(this Vector3 v) => new(v.X, v.Z);
    public static Vector2 yz(this Vector3 v) => new(v.Y, v.Z);
    /// <summary>The play-plane view of a world vector: (forward, up).</summary>
    public static Vector2 zy(this Vector3 v) => new(v.Z, v.Y);
    public static Vector3 xy0(this Vector2 v) => new(v.X, v.Y, 0f);
    public static Vector3 xy0(this Vector3 v) => new(v.X, v.Y, 0f);
    public static Vector3 x0y(this Vector2 v) => new(v.X, 0f, v.Y);
    public static Vector3 x0z(this Vector3 v) => new(v.X, 0f, v.Z);
#pragma warning restore IDE1006

    public static void SetX(this Transform t, float x)
    {
        var p = t.Position;
        t.Position = new Vector3(x, p.Y, p.Z);
    }

    public static void SetY(this Transform t, float y)
    {
        var p = t.Position;
        t.Position = new Vector3(p.X, y, p.Z);
    }

    public static void SetZ(this Transform t, float z)
    {
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, z);
    }

    public static void SetXY(this Transform t, float x, float y)
    {
        var p = t.Position;
        t.Position = new Vector3(x, y, p.Z);
    }

    public static void SetXZ(this Transform t, float x, float z)
    {
        var p = t.Position;
        t.Position = new Vector3(x, p.Y, z);
    }

    /// <summary>World position and rotation.</summary>
    public static ObjectPose Pose(this Transform t) => new(t.Position, t.Rotation);

    public static ObjectPose LocalPose(this Transform t) => new(t.LocalPosition, t.LocalRotation);

    /// <summary>|dir × (p − origin)|: the distance from p to the line when dir is a unit vector.</summary>
    public static float DistanceToLine(this Vector3 p, Vector3 origin, Vector3 dir) =>
        Vector3.Cross(dir, p - origin).Length();

    /// <summary>The point of the line through origin along dir nearest to p; origin itself for a zero direction.</summary>
    public static Vector3 NearestPointOnLine(this Vector3 p, Vector3 origin, Vector3 dir)
    {
        float length = dir.Length();
        if (length < 1e-5f) return origin;
        var n = dir / length;
        return origin + n * Vector3.Dot(p - origin, n);
    }

    /// <summary>Turns a 2D vector counter-clockwise by an angle in degrees.</summary>
    public static Vector2 Rotate(this Vector2 v, float degrees)
    {
        float radians = degrees * Helper.Deg2Rad;
        float sin = MathF.Sin(radians), cos = MathF.Cos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>x to a whole power by repeated multiplication; 1 for n ≤ 0.</summary>
    public static float Pow(this float x, int n)
    {
        float result = 1f;
        for (int i = 0; i < n; i++) result *= x;
        return result;
    }

    public static int Pow(this int x, int n)
    {
        int result = 1;
        for (int i = 0; i < n; i++) result *= x;
        return result;
    }

    public static double Pow(this double x, int n)
    {
        double result = 1.0;
        for (int i = 0; i < n; i++) result *= x;
        return result;
    }
}
