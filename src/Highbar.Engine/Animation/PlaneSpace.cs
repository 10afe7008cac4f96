using System.Numerics;

namespace Highbar.Engine.Animation;

/// <summary>
/// Play happens in the vertical plane spanned by forward (+z) and up (+y). A plane vector is a
/// <see cref="Vector2"/> holding (z, y); an angle is a rotation about world +x in radians, the
/// same sense as <c>Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle)</c>: a positive angle
/// turns up toward forward.
/// </summary>
public static class PlaneSpace
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>Turns a plane vector by an angle about +x.</summary>
    public static Vector2 Rotate(Vector2 zy, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return Rotate(zy, s, c);
    }

    /// <summary>Turns a plane vector by an angle given as its sine and cosine, for callers turning many vectors by one angle.</summary>
    public static Vector2 Rotate(Vector2 zy, float sin, float cos) => new(zy.X * cos + zy.Y * sin, zy.Y * cos - zy.X * sin);

    public static Vector3 ToWorld(Vector2 zy, float x) => new(x, zy.Y, zy.X);

    public static Vector2 ToPlane(Vector3 world) => new(world.Z, world.Y);

    public static Quaternion Rotation(float angle) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);

    /// <summary>The turn about +x of a rotation, read from where it sends the up axis.</summary>
    public static float AngleOf(Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return MathF.Atan2(up.Z, up.Y);
    }

    /// <summary>Brings an angle into (-π, π].</summary>
    public static float Wrap(float angle)
    {
        if (angle > -MathF.PI && angle <= MathF.PI) return angle;
        angle = MathF.IEEERemainder(angle, 2f * MathF.PI);
        return angle <= -MathF.PI ? angle + 2f * MathF.PI : angle;
    }
}

/// <summary>A place and turn in the play plane, plus the x at which it sits.</summary>
public struct PlaneFrame
{
    public Vector2 Position;
    public float Angle;
    public float X;

    public PlaneFrame(Vector2 position, float angle, float x)
    {
        Position = position;
        Angle = angle;
        X = x;
    }

    public static PlaneFrame Identity => default;

    public readonly Vector3 WorldPosition => PlaneSpace.ToWorld(Position, X);

    public readonly Quaternion Rotation => PlaneSpace.Rotation(Angle);

    public readonly Vector2 TransformPoint(Vector2 local) => Position + PlaneSpace.Rotate(local, Angle);

    public readonly Vector2 InverseTransformPoint(Vector2 world) => PlaneSpace.Rotate(world - Position, -Angle);

    /// <summary>The frame of a scene transform, assuming it turns only about x (the play convention).</summary>
    public static PlaneFrame From(Core.Transform transform)
    {
        var p = transform.Position;
        return new PlaneFrame(PlaneSpace.ToPlane(p), PlaneSpace.AngleOf(transform.Rotation), p.X);
    }

    public static PlaneFrame Lerp(in PlaneFrame a, in PlaneFrame b, float t) => new(
        Vector2.Lerp(a.Position, b.Position, t),
        a.Angle + PlaneSpace.Wrap(b.Angle - a.Angle) * t,
        a.X + (b.X - a.X) * t);
}
