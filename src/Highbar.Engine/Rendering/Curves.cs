using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>A value picked uniformly between two bounds (both included); one number means a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>A colour picked between two colours, channel by channel with one factor; one colour means a constant.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static implicit operator ColorRange(Color color) => new(color, color);

    public Color Lerp(float t) => Color.LerpUnclamped(A, B, t);
}

/// <summary>Colour over 0..1 through keys (time, colour), linear between them and flat beyond the ends.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        this.keys = ((float, Color)[])keys.Clone();
        Array.Sort(this.keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Fades a colour to transparent: the usual particle ending.</summary>
    public static ColorGradient FadeOut(Color color) => new((0, color), (1, color.WithAlpha(0)));

    public Color Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                float span = t1 - t0;
                return span <= 1e-9f ? c1 : Color.LerpUnclamped(c0, c1, (t - t0) / span);
            }
        }
        return keys[^1].Color;
    }
}

/// <summary>A number over 0..1 through keys (time, value), linear between them and flat beyond the ends.</summary>
public sealed class FloatCurve
{
    private readonly (float Time, float Value)[] keys;

    public FloatCurve(params (float Time, float Value)[] keys)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        this.keys = ((float, float)[])keys.Clone();
        Array.Sort(this.keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public static FloatCurve Linear(float from, float to) => new((0, from), (1, to));

    public float Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                float span = t1 - t0;
                return span <= 1e-9f ? v1 : v0 + (v1 - v0) * (t - t0) / span;
            }
        }
        return keys[^1].Value;
    }
}
