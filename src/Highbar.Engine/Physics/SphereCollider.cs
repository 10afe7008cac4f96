/*
 * Flattens a sphere into a circle in the body's frame and records its reach along X relative to
 * that frame.
 */
using System.Numerics;

namespace Highbar.Engine.Physics;

/// <summary>A sphere; its radius follows the largest of the object's scale factors.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    public float Radius { get => radius; set { radius = MathF.Max(0, value); ShapeChanged(); } }

    internal override void BuildShape(in BodyFrame frame, Matrix4x4 localToWorld, Vector3 lossyScale)
    {
        shape.Clear();
        var s = Vector3.Abs(lossyScale);
        // Absolute factors keep mirrored objects positive: radius 0.5 at scale (1, -3, 2) gives
        // 1.5. A zero radius or scale still yields 1e-4.
        float r = MathF.Max(1e-4f, radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        var world = Vector3.Transform(center, localToWorld);
        shape.SetCircle(frame.ToLocal(world), r);
        shape.XMin = world.X - r - frame.X;
        shape.XMax = world.X + r - frame.X;
    }
}
