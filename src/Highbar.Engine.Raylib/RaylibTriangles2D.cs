using Highbar.Engine.Rendering;
using Raylib_cs;

namespace Highbar.Engine.Raylib;

// The 2D layer's textured triangles (interface quads, nine-slices, radial fills).
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>Vertices sent per batch check; a multiple of three so no triangle is split.</summary>
    private const int TriangleChunk = 3 * 1024;

    private void DrawTriangles(DrawList2D list, in Draw2DCommand command)
    {
        var vertices = list.VerticesOf(command);
        if (vertices.IsEmpty) return;
        var texture = command.Sprite is null ? textures.White : textures.Get(command.Sprite);
        for (int start = 0; start < vertices.Length; start += TriangleChunk)
        {
            int count = Math.Min(TriangleChunk, vertices.Length - start);
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = start; i < start + count; i++)
            {
                ref readonly var v = ref vertices[i];
                var c = Convert.ToRl(v.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }
}
