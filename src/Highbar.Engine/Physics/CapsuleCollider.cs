/*
 * Reduces a capsule to two axis ends and a radius in the body's frame. The setters clamp and mark
 * the shape dirty; BuildShape then derives world-space scale from the matrix, and ColliderShape
 * makes the pieces.
 */
using System.Numerics;

namespace Highbar.Engine.Physics;

/// <summary>
/// The values double as axis indices in BuildShape's loop, so they must stay 0, 1, 2.
/// </summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule along one of the object's axes. Seen along x it is a rounded bar in the plane,
/// or a circle when it lies along x (a horizontal bar seen end on).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    public float Radius { get => radius; set { radius = MathF.Max(0, value); ShapeChanged(); } }

    /// <summary>Full length, caps included.</summary>
    public float Height { get => height; set { height = MathF.Max(0, value); ShapeChanged(); } }

    public CapsuleDirection Direction { get => direction; set { direction = value; ShapeChanged(); } }

    internal override void BuildShape(in BodyFrame frame, Matrix4x4 localToWorld, Vector3 lossyScale)
    {
        shape.Clear();
        var axisLocal = direction switch { CapsuleDirection.X => Vector3.UnitX, CapsuleDirection.Z => Vector3.UnitZ, _ => Vector3.UnitY };
        var axisWorld = Vector3.TransformNormal(axisLocal, localToWorld);
        float axisScale = axisWorld.Length();
        float radiusScale = 0;
        // The larger scale across the axis wins, keeping the section round: scale (1, 2, 3) along
        // Y gives 3.
        for (int i = 0; i < 3; i++)
        {
            if (i == (int)direction) continue;
            var other = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            radiusScale = MathF.Max(radiusScale, Vector3.TransformNormal(other, localToWorld).Length());
        }
        float r = MathF.Max(1e-4f, radius * radiusScale);
        // Caps count toward the height: 2 with radius 0.5 leaves 0.5 each way, and a height below
        // the diameter leaves a sphere.
        float halfSegment = MathF.Max(0, height * axisScale * 0.5f - r);
        // An axis scaled to nothing has no direction, and dividing would give NaN.
        var dir = axisScale > 1e-12f ? axisWorld / axisScale : Vector3.UnitY;
        var mid = Vector3.Transform(center, localToWorld);
        var top = mid + dir * halfSegment;
        var bottom = mid - dir * halfSegment;
        // Ends that coincide in the plane, as when lying along x, become one circle.
        shape.SetCapsule(frame.ToLocal(bottom), frame.ToLocal(top), r);
        shape.XMin = MathF.Min(top.X, bottom.X) - r - frame.X;
        shape.XMax = MathF.Max(top.X, bottom.X) + r - frame.X;
    }
}
