/*
 * Converts between the engine's RGB Color and hue, saturation and value, so that a blend can move
 * round the colour wheel. The implicit operators lead through the Color constructor one way and
 * ToColor the other, and the Color form of Lerp converts both ends before using the HSV form. The
 * fields are public and writable, so only the channel constructors enforce 0..1.
 */
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>A colour as hue, saturation, value and alpha, each 0..1.</summary>
public struct ColorHSV : IEquatable<ColorHSV>
{
#pragma warning disable IDE1006 // the game names these channels in lower case
    public float h;
    public float s;
    public float v;
    public float a;
#pragma warning restore IDE1006

    public ColorHSV(Color color)
    {
        float r = color.R, g = color.G, b = color.B;
        float max = MathF.Max(r, MathF.Max(g, b));
        float min = MathF.Min(r, MathF.Min(g, b));
        float delta = max - min;
        v = max;
        s = max > 0f ? delta / max : 0f;
        // A grey has no hue; 0 is used, which also avoids dividing by a zero delta.
        if (delta <= 0f) h = 0f;
        else
        {
            float sixths;
            if (max == r) sixths = (g - b) / delta;
            else if (max == g) sixths = 2f + (b - r) / delta;
            else sixths = 4f + (r - g) / delta;
            // Reds that lean to blue come out negative: (1, 0, 0.5) gives -0.5 sixths, so -0.083,
            // which wraps to 0.917.
            h = sixths / 6f;
            if (h < 0f) h += 1f;
        }
        a = color.A;
    }

    /// <summary>
    /// Out-of-range channels are clamped, not wrapped, so hue 1.2 becomes 1. Whole-number arguments
    /// pick the int overload, where 1 means 1/255.
    /// </summary>
    public ColorHSV(float h, float s, float v, float a = 1f)
    {
        this.h = Math.Clamp(h, 0f, 1f);
        this.s = Math.Clamp(s, 0f, 1f);
        this.v = Math.Clamp(v, 0f, 1f);
        this.a = Math.Clamp(a, 0f, 1f);
    }

    /// <summary>Channels as whole numbers 0..255.</summary>
    public ColorHSV(int h, int s, int v, int a = 255)
        : this(h / 255f, s / 255f, v / 255f, a / 255f) { }

    public readonly Color ToColor()
    {
        if (s <= 0f) return new Color(v, v, v, a);
        // Hue 1 is the same red as hue 0, so it folds back to sector 0. Hue 0.25 gives 1.5: sector
        // 1, f 0.5, and at full s and v the colour (0.5, 1, 0).
        float hue = (h >= 1f ? 0f : h) * 6f;
        int sector = (int)MathF.Floor(hue);
        float f = hue - sector;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    public static implicit operator Color(ColorHSV hsv) => hsv.ToColor();

    public static implicit operator ColorHSV(Color color) => new(color);

    /// <summary>
    /// Blends the hue the short way round the colour wheel (0.9 to 0.1 passes through red);
    /// saturation and value blend straight; the result is opaque.
    /// </summary>
    public static ColorHSV Lerp(ColorHSV c1, ColorHSV c2, float t)
    {
        float h1 = c1.h, h2 = c2.h;
        // Adds a whole turn to the smaller hue when the way across 1 is shorter: 0.9 to 0.1
        // becomes 0.9 to 1.1.
        if (h1 < h2 && h2 - h1 > h1 + 1f - h2) h1 += 1f;
        else if (h1 > h2 && h1 - h2 > h2 + 1f - h1) h2 += 1f;
        t = Math.Clamp(t, 0f, 1f);
        float hue = h1 + (h2 - h1) * t;
        // Drops the added turn, as the constructor would clamp 1.05 to 1 instead of wrapping it to
        // 0.05.
        hue -= MathF.Floor(hue);
        return new ColorHSV(hue, c1.s + (c2.s - c1.s) * t, c1.v + (c2.v - c1.v) * t, 1f);
    }

    public static ColorHSV Lerp(Color c1, Color c2, float t) => Lerp(new ColorHSV(c1), new ColorHSV(c2), t);

    /// <summary>
    /// Exact comparison of channels: hues 0 and 1 give the same Color but are not equal here.
    /// </summary>
    public readonly bool Equals(ColorHSV other) => h == other.h && s == other.s && v == other.v && a == other.a;
    public override readonly bool Equals(object? obj) => obj is ColorHSV other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(h, s, v, a);
    public static bool operator ==(ColorHSV x, ColorHSV y) => x.Equals(y);
    public static bool operator !=(ColorHSV x, ColorHSV y) => !x.Equals(y);

    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"HSVA({h:0.###}, {s:0.###}, {v:0.###}, {a:0.###})");
}
