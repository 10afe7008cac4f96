using System.Numerics;

namespace Highbar.Engine.Physics;

/// <summary>
/// One convex piece of a collider in the play plane: a circle or a counter-clockwise polygon.
/// Colliders keep their pieces in their body's frame and a copy placed in the world for queries.
/// </summary>
internal sealed class PlanePart
{
    public const int MaxVertices = 8;

    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    // Made with the first polygon and sized to it (most are boxes of four); circles have none.
    public Vector2[] Vertices = Array.Empty<Vector2>();
    public Vector2[] Normals = Array.Empty<Vector2>();
    public int Count;

    /// <summary>Room for the corners of <paramref name="source"/>, so placing it in the world makes none.</summary>
    public void MakeRoomFor(PlanePart source) => MakeRoom(source.Count);

    private void MakeRoom(int count)
    {
        if (Vertices.Length >= count) return;
        Vertices = new Vector2[count];
        Normals = new Vector2[count];
    }

    public void SetCircle(Vector2 center, float radius)
    {
        IsCircle = true;
        Center = center;
        Radius = radius;
        Count = 0;
    }

    /// <summary>Takes a convex counter-clockwise outline of 3 to 8 points.</summary>
    public void SetPolygon(ReadOnlySpan<Vector2> outline)
    {
        IsCircle = false;
        MakeRoom(outline.Length);
        Count = outline.Length;
        Vector2 sum = Vector2.Zero;
        for (int i = 0; i < Count; i++)
        {
            Vertices[i] = outline[i];
            sum += outline[i];
        }
        Center = sum / Count;
        Radius = 0;
        ComputeNormals();
    }

    /// <summary>Becomes <paramref name="source"/> turned by the angle (cos, sin) and moved by offset.</summary>
    public void SetTransformed(PlanePart source, Vector2 offset, float cos, float sin)
    {
        IsCircle = source.IsCircle;
        Radius = source.Radius;
        MakeRoom(source.Count);
        Count = source.Count;
        Center = PlaneMath.Rotate(source.Center, cos, sin) + offset;
        for (int i = 0; i < Count; i++)
        {
            Vertices[i] = PlaneMath.Rotate(source.Vertices[i], cos, sin) + offset;
            Normals[i] = PlaneMath.Rotate(source.Normals[i], cos, sin);
        }
    }

    public void GetBounds(out Vector2 min, out Vector2 max)
    {
        if (IsCircle)
        {
            min = Center - new Vector2(Radius);
            max = Center + new Vector2(Radius);
            return;
        }
        if (Count == 0)
        {
            min = max = Center;
            return;
        }
        min = max = Vertices[0];
        for (int i = 1; i < Count; i++)
        {
            min = Vector2.Min(min, Vertices[i]);
            max = Vector2.Max(max, Vertices[i]);
        }
    }

    private void ComputeNormals()
    {
        for (int i = 0; i < Count; i++)
        {
            var edge = Vertices[i + 1 < Count ? i + 1 : 0] - Vertices[i];
            var n = new Vector2(edge.Y, -edge.X);
            float len = n.Length();
            Normals[i] = len > 1e-12f ? n / len : Vector2.UnitY;
        }
    }
}
