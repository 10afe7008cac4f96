namespace Highbar.Engine.Animation;

/// <summary>
/// Blends its children by one float parameter: between the two children whose thresholds
/// bracket the value, held at the first or last child outside them. Children share the tree's
/// normalized time, so cycles of different lengths stay in step.
/// </summary>
public sealed class BlendTree1D : Motion
{
    private readonly int parameter;
    private readonly float[] thresholds;
    private readonly Motion[] children;
    private readonly Pose scratch;

    /// <param name="parameter">Index of the float parameter in the controller.</param>
    /// <param name="children">Thresholds in increasing order, each with its motion.</param>
    public BlendTree1D(int parameter, IReadOnlyList<(float Threshold, Motion Motion)> children, int jointCount)
    {
        if (children.Count == 0) throw new ArgumentException("a blend tree needs at least one child", nameof(children));
        this.parameter = parameter;
        thresholds = new float[children.Count];
        this.children = new Motion[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            if (i > 0 && !(children[i].Threshold > children[i - 1].Threshold))
                throw new ArgumentException("thresholds must increase", nameof(children));
            thresholds[i] = children[i].Threshold;
            this.children[i] = children[i].Motion;
        }
        scratch = new Pose(jointCount);
    }

    public int Parameter => parameter;
    public int ChildCount => children.Length;

    public override bool Loops
    {
        get
        {
            foreach (var c in children) if (c.Loops) return true;
            return false;
        }
    }

    /// <summary>The lower child and the weight of the one above it.</summary>
    private (int Lower, float Weight) Locate(ReadOnlySpan<float> parameters)
    {
        float v = parameters[parameter];
        int last = thresholds.Length - 1;
        if (!(v > thresholds[0])) return (0, 0f); // also catches NaN
        if (v >= thresholds[last]) return (last, 0f);
        int i = 0;
        while (thresholds[i + 1] <= v) i++;
        return (i, (v - thresholds[i]) / (thresholds[i + 1] - thresholds[i]));
    }

    public override float Length(ReadOnlySpan<float> parameters)
    {
        var (i, w) = Locate(parameters);
        float length = children[i].Length(parameters);
        return w > 0f ? length + (children[i + 1].Length(parameters) - length) * w : length;
    }

    public override void Sample(float normalizedTime, ReadOnlySpan<float> parameters, Pose into)
    {
        var (i, w) = Locate(parameters);
        children[i].Sample(normalizedTime, parameters, into);
        if (w <= 0f) return;
        children[i + 1].Sample(normalizedTime, parameters, scratch);
        into.Lerp(into, scratch, w);
    }
}
