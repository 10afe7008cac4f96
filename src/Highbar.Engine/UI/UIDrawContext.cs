using System.Numerics;
using System.Runtime.CompilerServices;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.UI;

/// <summary>
/// What a graphic draws with: the element's matrix into window pixels, an optional clip in
/// the element's own space (fill amounts), and the draw list. Quads are given in the
/// element's space and come out as triangles wound the way the screen expects.
/// </summary>
internal sealed class UIDrawContext
{
    private Matrix4x4 world;
    private bool hasLocalClip;
    private Rect localClip;

    public DrawList2D List { get; private set; } = null!;
    public IRenderer Renderer { get; private set; } = NullRenderer.Instance;
    public float ScreenHeight { get; private set; }

    /// <summary>Tint times group opacity of the graphic being drawn (its colour already includes it).</summary>
    public Color Multiplier { get; set; } = Color.White;

    /// <summary>Pixels per unit of the canvas being drawn, ignoring the elements' own scale: text is measured at it.</summary>
    public float LayoutScale { get; set; } = 1;

    /// <summary>Window pixels per interface unit along the element's x and y axes.</summary>
    public Vector2 PixelScale { get; private set; }

    /// <summary>How far the element is turned on screen, degrees clockwise (text is drawn turned by it).</summary>
    public float ScreenRotation { get; private set; }

    public void Begin(DrawList2D list, IRenderer renderer, float screenHeight)
    {
        List = list;
        Renderer = renderer;
        ScreenHeight = screenHeight;
    }

    public void SetElement(in Matrix4x4 elementToWorld)
    {
        world = elementToWorld;
        PixelScale = new Vector2(new Vector2(world.M11, world.M12).Length(), new Vector2(world.M21, world.M22).Length());
        // The x axis's angle in y-up pixels, counter-clockwise; the screen runs y down, so negate it.
        float angle = MathF.Atan2(world.M12, world.M11) * (180f / MathF.PI);
        ScreenRotation = MathF.Abs(angle) < 0.01f ? 0 : -angle;
        hasLocalClip = false;
    }

    /// <summary>Everything drawn next is cut to this rectangle of the element's space.</summary>
    public void SetLocalClip(in Rect clip)
    {
        hasLocalClip = true;
        localClip = clip;
    }

    public void ClearLocalClip() => hasLocalClip = false;

    /// <summary>A point of the element's space in window pixels, top left origin, y down.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var p = Vector2.Transform(local, world);
        return new Vector2(p.X, ScreenHeight - p.Y);
    }

    /// <summary>
    /// A textured rectangle of the element's space. The texture rectangle runs u left to
    /// right and v top to bottom; the rectangle's bottom edge samples <paramref name="uvMax"/>.Y.
    /// </summary>
    public void Quad(Sprite? texture, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (hasLocalClip)
        {
            float x0 = MathF.Max(min.X, localClip.X), y0 = MathF.Max(min.Y, localClip.Y);
            float x1 = MathF.Min(max.X, localClip.XMax), y1 = MathF.Min(max.Y, localClip.YMax);
            if (x1 <= x0 || y1 <= y0) return;
            float w = max.X - min.X, h = max.Y - min.Y;
            float du = uvMax.X - uvMin.X, dv = uvMax.Y - uvMin.Y;
            var uv0 = new Vector2(uvMin.X + (w > 0 ? (x0 - min.X) / w * du : 0), uvMin.Y + (h > 0 ? (max.Y - y1) / h * dv : 0));
            var uv1 = new Vector2(uvMin.X + (w > 0 ? (x1 - min.X) / w * du : du), uvMin.Y + (h > 0 ? (max.Y - y0) / h * dv : dv));
            min = new Vector2(x0, y0);
            max = new Vector2(x1, y1);
            uvMin = uv0;
            uvMax = uv1;
        }
        else if (max.X <= min.X || max.Y <= min.Y) return;

        ScreenQuad(texture,
            ToScreen(new Vector2(min.X, max.Y)), ToScreen(min), ToScreen(new Vector2(max.X, min.Y)), ToScreen(max),
            uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y), color);
    }

    /// <summary>
    /// A whole texture on a turned rectangle of the element's space: its centre and the two
    /// half-axes (from the centre to the right edge and to the top edge). Ignores the local clip.
    /// </summary>
    public void Quad(Sprite? texture, Vector2 center, Vector2 halfRight, Vector2 halfUp, Color color)
    {
        ScreenQuad(texture,
            ToScreen(center - halfRight + halfUp), ToScreen(center - halfRight - halfUp),
            ToScreen(center + halfRight - halfUp), ToScreen(center + halfRight + halfUp),
            Vector2.Zero, new Vector2(0, 1), Vector2.One, new Vector2(1, 0), color);
    }

    /// <summary>Two triangles over four corners already in window pixels, each with its texture coordinate.</summary>
    // Inlined: it runs for every quad of every frame, as the two callers' own code did.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ScreenQuad(Sprite? texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        Vector2 uvTl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTr, Color color)
    {
        var v = List.AddTriangles(texture, 6);
        if (Cross(tl, bl, br) <= 0)
        {
            v[0] = new Vertex2D(tl, uvTl, color);
            v[1] = new Vertex2D(bl, uvBl, color);
            v[2] = new Vertex2D(br, uvBr, color);
            v[3] = new Vertex2D(tl, uvTl, color);
            v[4] = new Vertex2D(br, uvBr, color);
            v[5] = new Vertex2D(tr, uvTr, color);
        }
        else
        {
            // Mirrored by a negative scale: wind the other way so the quad is not culled.
            v[0] = new Vertex2D(tl, uvTl, color);
            v[1] = new Vertex2D(br, uvBr, color);
            v[2] = new Vertex2D(bl, uvBl, color);
            v[3] = new Vertex2D(tl, uvTl, color);
            v[4] = new Vertex2D(tr, uvTr, color);
            v[5] = new Vertex2D(br, uvBr, color);
        }
    }

    /// <summary>One triangle of the element's space with its texture coordinates.</summary>
    public void Triangle(Sprite? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color)
    {
        var sa = ToScreen(a);
        var sb = ToScreen(b);
        var sc = ToScreen(c);
        var v = List.AddTriangles(texture, 3);
        v[0] = new Vertex2D(sa, uvA, color);
        if (Cross(sa, sb, sc) <= 0)
        {
            v[1] = new Vertex2D(sb, uvB, color);
            v[2] = new Vertex2D(sc, uvC, color);
        }
        else
        {
            v[1] = new Vertex2D(sc, uvC, color);
            v[2] = new Vertex2D(sb, uvB, color);
        }
    }

    /// <summary>A run of text with its top-left corner at a point of the element's space.</summary>
    public void Text(string text, int start, int length, Vector2 localTopLeft, float pixelSize, Color color, FontFace? font, float pixelSpacing)
    {
        if (length <= 0 || pixelSize < 1) return;
        List.DrawText(text, start, length, ToScreen(localTopLeft), pixelSize, color, font, pixelSpacing, ScreenRotation, GlyphSize(pixelSize));
    }

    /// <summary>The same from a text's own character buffer.</summary>
    public void Text(char[] chars, int start, int length, Vector2 localTopLeft, float pixelSize, Color color, FontFace? font, float pixelSpacing)
    {
        if (length <= 0 || pixelSize < 1) return;
        List.DrawText(chars, start, length, ToScreen(localTopLeft), pixelSize, color, font, pixelSpacing, ScreenRotation, GlyphSize(pixelSize));
    }

    // An element scaled away from its canvas's scale (a pop, a pulse) keeps the glyphs of its resting size.
    private float GlyphSize(float pixelSize)
    {
        float resting = PixelScale.Y > 0 ? pixelSize * LayoutScale / PixelScale.Y : pixelSize;
        return MathF.Abs(resting - pixelSize) < 0.5f ? 0 : resting;
    }

    /// <summary>Twice the signed area on screen (y down): negative for the winding the backend draws.</summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
