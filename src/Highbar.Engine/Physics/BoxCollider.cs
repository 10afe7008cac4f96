/*
 * Flattens a box into the simulation plane: the setters only store values and mark the shape
 * dirty, and BuildShape later takes the corners to world space, hulls them in the body's frame and
 * keeps their x extent apart.
 */
using System.Numerics;

namespace Highbar.Engine.Physics;

/// <summary>A box; in the plane it is the outline of its corners seen along x.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    public Vector3 Size { get => size; set { size = Vector3.Abs(value); ShapeChanged(); } }

    internal override void BuildShape(in BodyFrame frame, Matrix4x4 localToWorld, Vector3 lossyScale)
    {
        shape.Clear();
        Span<Vector2> corners = stackalloc Vector2[8];
        var half = size * 0.5f;
        float xMin = float.MaxValue, xMax = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the side on x, y and z: i = 5 gives +X, -Y, +Z.
            var local = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var world = Vector3.Transform(local, localToWorld);
            xMin = MathF.Min(xMin, world.X);
            xMax = MathF.Max(xMax, world.X);
            corners[i] = frame.ToLocal(world);
        }
        shape.SetHull(corners);
        // Stored relative to the frame because MinX and MaxX add its x back.
        shape.XMin = xMin - frame.X;
        shape.XMax = xMax - frame.X;
    }
}
