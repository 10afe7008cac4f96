/*
 * Turns a marked-up string into a flat list of styled runs and a list of link ids, both given as
 * positions in that string instead of copies. Parse makes one left-to-right pass: it flushes
 * pending text at a tag or newline, ApplyTag changes the current style state, and Style stamps
 * that state onto each run as it is appended. The working buffers are shared per thread and
 * borrowed for one Parse call, while the finished runs and links belong to the parser. The results
 * describe the last text parsed, so a reader needs that same text to resolve them.
 */
using System.Globalization;
using Highbar.Engine.Core;

namespace Highbar.Engine.UI;

/// <summary>One stretch of text with one style, an inline sprite, or a line break.</summary>
internal struct RichRun
{
    /// <summary>
    /// Index into the source text. For a break it is the position of the newline or of the tag's
    /// opening bracket; for a sprite it is the position just after the tag's closing bracket. Both
    /// of those have Length 0.
    /// </summary>
    public int Start;
    public int Length;
    public bool HasColor;
    public Color Color;
    public bool HasAlpha;
    /// <summary>
    /// Meaningful only when HasAlpha is set; otherwise it may still hold the value of an earlier
    /// alpha tag.
    /// </summary>
    public float Alpha;
    /// <summary>Font size: a factor of the text's size when relative, else interface units.</summary>
    public float Size;
    public bool SizeIsRelative;
    public bool Bold;
    /// <summary>Index into the sprite set, or −1 for text.</summary>
    public int Sprite;
    public bool SpriteTinted;
    /// <summary>Index of the link this run belongs to, or −1.</summary>
    public int Link;
    public bool LineBreak;
}

/// <summary>Where a link's id sits in the source text.</summary>
internal readonly record struct LinkSpan(int Start, int Length);

/// <summary>
/// Splits rich text into runs. Tags: &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;alpha=#AA&gt;,
/// &lt;b&gt;, &lt;size=N&gt; or &lt;size=N%&gt;, &lt;sprite=N&gt; (also index=N, name="x", tint=1),
/// &lt;link="id"&gt;, &lt;br&gt;, each closed by &lt;/name&gt;. Anything else in angle brackets is shown as written.
/// Runs point into the source string, so parsing allocates nothing once the buffers have grown.
/// </summary>
internal sealed class RichTextParser
{
    /// <summary>
    /// Limit for nested colours and for nested sizes, counted separately. Bold is only a counter,
    /// so it needs no limit.
    /// </summary>
    private const int MaxDepth = 16;

    // The tag stacks live only while a text is parsed, so every parser on a thread shares one
    // pair: an interface holds hundreds of texts, each of which once had its own.
    [ThreadStatic] private static Color[]? sharedColorStack;
    [ThreadStatic] private static (float Value, bool Relative)[]? sharedSizeStack;
    // Runs are parsed into a buffer shared the same way and then copied to the text's own,
    // which is only as long as its runs: most labels are one or two runs.
    [ThreadStatic] private static RichRun[]? sharedRuns;

    private RichRun[] runs = Array.Empty<RichRun>();
    private RichRun[] parsing = Array.Empty<RichRun>();
    private LinkSpan[] links = Array.Empty<LinkSpan>(); // few texts have links
    private Color[] colorStack = Array.Empty<Color>();
    private (float Value, bool Relative)[] sizeStack = Array.Empty<(float, bool)>();
    /// <summary>
    /// Number of open colour tags and also the next free slot, so the colour in force is at
    /// colorDepth - 1.
    /// </summary>
    private int colorDepth;
    private int sizeDepth;
    private int boldDepth;
    private int link;
    private bool hasAlpha;
    private float alpha;

    public int RunCount { get; private set; }
    public int LinkCount { get; private set; }
    /// <summary>
    /// A view of the parser's own buffer, to be read before the next Parse replaces its contents.
    /// </summary>
    public ReadOnlySpan<RichRun> Runs => runs.AsSpan(0, RunCount);
    /// <summary>How many runs the text's own buffer holds before it grows again.</summary>
    internal int RunCapacity => runs.Length;
    public ReadOnlySpan<LinkSpan> Links => links.AsSpan(0, LinkCount);

    public void Parse(ReadOnlySpan<char> text, bool rich, TextSpriteSet? sprites)
    {
        RunCount = 0;
        LinkCount = 0;
        // Thread statics start as null on each new thread, so the first parse there creates them.
        // Old entries need no clearing, because the depths restart at zero and a slot is written
        // before it is read.
        colorStack = sharedColorStack ??= new Color[MaxDepth];
        sizeStack = sharedSizeStack ??= new (float, bool)[MaxDepth];
        parsing = sharedRuns ??= new RichRun[16];
        colorDepth = sizeDepth = boldDepth = 0;
        link = -1;
        hasAlpha = false;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<' && rich)
            {
                // The search runs on a slice, so its result is shifted back to an index in the
                // whole text. In "a<b>c", i is 1, the slice finds 1 and close becomes 3. With no
                // closing bracket close stays -1, which fails the next test just as "<>" does.
                int close = text[(i + 1)..].IndexOf('>');
                if (close >= 0) close += i + 1;
                if (close > i + 1)
                {
                    // ApplyTag changes no state when it refuses a tag, so restoring this count
                    // undoes everything. In "a<x>b" the flushed "a" is dropped, runStart stays 0,
                    // and the scan moves on by one character, giving a single run of length 5.
                    int before = RunCount;
                    int flushEnd = i;
                    // Flush first so the tag's style starts after the text before it.
                    AddText(runStart, flushEnd - runStart);
                    if (ApplyTag(text, i + 1, close - i - 1, sprites))
                    {
                        i = close + 1;
                        runStart = i;
                        continue;
                    }
                    // Not a tag: take the flushed text back and keep the bracket as text.
                    RunCount = before;
                }
            }
            else if (c == '\n')
            {
                // Newlines split runs in plain text too, since this branch does not depend on
                // rich.
                AddText(runStart, i - runStart);
                AddBreak(i);
                i++;
                runStart = i;
                continue;
            }
            i++;
        }
        AddText(runStart, text.Length - runStart);
        sharedRuns = parsing; // it may have grown
        Buffers.CopyInto(ref runs, parsing.AsSpan(0, RunCount));
        // Lets go of the shared buffer, so NextRun may only be called while Parse is running:
        // doubling an empty array would leave it empty.
        parsing = Array.Empty<RichRun>();
    }

    private bool ApplyTag(ReadOnlySpan<char> text, int start, int length, TextSpriteSet? sprites)
    {
        var tag = text.Slice(start, length).Trim();
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..].Trim();
            // Each kind of tag closes on its own, so "<b><color=red>x</b></color>" works without
            // strict nesting. A closing tag with nothing open is still accepted, and so is hidden
            // from the shown text.
            if (Is(name, "color")) { if (colorDepth > 0) colorDepth--; return true; }
            if (Is(name, "b")) { if (boldDepth > 0) boldDepth--; return true; }
            if (Is(name, "size")) { if (sizeDepth > 0) sizeDepth--; return true; }
            if (Is(name, "link")) { link = -1; return true; }
            if (Is(name, "alpha")) { hasAlpha = false; return true; }
            return false;
        }
        if (Is(tag, "b")) { boldDepth++; return true; }
        if (Is(tag, "br")) { AddBreak(start - 1); return true; }
        if (StartsWithName(tag, "color", out var colorValue))
        {
            if (!TryParseColor(Unquote(colorValue), out var color) || colorDepth == MaxDepth) return false;
            colorStack[colorDepth++] = color;
            return true;
        }
        if (StartsWithName(tag, "alpha", out var alphaValue))
        {
            var v = Unquote(alphaValue);
            // Needs '#' and exactly two digits: "#80" is 128, giving about 0.5. Alpha has no
            // stack, so a new value replaces the old one and the closing tag clears it altogether.
            if (v.Length == 3 && v[0] == '#' && byte.TryParse(v[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte a))
            {
                hasAlpha = true;
                alpha = a / 255f;
                return true;
            }
            return false;
        }
        if (StartsWithName(tag, "size", out var sizeValue))
        {
            var v = Unquote(sizeValue);
            bool relative = v.Length > 0 && v[^1] == '%';
            if (relative) v = v[..^1];
            // Checked before pushing, so a seventeenth nested size is refused and appears as
            // written.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || size <= 0 || sizeDepth == MaxDepth) return false;
            // "150%" is stored as the factor 1.5 and "24" as 24 interface units. Nested
            // percentages do not multiply; the innermost one alone applies.
            sizeStack[sizeDepth++] = relative ? (size / 100f, true) : (size, false);
            return true;
        }
        if (StartsWithName(tag, "link", out var linkValue))
        {
            var id = Unquote(linkValue);
            // The id is a slice of the text, so Overlaps can recover its offset without creating a
            // string.
            text.Overlaps(id, out int idStart);
            if (LinkCount == links.Length) Array.Resize(ref links, Math.Max(2, links.Length * 2));
            // Runs refer to the link by its place in Links. A link opened inside another takes
            // over, and closing it leaves no link in force.
            link = LinkCount;
            links[LinkCount++] = new LinkSpan(idStart, id.Length);
            return true;
        }
        // Passes on what follows the word "sprite", so "<sprite=3>" arrives as "=3" with an empty
        // key, which ApplySprite reads as an index.
        if (tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase)) return ApplySprite(tag[6..], start + length + 1, sprites);
        return false;
    }

    /// <summary>&lt;sprite=N&gt;, &lt;sprite index=N&gt;, &lt;sprite name="x"&gt;, each optionally with tint=1.</summary>
    private bool ApplySprite(ReadOnlySpan<char> rest, int tagEnd, TextSpriteSet? sprites)
    {
        int index = -1;
        bool tinted = false;
        bool any = false;
        while (true)
        {
            rest = rest.TrimStart();
            if (rest.IsEmpty) break;
            int eq = rest.IndexOf('=');
            ReadOnlySpan<char> key = eq < 0 ? rest : rest[..eq].Trim();
            if (eq < 0) return false;
            var after = rest[(eq + 1)..].TrimStart();
            // The value is cut off before it is unquoted, so that a double-quoted name may contain
            // spaces.
            int end = ValueEnd(after);
            var value = Unquote(after[..end]);
            rest = after[end..];
            if (key.IsEmpty || Is(key, "index"))
            {
                // A number is accepted even without a sprite set and is not compared with the
                // set's size here. Negative numbers are turned down after the loop.
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out index)) return false;
                any = true;
            }
            else if (Is(key, "name"))
            {
                if (sprites is null) return false;
                index = sprites.IndexOf(value);
                if (index < 0) return false;
                any = true;
            }
            else if (Is(key, "tint"))
            {
                tinted = value.Length == 1 && value[0] == '1';
            }
            else return false;
        }
        // A tint alone names no sprite, so the tag is refused. This comes before NextRun so that a
        // refusal adds no run.
        if (!any || index < 0) return false;
        ref var r = ref NextRun();
        Style(ref r);
        r.Start = tagEnd;
        r.Length = 0;
        r.Sprite = index;
        r.SpriteTinted = tinted;
        return true;
    }

    private static int ValueEnd(ReadOnlySpan<char> s)
    {
        if (s.Length > 0 && s[0] == '"')
        {
            int q = s[1..].IndexOf('"');
            // The search began after the first quote, so 2 is added to cover both quotes: for "ab"
            // in quotes q is 2 and the length is 4. An unclosed quote takes the rest.
            return q < 0 ? s.Length : q + 2;
        }
        int space = s.IndexOf(' ');
        return space < 0 ? s.Length : space;
    }

    private void AddText(int start, int length)
    {
        if (length <= 0) return;
        ref var r = ref NextRun();
        Style(ref r);
        r.Start = start;
        r.Length = length;
        r.Sprite = -1;
    }

    private void AddBreak(int at)
    {
        ref var r = ref NextRun();
        Style(ref r);
        r.Start = at;
        r.Length = 0;
        r.Sprite = -1;
        r.LineBreak = true;
    }

    /// <summary>
    /// Must run before the caller fills in its own fields, as it wipes whatever an earlier parse
    /// left in the slot. It leaves Sprite at 0, which is a real index, so callers set -1 for text
    /// and breaks.
    /// </summary>
    private void Style(ref RichRun r)
    {
        r = default;
        if (colorDepth > 0)
        {
            r.HasColor = true;
            r.Color = colorStack[colorDepth - 1];
        }
        r.HasAlpha = hasAlpha;
        r.Alpha = alpha;
        if (sizeDepth > 0)
        {
            r.Size = sizeStack[sizeDepth - 1].Value;
            r.SizeIsRelative = sizeStack[sizeDepth - 1].Relative;
        }
        else
        {
            r.Size = 1;
            r.SizeIsRelative = true;
        }
        r.Bold = boldDepth > 0;
        r.Link = link;
    }

    /// <summary>
    /// The reference points into the current buffer, and a later call may move the runs to a bigger
    /// one, so finish filling a run before asking for the next.
    /// </summary>
    private ref RichRun NextRun()
    {
        if (RunCount == parsing.Length) Array.Resize(ref parsing, parsing.Length * 2);
        return ref parsing[RunCount++];
    }

    private static bool Is(ReadOnlySpan<char> s, string name) => s.Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Requires '=' after the name, with spaces allowed around it: "color = red" gives "red", while
    /// "colorful=red" fails because "ful" follows the name.
    /// </summary>
    private static bool StartsWithName(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[name.Length..].TrimStart();
        if (rest.IsEmpty || rest[0] != '=') return false;
        value = rest[1..].Trim();
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        // The length test keeps a lone quote mark from counting as both its own start and end.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    internal static bool TryParseColor(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (hex.Length == 3 || hex.Length == 4)
            {
                // #RGB and #RGBA: each digit doubled.
                Span<byte> d = stackalloc byte[4];
                // The short form without alpha is opaque, as 15 * 17 is 255. "#F80" becomes 255,
                // 136, 0, 255.
                d[3] = 15;
                for (int k = 0; k < hex.Length; k++)
                {
                    if (!byte.TryParse(hex.Slice(k, 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out d[k])) return false;
                }
                color = Color.FromBytes((byte)(d[0] * 17), (byte)(d[1] * 17), (byte)(d[2] * 17), (byte)(d[3] * 17));
                return true;
            }
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!byte.TryParse(hex[0..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte r)) return false;
            if (!byte.TryParse(hex[2..4], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte g)) return false;
            if (!byte.TryParse(hex[4..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte b)) return false;
            byte a = 255;
            if (hex.Length == 8 && !byte.TryParse(hex[6..8], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out a)) return false;
            color = Color.FromBytes(r, g, b, a);
            return true;
        }
        foreach (var (name, value) in NamedColors)
        {
            if (!s.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            color = value;
            return true;
        }
        return false;
    }

    private static readonly (string Name, Color Color)[] NamedColors =
    {
        ("white", Color.White), ("black", Color.Black), ("red", Color.Red), ("green", Color.Green),
        ("blue", Color.Blue), ("yellow", Color.Yellow), ("orange", Color.FromBytes(255, 128, 0)),
        ("purple", Color.FromBytes(160, 32, 240)), ("grey", Color.Gray), ("gray", Color.Gray),
        ("cyan", Color.Cyan), ("magenta", Color.Magenta),
    };
}
