using System.Numerics;

namespace Highbar.Engine.Rendering;

/// <summary>
/// What a drawing backend offers the engine: draw a gathered frame and measure text. The
/// window backend implements it; <see cref="NullRenderer"/> stands in headless.
/// </summary>
public interface IRenderer
{
    /// <summary>False for a renderer that draws nothing: the engine then skips gathering frames.</summary>
    bool DrawsFrames { get; }

    void Render(RenderFrame frame);

    /// <summary>Size in pixels of a single line of text at a pixel size, with extra spacing between characters.</summary>
    Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0);
}

/// <summary>The headless renderer: draws nothing, measures text with fixed proportions of a bold sans.</summary>
public sealed class NullRenderer : IRenderer
{
    public static NullRenderer Instance { get; } = new();

    public bool DrawsFrames => false;

    public void Render(RenderFrame frame) { }

    public Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0) =>
        EstimateText(text, size, spacing);

    /// <summary>Advance widths close to a bold sans: narrow for i, l and punctuation, wide for m and w.</summary>
    public static Vector2 EstimateText(ReadOnlySpan<char> text, float size, float spacing)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            float k = c switch
            {
                ' ' => 0.35f,
                'i' or 'l' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.34f,
                'm' or 'w' or 'M' or 'W' => 0.95f,
                >= 'A' and <= 'Z' => 0.74f,
                >= '0' and <= '9' => 0.7f,
                _ => 0.62f,
            };
            w += k * size;
            if (i > 0) w += spacing;
        }
        return new Vector2(w, size * 1.17f);
    }
}
