using System.Numerics;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.UI;

/// <summary>A word, a run of spaces, an inline sprite or a line break, measured.</summary>
internal struct TextPiece
{
    public int Run;
    public int Start;
    public int Length;
    public float Width;
    /// <summary>Font size of the piece, interface units.</summary>
    public float Size;
    /// <summary>Extra space after each character, interface units.</summary>
    public float Spacing;
    public float X;
    public bool Space;
    public bool Sprite;
    public bool Break;
}

/// <summary>Where the last shown line of a cut text ends and its "…" goes, for the rectangle and the lines it was placed for.</summary>
internal struct EllipsisPlacement
{
    public int Broken;
    public float Width, Height;
    /// <summary>The line that ends in "…", or −1 when nothing is cut.</summary>
    public int Line;
    public int End;
    public int CutPiece, CutLength;
    public float X;

    public static EllipsisPlacement None => new() { Broken = -1, Width = float.NaN, Height = float.NaN, Line = -1, CutPiece = -1 };
}

internal struct TextLine
{
    public int First;
    public int Count;
    public float Width;
    public float Ascent;
    public float Descent;
    /// <summary>Distance from the top of the text block to the top of the line.</summary>
    public float Top;
    public float Height => Ascent + Descent;
}

/// <summary>
/// The measured and broken lines of one text, cached until the text, its style, its width
/// or the pixel scale changes. Lays out in interface units, measuring at the pixel size
/// the text is drawn at so the lines match the font's own metrics.
/// </summary>
internal sealed class TextLayout
{
    // Line box, relative to the font size: the top of the box to the baseline, and below it.
    public const float AscentRatio = 0.95f;
    public const float DescentRatio = 0.22f;
    /// <summary>Where the baseline sits inside a glyph box drawn from its top.</summary>
    public const float GlyphBaseline = 0.8f;
    public const float SpriteHeight = 1.0f;
    public const float SpriteDrop = 0.12f;
    /// <summary>Extra spacing and pen offset of faux bold, relative to the size.</summary>
    public const float BoldSpacing = 0.03f;
    public const string Ellipsis = "…";

    public readonly RichTextParser Parser = new();
    // Measured and broken into buffers shared by every text on the thread, then copied to the
    // text's own, which hold just its pieces and lines: most labels are a word or two on one
    // line, and many are never laid out at all.
    [ThreadStatic] private static TextPiece[]? sharedPieces;
    [ThreadStatic] private static TextLine[]? sharedLines;
    private TextPiece[] pieces = Array.Empty<TextPiece>();
    private TextLine[] lines = Array.Empty<TextLine>();
    private TextPiece[] measuring = Array.Empty<TextPiece>();
    private TextLine[] breaking = Array.Empty<TextLine>();

    private int parsedContent = -1;
    private bool parsedRich;
    private TextSpriteSet? parsedSprites;
    private int parseVersion;

    private int measuredParse = -1;
    private FontFace? measuredFont, measuredBold;
    private float measuredSize = float.NaN, measuredSpacing = float.NaN, measuredScale = float.NaN;
    private int measureVersion;

    private int brokenMeasure = -1;
    private float brokenWidth = float.NaN, brokenLineSpacing = float.NaN;
    private bool brokenWrap;

    /// <summary>Placed by the text when it draws cut with an ellipsis.</summary>
    public EllipsisPlacement Cut = EllipsisPlacement.None;

    public int PieceCount { get; private set; }
    public int LineCount { get; private set; }
    public ReadOnlySpan<TextPiece> Pieces => pieces.AsSpan(0, PieceCount);
    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, LineCount);
    /// <summary>Widest line without wrapping.</summary>
    public float UnwrappedWidth { get; private set; }
    /// <summary>Height of every line as broken now.</summary>
    public float Height { get; private set; }
    /// <summary>The scale the pieces were measured at.</summary>
    public float Scale => measuredScale;
    /// <summary>Grows each time the lines are broken again.</summary>
    public int Version { get; private set; }

    public void Ensure(Text text, IRenderer renderer, float scale, float width)
    {
        scale = MathF.Max(1e-4f, scale);
        if (text.ContentVersion != parsedContent || parsedRich != text.RichText || !ReferenceEquals(parsedSprites, text.SpriteSet))
        {
            Parser.Parse(text.Characters, text.RichText, text.SpriteSet);
            parsedContent = text.ContentVersion;
            parsedRich = text.RichText;
            parsedSprites = text.SpriteSet;
            parseVersion++;
        }
        if (measuredParse != parseVersion || !ReferenceEquals(measuredFont, text.Font) || !ReferenceEquals(measuredBold, text.BoldFont)
            || measuredSize != text.FontSize || measuredSpacing != text.CharacterSpacing || measuredScale != scale)
        {
            Measure(text, renderer, scale);
            measuredParse = parseVersion;
            measuredFont = text.Font;
            measuredBold = text.BoldFont;
            measuredSize = text.FontSize;
            measuredSpacing = text.CharacterSpacing;
            measuredScale = scale;
            measureVersion++;
        }
        bool wrap = text.WordWrap;
        if (brokenMeasure != measureVersion || brokenWrap != wrap || (wrap && brokenWidth != width) || brokenLineSpacing != text.LineSpacing)
        {
            Break(wrap ? width : float.PositiveInfinity, text.LineSpacing / 100f * text.FontSize, text.FontSize);
            brokenMeasure = measureVersion;
            brokenWrap = wrap;
            brokenWidth = width;
            brokenLineSpacing = text.LineSpacing;
        }
    }

    public float SizeOf(in RichRun run, float fontSize) => run.SizeIsRelative ? fontSize * run.Size : run.Size;

    private void Measure(Text text, IRenderer renderer, float scale)
    {
        PieceCount = 0;
        measuring = sharedPieces ??= new TextPiece[32];
        var runs = Parser.Runs;
        var value = text.Characters;
        for (int r = 0; r < runs.Length; r++)
        {
            ref readonly var run = ref runs[r];
            float size = SizeOf(run, text.FontSize);
            float spacing = text.CharacterSpacing / 100f * size + (run.Bold ? BoldSpacing * size : 0);
            if (run.LineBreak)
            {
                ref var p = ref Next();
                p = new TextPiece { Run = r, Start = run.Start, Size = size, Break = true };
                continue;
            }
            if (run.Sprite >= 0)
            {
                var sprite = text.SpriteSet?.Get(run.Sprite);
                float aspect = sprite is null ? 1 : (float)sprite.Width / sprite.Height;
                ref var p = ref Next();
                p = new TextPiece { Run = r, Start = run.Start, Size = size, Spacing = spacing, Sprite = true, Width = size * SpriteHeight * aspect };
                continue;
            }
            var font = run.Bold && text.BoldFont is not null ? text.BoldFont : text.Font;
            int end = run.Start + run.Length;
            int i = run.Start;
            while (i < end)
            {
                bool space = value[i] == ' ';
                int j = i + 1;
                while (j < end && (value[j] == ' ') == space) j++;
                ref var p = ref Next();
                p = new TextPiece { Run = r, Start = i, Length = j - i, Size = size, Spacing = spacing, Space = space };
                p.Width = renderer.MeasureText(font, value.Slice(i, j - i), size * scale, spacing * scale).X / scale;
                i = j;
            }
        }
        sharedPieces = measuring; // it may have grown
        Buffers.CopyInto(ref pieces, measuring.AsSpan(0, PieceCount));
        measuring = Array.Empty<TextPiece>();

        // The widest line when nothing wraps.
        float widest = 0, cursor = 0, lineEnd = 0;
        for (int k = 0; k < PieceCount; k++)
        {
            ref readonly var p = ref pieces[k];
            if (p.Break)
            {
                widest = MathF.Max(widest, lineEnd);
                cursor = lineEnd = 0;
                continue;
            }
            float x = cursor > 0 ? cursor + p.Spacing : 0;
            cursor = x + p.Width;
            if (!p.Space) lineEnd = cursor;
        }
        UnwrappedWidth = MathF.Max(widest, lineEnd);
    }

    private void Break(float width, float lineGap, float fontSize)
    {
        Version++;
        LineCount = 0;
        breaking = sharedLines ??= new TextLine[8];
        int first = 0, wordStart = -1;
        float cursor = 0;
        for (int i = 0; i < PieceCount; i++)
        {
            ref var p = ref pieces[i];
            if (p.Break)
            {
                CloseLine(first, i, fontSize, p.Size);
                first = i + 1;
                cursor = 0;
                wordStart = -1;
                continue;
            }
            if (p.Space) wordStart = -1;
            else if (wordStart < 0) wordStart = i;
            float gap = cursor > 0 ? p.Spacing : 0;
            if (!p.Space && cursor + gap + p.Width > width + 0.01f && wordStart > first)
            {
                // The word does not fit: it starts the next line, the spaces before it end this one.
                CloseLine(first, wordStart, fontSize, p.Size);
                first = wordStart;
                cursor = 0;
                for (int k = wordStart; k < i; k++)
                {
                    pieces[k].X = cursor > 0 ? cursor + pieces[k].Spacing : 0;
                    cursor = pieces[k].X + pieces[k].Width;
                }
                gap = cursor > 0 ? p.Spacing : 0;
            }
            p.X = cursor + gap;
            cursor = p.X + p.Width;
        }
        CloseLine(first, PieceCount, fontSize, fontSize);
        sharedLines = breaking;
        Buffers.CopyInto(ref lines, breaking.AsSpan(0, LineCount));
        breaking = Array.Empty<TextLine>();

        float top = 0;
        for (int l = 0; l < LineCount; l++)
        {
            lines[l].Top = top;
            top += lines[l].Height + (l + 1 < LineCount ? lineGap : 0);
        }
        Height = top;
    }

    private void CloseLine(int first, int end, float fontSize, float emptySize)
    {
        if (LineCount == breaking.Length) Array.Resize(ref breaking, breaking.Length * 2);
        ref var line = ref breaking[LineCount++];
        line = new TextLine { First = first, Count = end - first };
        float maxSize = 0;
        for (int k = first; k < end; k++)
        {
            ref readonly var p = ref pieces[k];
            maxSize = MathF.Max(maxSize, p.Size);
            if (!p.Space) line.Width = MathF.Max(line.Width, p.X + p.Width);
        }
        if (maxSize <= 0) maxSize = emptySize > 0 ? emptySize : fontSize;
        line.Ascent = maxSize * AscentRatio;
        line.Descent = maxSize * DescentRatio;
    }

    private ref TextPiece Next()
    {
        if (PieceCount == measuring.Length) Array.Resize(ref measuring, measuring.Length * 2);
        return ref measuring[PieceCount++];
    }

    /// <summary>How many lines fit a height (at least one), for truncating overflow.</summary>
    public int LinesFitting(float height)
    {
        int n = 0;
        for (int l = 0; l < LineCount; l++)
        {
            if (lines[l].Top + lines[l].Height > height + 0.5f) break;
            n++;
        }
        return Math.Max(1, Math.Min(n, LineCount));
    }

    /// <summary>The left of a line for a horizontal alignment (0 left, 1 right).</summary>
    public static float LineLeft(in Rect rect, in TextLine line, float horizontal) => rect.X + (rect.Width - line.Width) * horizontal;

    /// <summary>The top of the text block for a vertical alignment (0 top, 1 bottom).</summary>
    public static float BlockTop(in Rect rect, float blockHeight, float fromTop) => rect.YMax - (rect.Height - blockHeight) * fromTop;

    /// <summary>A piece's box in the element's space, given its line's left and baseline.</summary>
    public static Rect PieceBox(in TextPiece p, float left, float baseline) =>
        new(left + p.X, baseline - p.Size * DescentRatio, p.Width, p.Size * (AscentRatio + DescentRatio));

    internal static Vector2 GlyphTopLeft(float left, float baseline, in TextPiece p) => new(left + p.X, baseline + p.Size * GlyphBaseline);
}
