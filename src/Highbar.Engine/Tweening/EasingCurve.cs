namespace Highbar.Engine.Tweening;

/// <summary>
/// One key of an <see cref="EasingCurve"/>: a value at a time with the slopes of the curve
/// arriving at it (<see cref="InTangent"/>) and leaving it (<see cref="OutTangent"/>), in value
/// per unit of time. An infinite tangent makes the segment a step, as in a curve editor.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A designer's curve: keys joined by cubic Hermite segments. Before the first key it holds
/// the first value and after the last key the last value. Evaluation allocates nothing.
/// </summary>
public sealed class EasingCurve
{
    private readonly Keyframe[] keys;

    /// <summary>Keys in any order; they are sorted by time. An empty curve evaluates to 0.</summary>
    public EasingCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public EasingCurve(IEnumerable<Keyframe> keys) : this(keys.ToArray()) { }

    public IReadOnlyList<Keyframe> Keys => keys;

    public int Length => keys.Length;

    /// <summary>A straight line through two points (tangents equal to its slope).</summary>
    public static EasingCurve Linear(float timeStart = 0f, float valueStart = 0f, float timeEnd = 1f, float valueEnd = 1f)
    {
        if (timeStart == timeEnd) return new EasingCurve(new Keyframe(timeStart, valueEnd));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new EasingCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve between two points: flat tangents at both ends.</summary>
    public static EasingCurve EaseInOut(float timeStart = 0f, float valueStart = 0f, float timeEnd = 1f, float valueEnd = 1f)
    {
        if (timeStart == timeEnd) return new EasingCurve(new Keyframe(timeStart, valueEnd));
        return new EasingCurve(
            new Keyframe(timeStart, valueStart, 0f, 0f),
            new Keyframe(timeEnd, valueEnd, 0f, 0f));
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= k[0].Time) return k[0].Value;
        if (time >= k[n - 1].Time) return k[n - 1].Value;
        if (float.IsNaN(time)) return k[0].Value;

        // The last key whose time is at or before `time`.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Segment(in k[lo], in k[hi], time);
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
