/*
 * Holds colour stops sorted by position and returns the blended colour for a value.
 */
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>Colour stops over 0..1, blended linearly between neighbours.</summary>
public sealed class ColorGradient
{
    private readonly (float At, Color Color)[] stops;

    public ColorGradient(params (float At, Color Color)[] stops)
    {
        this.stops = stops.Length > 0 ? stops : new[] { (0f, Color.White) };
        Array.Sort(this.stops, (a, b) => a.At.CompareTo(b.At));
    }

    /// <summary>
    /// Values outside the stops take the nearest end colour. With stops at 0, 0.5 and 1, t = 0.75
    /// skips the second and blends halfway to the third.
    /// </summary>
    public Color Evaluate(float t)
    {
        if (t <= stops[0].At) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t > stops[i].At) continue;
            var (a, ca) = stops[i - 1];
            var (b, cb) = stops[i];
            return Color.Lerp(ca, cb, b > a ? (t - a) / (b - a) : 1f);
        }
        return stops[^1].Color;
    }
}
