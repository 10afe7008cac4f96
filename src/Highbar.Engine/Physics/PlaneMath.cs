using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Highbar.Engine.Physics;

/// <summary>
/// The play plane: world (z, y) is the simulation's (x, y). A positive rotation about world +x
/// turns +z toward -y, which is clockwise in the plane, so a plane angle is the negative of the
/// rotation about x.
/// </summary>
internal static class PlaneMath
{
    public static AVec2 ToPlane(Vector3 v) => new(v.Z, v.Y);

    public static Vector2 ToPlaneNumerics(Vector3 v) => new(v.Z, v.Y);

    public static Vector3 FromPlane(AVec2 p, float x) => new(x, p.Y, p.X);

    public static Vector3 FromPlane(Vector2 p, float x) => new(x, p.Y, p.X);

    public static AVec2 ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(AVec2 v) => new(v.X, v.Y);

    /// <summary>The rotation about world x (radians, engine sign) that a rotation carries.</summary>
    public static float TwistAboutX(Quaternion q)
    {
        if (q.W < 0) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        return 2f * MathF.Atan2(q.X, q.W);
    }

    public static Quaternion AboutX(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);

    /// <summary>The plane angle of a rotation, picked within half a turn of <paramref name="near"/>.</summary>
    public static float PlaneAngle(Quaternion rotation, float near)
    {
        float a = -TwistAboutX(rotation);
        return near + WrapPi(a - near);
    }

    public static float WrapPi(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>Rotates a plane vector by an angle (counter-clockwise).</summary>
    public static Vector2 Rotate(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);

    public static Vector2 RotateBack(Vector2 v, float cos, float sin) => new(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
