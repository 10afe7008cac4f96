using Highbar.Engine.Rendering;
using Raylib_cs;

namespace Highbar.Engine.Raylib;

// The 2D layer's textured triangles (interface quads, nine-slices, radial fills) and turned text.
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>Triangles sent per batch check.</summary>
    private const int TriangleChunk = 1024;

    /// <summary>
    /// Each triangle goes to rlgl as a quad with its last corner repeated: quads are the mode
    /// the rest of the 2D layer draws in, so the batch keeps its texture and needs no new draw
    /// call (starting a different mode would also drop the texture just set).
    /// </summary>
    private void DrawTriangles(DrawList2D list, in Draw2DCommand command)
    {
        var vertices = list.VerticesOf(command);
        if (vertices.IsEmpty) return;
        var texture = command.Sprite is null ? textures.White : textures.Get(command.Sprite);
        int triangles = vertices.Length / 3;
        for (int start = 0; start < triangles; start += TriangleChunk)
        {
            int count = Math.Min(TriangleChunk, triangles - start);
            Rlgl.CheckRenderBatchLimit(count * 4);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int t = start; t < start + count; t++)
            {
                int i = t * 3;
                Corner(vertices[i]);
                Corner(vertices[i + 1]);
                Corner(vertices[i + 2]);
                Corner(vertices[i + 2]);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>A line of text turned about its top-left corner (an interface element that is rotated).</summary>
    private void DrawRotatedText(in Draw2DCommand c, Raylib_cs.Color color)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Rect.X, c.Rect.Y, 0);
        Rlgl.Rotatef(c.Rotation, 0, 0, 1);
        fonts.Draw(c.Font, c.TextSpan, System.Numerics.Vector2.Zero, c.FontSize, c.Spacing, color, c.GlyphSize);
        Rlgl.PopMatrix();
    }

    private static void Corner(in Vertex2D v)
    {
        var c = Convert.ToRl(v.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }
}
