using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>A rectangle in pixels, origin at the top left of the window, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;

    public static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.Right, b.Right), btm = MathF.Min(a.Bottom, b.Bottom);
        return new ScreenRect(x, y, MathF.Max(0, r - x), MathF.Max(0, btm - y));
    }
}

public enum Draw2DKind : byte
{
    Rect,
    RoundedRect,
    RectOutline,
    Sprite,
    Text,
    PushClip,
    PopClip,
    Triangles,
}

/// <summary>One recorded 2D drawing command; which fields matter depends on <see cref="Kind"/>.</summary>
public struct Draw2DCommand
{
    public Draw2DKind Kind;
    public ScreenRect Rect;
    public Color Color;
    /// <summary>Corner radius in pixels (rounded rectangles, outlines).</summary>
    public float Radius;
    /// <summary>Line width of an outline.</summary>
    public float Thickness;
    /// <summary>Rotation in degrees about the rectangle's centre (sprites).</summary>
    public float Rotation;
    public Sprite? Sprite;
    /// <summary>Part of the sprite drawn, in 0..1 texture coordinates (v down).</summary>
    public ScreenRect Source;
    public string? Text;
    /// <summary>A text's own characters, when it shows them from a kept buffer instead of a string.</summary>
    public char[]? Chars;
    public int TextStart;
    public int TextLength;
    public FontFace? Font;
    public float FontSize;
    public float Spacing;
    /// <summary>
    /// Text: the pixel size whose glyphs draw it, scaled to <see cref="FontSize"/> (0 uses the
    /// size itself). Text scaled for a moment (a pop) keeps the glyphs of its resting size.
    /// </summary>
    public float GlyphSize;
    /// <summary>The run of <see cref="DrawList2D.Vertices"/> a triangles command draws.</summary>
    public int VertexStart;
    public int VertexCount;

    public readonly ReadOnlySpan<char> TextSpan =>
        Text is not null ? Text.AsSpan(TextStart, TextLength) : Chars is not null ? Chars.AsSpan(TextStart, TextLength) : default;
}

/// <summary>
/// The 2D layer drawn over the 3D scene, in the order recorded: rectangles, rounded
/// rectangles, sprites, text, and nested clip rectangles. The interface records into
/// <see cref="RenderSystem.Overlay"/> before the render system's OnRender; it is cleared after each frame.
/// Recording allocates nothing once the buffer has grown to its working size.
/// </summary>
public sealed partial class DrawList2D
{
    private Draw2DCommand[] commands = new Draw2DCommand[256];
    private int clipDepth;

    public int Count { get; private set; }
    public ReadOnlySpan<Draw2DCommand> Commands => commands.AsSpan(0, Count);

    public void FillRect(ScreenRect rect, Color color)
    {
        ref var c = ref Next(Draw2DKind.Rect);
        c.Rect = rect;
        c.Color = color;
    }

    public void FillRoundedRect(ScreenRect rect, float radius, Color color)
    {
        ref var c = ref Next(Draw2DKind.RoundedRect);
        c.Rect = rect;
        c.Radius = MathF.Max(0, radius);
        c.Color = color;
    }

    public void OutlineRect(ScreenRect rect, float thickness, Color color, float radius = 0)
    {
        ref var c = ref Next(Draw2DKind.RectOutline);
        c.Rect = rect;
        c.Thickness = thickness;
        c.Radius = MathF.Max(0, radius);
        c.Color = color;
    }

    /// <summary>A sprite stretched over the rectangle, tinted; source defaults to the whole sprite.</summary>
    public void DrawSprite(Sprite sprite, ScreenRect rect, Color tint, ScreenRect? source = null, float rotationDegrees = 0)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        ref var c = ref Next(Draw2DKind.Sprite);
        c.Sprite = sprite;
        c.Rect = rect;
        c.Color = tint;
        c.Source = source ?? new ScreenRect(0, 0, 1, 1);
        c.Rotation = rotationDegrees;
    }

    /// <summary>One line of text with its top left at the position; size is the font's pixel height.</summary>
    public void DrawText(string text, Vector2 position, float size, Color color, FontFace? font = null, float spacing = 0) =>
        DrawText(text, 0, text?.Length ?? 0, position, size, color, font, spacing);

    /// <summary>Part of a string (a run of rich text) without making a substring.</summary>
    /// <remarks>
    /// A rotation (degrees, clockwise on screen) turns the line about its top-left corner; a
    /// glyph size above zero draws it with the glyphs of that size, scaled.
    /// </remarks>
    public void DrawText(string text, int start, int length, Vector2 position, float size, Color color, FontFace? font = null, float spacing = 0, float rotationDegrees = 0, float glyphSize = 0)
    {
        ArgumentNullException.ThrowIfNull(text);
        CheckRun(start, length, text.Length);
        ref var c = ref NextText(start, length, position, size, color, font, spacing, rotationDegrees, glyphSize);
        c.Text = text;
    }

    /// <summary>Part of a character buffer the caller keeps unchanged until the frame is drawn.</summary>
    public void DrawText(char[] chars, int start, int length, Vector2 position, float size, Color color, FontFace? font = null, float spacing = 0, float rotationDegrees = 0, float glyphSize = 0)
    {
        ArgumentNullException.ThrowIfNull(chars);
        CheckRun(start, length, chars.Length);
        ref var c = ref NextText(start, length, position, size, color, font, spacing, rotationDegrees, glyphSize);
        c.Chars = chars;
    }

    private static void CheckRun(int start, int length, int textLength)
    {
        if ((uint)start > (uint)textLength || (uint)length > (uint)(textLength - start))
            throw new ArgumentOutOfRangeException(nameof(length), $"run {start}+{length} is outside a text of {textLength}");
    }

    private ref Draw2DCommand NextText(int start, int length, Vector2 position, float size, Color color, FontFace? font, float spacing, float rotationDegrees, float glyphSize)
    {
        ref var c = ref Next(Draw2DKind.Text);
        c.TextStart = start;
        c.TextLength = length;
        c.Rect = new ScreenRect(position.X, position.Y, 0, 0);
        c.FontSize = size;
        c.Color = color;
        c.Font = font;
        c.Spacing = spacing;
        c.Rotation = rotationDegrees;
        c.GlyphSize = glyphSize;
        return ref c;
    }

    /// <summary>Clips what follows to the rectangle (intersected with any clip already pushed).</summary>
    public void PushClip(ScreenRect rect)
    {
        ref var c = ref Next(Draw2DKind.PushClip);
        c.Rect = rect;
        clipDepth++;
    }

    public void PopClip()
    {
        if (clipDepth == 0) throw new InvalidOperationException("PopClip without a matching PushClip");
        Next(Draw2DKind.PopClip);
        clipDepth--;
    }

    public void Clear()
    {
        // Drop references so sprites and strings are not held past the frame.
        Array.Clear(commands, 0, Count);
        Count = 0;
        clipDepth = 0;
        ClearVertices();
    }

    private ref Draw2DCommand Next(Draw2DKind kind)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }
}
