using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.UI;

/// <summary>What happens to lines that do not fit the rectangle's height.</summary>
public enum TextOverflow
{
    /// <summary>Drawn past the rectangle.</summary>
    Overflow,
    /// <summary>Lines that do not fit are left out (the first line always shows).</summary>
    Truncate,
    /// <summary>As truncate, and the last line shown ends in "…"; also cuts a single line that is too wide.</summary>
    Ellipsis,
}

/// <summary>
/// A label. Sizes are interface units (the font's pixel height at a scale of 1); character
/// and line spacing are hundredths of the font size, added between characters and between
/// lines (negative spacing packs letters together). With <see cref="RichText"/> on, tags
/// colour, embolden, resize and link parts of the text and &lt;sprite=N&gt; draws the N-th
/// picture of <see cref="SpriteSet"/> inline (the gem is sprite 0 of the default set).
/// Measuring uses the window's font when one is loaded and a fixed estimate headless.
/// </summary>
public sealed class Text : Graphic
{
    // Made on the first layout: many labels are built with a screen that never shows.
    private TextLayout? layout;
    private string value = "";
    // A number shown from the text's own characters (see SetNumber); two buffers taken in turn,
    // so a frame's recorded draw keeps its characters while the next number is written.
    private char[] chars = Array.Empty<char>(), spareChars = Array.Empty<char>();
    private int charCount;
    private bool showsChars;

    /// <summary>What is shown. After <see cref="SetNumber"/> the first read makes the string.</summary>
    public string Value
    {
        get
        {
            if (showsChars)
            {
                value = new string(chars, 0, charCount);
                showsChars = false; // same characters: the layout stands
            }
            return value;
        }
        set
        {
            var next = value ?? "";
            if (showsChars || !ReferenceEquals(next, this.value)) ContentVersion++;
            this.value = next;
            showsChars = false;
        }
    }

    /// <summary>Grows whenever what is shown changes.</summary>
    internal int ContentVersion { get; private set; }

    /// <summary>What is shown, from the string or from the number's buffer.</summary>
    internal ReadOnlySpan<char> Characters => showsChars ? chars.AsSpan(0, charCount) : value.AsSpan();

    // Sign and digits of the longest long.
    private const int MaxNumberLength = 20;

    /// <summary>
    /// Shows <paramref name="before"/>, <paramref name="number"/> in invariant digits and
    /// <paramref name="after"/> from the text's own buffer, so a number that changes during play
    /// makes no string. The buffer grows only past what <see cref="ReserveNumber"/> made room for.
    /// </summary>
    public void SetNumber(long number, string? before = null, string? after = null)
    {
        before ??= "";
        after ??= "";
        ReserveNumber(before, after);
        var target = spareChars.AsSpan();
        before.AsSpan().CopyTo(target);
        number.TryFormat(target[before.Length..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        int length = before.Length + digits + after.Length;
        after.AsSpan().CopyTo(target[(before.Length + digits)..]);
        if (Characters.SequenceEqual(target[..length])) return;
        (chars, spareChars) = (spareChars, chars);
        charCount = length;
        showsChars = true;
        ContentVersion++;
    }

    /// <summary>Makes room now for any number shown between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public void ReserveNumber(string? before = null, string? after = null)
    {
        int needed = (before?.Length ?? 0) + MaxNumberLength + (after?.Length ?? 0);
        if (spareChars.Length < needed) spareChars = new char[needed];
        if (chars.Length < needed && !showsChars) chars = new char[needed];
    }

    /// <summary>Null uses the backend's default face (a bold sans).</summary>
    public FontFace? Font { get; set; }

    /// <summary>Used for &lt;b&gt; when set; otherwise bold is drawn by thickening the regular face.</summary>
    public FontFace? BoldFont { get; set; }

    public float FontSize { get; set; } = 48;

    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;

    public bool WordWrap { get; set; } = true;

    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Hundredths of the font size between characters.</summary>
    public float CharacterSpacing { get; set; }

    /// <summary>Hundredths of the font size added between lines.</summary>
    public float LineSpacing { get; set; }

    public bool RichText { get; set; } = true;

    /// <summary>A copy of the text drawn under it in this colour (clear: none), so light type reads on a light scene.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow sits from the text, interface units (y up: negative is below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -6);

    public TextSpriteSet? SpriteSet { get; set; } = TextSpriteSet.Default;

    /// <summary>Width of the longest line unwrapped, and the height of the text at the current width.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            EnsureLayout(RectTransform.Rect.Width);
            return new Vector2(Layout.UnwrappedWidth, Layout.Height);
        }
    }

    public float PreferredWidth => PreferredSize.X;

    public float PreferredHeight => PreferredSize.Y;

    /// <summary>Lines at the current width.</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout(RectTransform.Rect.Width);
            return Layout.LineCount;
        }
    }

    /// <summary>The link under a window pixel (bottom left, y up), as laid out now.</summary>
    public bool FindLinkAt(Vector2 pixel, out string id)
    {
        id = "";
        if (!RectTransform.WorldToLocal(pixel, out var local)) return false;
        var rect = RectTransform.Rect;
        EnsureLayout(rect.Width);
        var runs = Layout.Parser.Runs;
        var pieces = Layout.Pieces;
        var lines = Layout.Lines;
        int visible = VisibleLines(rect);
        float blockHeight = BlockHeight(visible);
        float top = TextLayout.BlockTop(rect, blockHeight, Alignment.FromTop());
        for (int l = 0; l < visible; l++)
        {
            ref readonly var line = ref lines[l];
            float left = TextLayout.LineLeft(rect, line, Alignment.Horizontal());
            float baseline = top - line.Top - line.Ascent;
            for (int k = line.First; k < line.First + line.Count; k++)
            {
                ref readonly var p = ref pieces[k];
                int link = runs[p.Run].Link;
                if (link < 0 || p.Break) continue;
                if (!TextLayout.PieceBox(p, left, baseline).Contains(local)) continue;
                var span = Layout.Parser.Links[link];
                id = Characters.Slice(span.Start, span.Length).ToString();
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Where a caret before character <paramref name="index"/> of a plain text sits in the
    /// element's space: the bottom of its line box and the box's height.
    /// </summary>
    internal Vector2 CaretPoint(int index, out float height)
    {
        var rect = RectTransform.Rect;
        EnsureLayout(rect.Width);
        height = FontSize * (TextLayout.AscentRatio + TextLayout.DescentRatio);
        var lines = Layout.Lines;
        var pieces = Layout.Pieces;
        float top = TextLayout.BlockTop(rect, Layout.LineCount == 0 ? height : BlockHeight(VisibleLines(rect)), Alignment.FromTop());
        if (Layout.LineCount == 0)
            return new Vector2(rect.X + rect.Width * Alignment.Horizontal(), top - height);
        for (int l = 0; l < Layout.LineCount; l++)
        {
            ref readonly var line = ref lines[l];
            float left = TextLayout.LineLeft(rect, line, Alignment.Horizontal());
            float bottom = top - line.Top - line.Height;
            int end = line.First + line.Count;
            bool lastLine = l == Layout.LineCount - 1;
            for (int k = line.First; k < end; k++)
            {
                ref readonly var p = ref pieces[k];
                if (p.Break || p.Sprite) continue;
                if (index < p.Start) return new Vector2(left + p.X, bottom);
                if (index <= p.Start + p.Length && (index < p.Start + p.Length || lastLine || k < end - 1))
                    return new Vector2(left + p.X + PrefixWidth(p, index - p.Start), bottom);
            }
            if (lastLine) return new Vector2(left + line.Width, bottom);
        }
        return new Vector2(rect.X, top - height);
    }

    /// <summary>The character index nearest to a point of the element's space (for placing a caret).</summary>
    internal int IndexAt(Vector2 local)
    {
        var rect = RectTransform.Rect;
        EnsureLayout(rect.Width);
        if (Layout.LineCount == 0) return 0;
        var lines = Layout.Lines;
        var pieces = Layout.Pieces;
        float top = TextLayout.BlockTop(rect, BlockHeight(VisibleLines(rect)), Alignment.FromTop());
        int lineIndex = 0;
        for (int l = 0; l < Layout.LineCount; l++)
        {
            lineIndex = l;
            if (local.Y >= top - lines[l].Top - lines[l].Height) break;
        }
        ref readonly var line = ref lines[lineIndex];
        float x = local.X - TextLayout.LineLeft(rect, line, Alignment.Horizontal());
        int best = line.Count > 0 ? pieces[line.First].Start : 0;
        float bestGap = float.MaxValue;
        for (int k = line.First; k < line.First + line.Count; k++)
        {
            ref readonly var p = ref pieces[k];
            if (p.Break || p.Sprite) continue;
            for (int n = 0; n <= p.Length; n++)
            {
                float gap = MathF.Abs(p.X + PrefixWidth(p, n) - x);
                if (gap >= bestGap) continue;
                bestGap = gap;
                best = p.Start + n;
            }
        }
        return best;
    }

    private float PrefixWidth(in TextPiece p, int count)
    {
        if (count <= 0) return 0;
        if (count >= p.Length) return p.Width;
        float scale = Layout.Scale;
        return RenderSystem.Get().Renderer.MeasureText(Font, Characters.Slice(p.Start, count), p.Size * scale, p.Spacing * scale).X / scale + p.Spacing;
    }

    private float MeasureScale()
    {
        var canvas = RectTransform.Canvas;
        return canvas is null ? 1 : canvas.PixelsPerUnit();
    }

    /// <summary>
    /// Lays the text out now, at its rectangle's width, when frames are drawn: a label first shown
    /// during play (a heads-up display) then makes its buffers with its screen, not in its first frames.
    /// </summary>
    public void PrepareLayout()
    {
        if (RenderSystem.Get().Renderer.DrawsFrames) EnsureLayout(RectTransform.Rect.Width);
    }

    private TextLayout Layout => layout ??= new TextLayout();

    private void EnsureLayout(float width) => Layout.Ensure(this, RenderSystem.Get().Renderer, float.IsNaN(Layout.Scale) ? MeasureScale() : Layout.Scale, width);

    private int VisibleLines(in Rect rect) => Overflow == TextOverflow.Overflow ? Layout.LineCount : Layout.LinesFitting(rect.Height);

    private float BlockHeight(int visible)
    {
        if (visible <= 0) return 0;
        ref readonly var last = ref Layout.Lines[visible - 1];
        return last.Top + last.Height;
    }

    internal override void Draw(UIDrawContext context, in Rect rect, Color color)
    {
        Layout.Ensure(this, context.Renderer, context.LayoutScale, rect.Width);
        if (Layout.LineCount == 0) return;
        int visible = VisibleLines(rect);
        if (Overflow == TextOverflow.Ellipsis) PlaceEllipsis(context.Renderer, rect, visible);
        else Layout.Cut.Line = -1;

        if (ShadowColor.A > 0)
        {
            // Fades with the text it sits under.
            var shadow = ShadowColor.WithAlpha(ShadowColor.A * color.A);
            var shifted = new Rect(rect.X + ShadowOffset.X, rect.Y + ShadowOffset.Y, rect.Width, rect.Height);
            DrawLines(context, shifted, shadow, visible, shadowPass: true);
        }
        DrawLines(context, rect, color, visible, shadowPass: false);
    }

    private void DrawLines(UIDrawContext context, in Rect rect, Color color, int visible, bool shadowPass)
    {
        ref readonly var ellipsis = ref Layout.Cut;
        var runs = Layout.Parser.Runs;
        var pieces = Layout.Pieces;
        var lines = Layout.Lines;
        var multiplier = context.Multiplier;
        float blockHeight = BlockHeight(visible);
        float top = TextLayout.BlockTop(rect, blockHeight, Alignment.FromTop());
        float horizontal = Alignment.Horizontal();
        var scale = context.PixelScale;

        for (int l = 0; l < visible; l++)
        {
            ref readonly var line = ref lines[l];
            float left = TextLayout.LineLeft(rect, line, horizontal);
            float baseline = top - line.Top - line.Ascent;
            int end = line.First + line.Count;
            if (l == ellipsis.Line) end = ellipsis.End;
            int group = -1, groupEnd = 0;
            for (int k = line.First; k < end; k++)
            {
                ref readonly var p = ref pieces[k];
                if (p.Break) continue;
                if (p.Sprite)
                {
                    Flush(context, runs, pieces, ref group, groupEnd, left, baseline, color, multiplier, scale, shadowPass);
                    if (!shadowPass) DrawSprite(context, runs[p.Run], p, left, baseline, color, multiplier);
                    continue;
                }
                int pieceEnd = p.Start + (k == ellipsis.CutPiece && l == ellipsis.Line ? ellipsis.CutLength : p.Length);
                if (group >= 0 && pieces[group].Run != p.Run) Flush(context, runs, pieces, ref group, groupEnd, left, baseline, color, multiplier, scale, shadowPass);
                if (group < 0) group = k;
                groupEnd = pieceEnd;
            }
            Flush(context, runs, pieces, ref group, groupEnd, left, baseline, color, multiplier, scale, shadowPass);
            if (l == ellipsis.Line)
            {
                var size = FontSize;
                var tl = new Vector2(left + ellipsis.X, baseline + size * TextLayout.GlyphBaseline);
                context.Text(TextLayout.Ellipsis, 0, 1, tl, size * scale.Y, color, Font, 0);
            }
        }
    }

    private void Flush(UIDrawContext context, ReadOnlySpan<RichRun> runs, ReadOnlySpan<TextPiece> pieces, ref int group, int groupEnd,
        float left, float baseline, Color color, Color multiplier, Vector2 scale, bool shadowPass)
    {
        if (group < 0) return;
        ref readonly var first = ref pieces[group];
        ref readonly var run = ref runs[first.Run];
        group = -1;
        int length = groupEnd - first.Start;
        if (length <= 0) return;
        var runColor = shadowPass ? color : RunColor(run, color, multiplier);
        var font = run.Bold && BoldFont is not null ? BoldFont : Font;
        var at = TextLayout.GlyphTopLeft(left, baseline, first);
        float px = first.Size * scale.Y;
        float spacing = first.Spacing * scale.X;
        DrawRun(context, first.Start, length, at, px, runColor, font, spacing);
        if (run.Bold && BoldFont is null)
        {
            // Faux bold: the same glyphs again a pixel or so to the right.
            float offset = MathF.Max(1, MathF.Round(px * TextLayout.BoldSpacing)) / MathF.Max(1e-4f, scale.X);
            DrawRun(context, first.Start, length, at + new Vector2(offset, 0), px, runColor, font, spacing);
        }
    }

    private void DrawRun(UIDrawContext context, int start, int length, Vector2 at, float px, Color color, FontFace? font, float spacing)
    {
        if (showsChars) context.Text(chars, start, length, at, px, color, font, spacing);
        else context.Text(value, start, length, at, px, color, font, spacing);
    }

    private Color RunColor(in RichRun run, Color color, Color multiplier)
    {
        var c = color;
        if (run.HasColor)
        {
            var t = run.Color;
            c = new Color(t.R * multiplier.R, t.G * multiplier.G, t.B * multiplier.B, t.A * Color.A * multiplier.A);
        }
        if (run.HasAlpha) c = c.WithAlpha(run.Alpha * multiplier.A);
        return c;
    }

    private void DrawSprite(UIDrawContext context, in RichRun run, in TextPiece p, float left, float baseline, Color color, Color multiplier)
    {
        var sprite = SpriteSet?.Get(run.Sprite);
        if (sprite is null) return;
        var tint = run.SpriteTinted ? RunColor(run, color, multiplier) : new Color(multiplier.R, multiplier.G, multiplier.B, Color.A * multiplier.A);
        float bottom = baseline - p.Size * TextLayout.SpriteDrop;
        var min = new Vector2(left + p.X, bottom);
        var max = new Vector2(left + p.X + p.Width, bottom + p.Size * TextLayout.SpriteHeight);
        context.Quad(sprite, min, max, Vector2.Zero, Vector2.One, tint);
    }

    /// <summary>Finds where the last shown line must end so that "…" fits after it.</summary>
    private void PlaceEllipsis(IRenderer renderer, in Rect rect, int visible)
    {
        int stamp = Layout.Version;
        ref var ellipsis = ref Layout.Cut;
        if (ellipsis.Broken == stamp && ellipsis.Width == rect.Width && ellipsis.Height == rect.Height) return;
        ellipsis.Broken = stamp;
        ellipsis.Width = rect.Width;
        ellipsis.Height = rect.Height;
        ellipsis.Line = -1;
        ellipsis.CutPiece = -1;
        var lines = Layout.Lines;
        ref readonly var line = ref lines[visible - 1];
        if (visible == Layout.LineCount && line.Width <= rect.Width + 0.5f) return;

        float scale = Layout.Scale;
        float dotsWidth = renderer.MeasureText(Font, TextLayout.Ellipsis, FontSize * scale, 0).X / scale;
        float limit = rect.Width - dotsWidth;
        var pieces = Layout.Pieces;
        int end = line.First;
        float x = 0;
        for (int k = line.First; k < line.First + line.Count; k++)
        {
            ref readonly var p = ref pieces[k];
            if (p.X + p.Width <= limit)
            {
                end = k + 1;
                if (!p.Space) x = p.X + p.Width;
                continue;
            }
            if (!p.Space && !p.Sprite && !p.Break)
            {
                // Cut the word that crosses the limit to the characters that fit.
                for (int n = p.Length - 1; n > 0; n--)
                {
                    float w = renderer.MeasureText(Font, Characters.Slice(p.Start, n), p.Size * scale, p.Spacing * scale).X / scale;
                    if (p.X + w > limit) continue;
                    ellipsis.CutPiece = k;
                    ellipsis.CutLength = n;
                    end = k + 1;
                    x = p.X + w;
                    break;
                }
            }
            break;
        }
        ellipsis.Line = visible - 1;
        ellipsis.End = end;
        ellipsis.X = x + (x > 0 ? CharacterSpacing / 100f * FontSize : 0);
    }
}
