using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>One corner of a 2D triangle: a window pixel (top-left origin, y down), a texture coordinate (0..1, v down) and a colour.</summary>
public struct Vertex2D
{
    public Vector2 Position;
    public Vector2 UV;
    public Color Color;

    public Vertex2D(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        UV = uv;
        Color = color;
    }
}

// Textured triangles: the interface draws rotated quads, nine-slices and radial fills with them.
public sealed partial class DrawList2D
{
    private Vertex2D[] vertices = new Vertex2D[1024];

    public int VertexCount { get; private set; }

    public ReadOnlySpan<Vertex2D> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vertex2D> VerticesOf(in Draw2DCommand command) =>
        command.Kind == Draw2DKind.Triangles ? vertices.AsSpan(command.VertexStart, command.VertexCount) : default;

    /// <summary>
    /// Room for triangles, three vertices each, counter-clockwise as seen on screen, sampling a
    /// sprite (plain colour when null). Fill the span before recording anything else.
    /// Consecutive calls with the same sprite extend one command.
    /// </summary>
    public Span<Vertex2D> AddTriangles(Sprite? texture, int vertexCount)
    {
        if (vertexCount <= 0 || vertexCount % 3 != 0)
            throw new ArgumentOutOfRangeException(nameof(vertexCount), vertexCount, "triangles need a positive multiple of three vertices");
        if (VertexCount + vertexCount > vertices.Length)
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + vertexCount));
        int start = VertexCount;
        VertexCount += vertexCount;
        if (Count > 0)
        {
            ref var last = ref commands[Count - 1];
            if (last.Kind == Draw2DKind.Triangles && ReferenceEquals(last.Sprite, texture) && last.VertexStart + last.VertexCount == start)
            {
                last.VertexCount += vertexCount;
                return vertices.AsSpan(start, vertexCount);
            }
        }
        ref var c = ref Next(Draw2DKind.Triangles);
        c.Sprite = texture;
        c.VertexStart = start;
        c.VertexCount = vertexCount;
        c.Color = Color.White;
        return vertices.AsSpan(start, vertexCount);
    }

    private void ClearVertices() => VertexCount = 0; // vertices hold no references
}
