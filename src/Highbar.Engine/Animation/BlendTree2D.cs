using System.Numerics;

namespace Highbar.Engine.Animation;

/// <summary>
/// Blends its children placed at points of a plane of two float parameters, weighting each by
/// gradient bands: a child's weight falls to zero along the way to each other child, so a
/// value on a child's point plays that child alone and weights change smoothly between points.
/// </summary>
public sealed class BlendTree2D : Motion
{
    private readonly int parameterX, parameterY;
    private readonly Vector2[] points;
    private readonly Motion[] children;
    private readonly float[] weights;
    private readonly Pose scratch;

    public BlendTree2D(int parameterX, int parameterY, IReadOnlyList<(Vector2 Point, Motion Motion)> children, int jointCount)
    {
        if (children.Count == 0) throw new ArgumentException("a blend tree needs at least one child", nameof(children));
        this.parameterX = parameterX;
        this.parameterY = parameterY;
        points = new Vector2[children.Count];
        this.children = new Motion[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            for (int j = 0; j < i; j++)
                if (Vector2.DistanceSquared(children[j].Point, children[i].Point) < 1e-10f)
                    throw new ArgumentException("two children share a point", nameof(children));
            points[i] = children[i].Point;
            this.children[i] = children[i].Motion;
        }
        weights = new float[children.Count];
        scratch = new Pose(jointCount);
    }

    public override bool Loops
    {
        get
        {
            foreach (var c in children) if (c.Loops) return true;
            return false;
        }
    }

    /// <summary>Fills the weights (summing to 1) for the parameter values; shared scratch, read at once.</summary>
    internal ReadOnlySpan<float> ComputeWeights(ReadOnlySpan<float> parameters)
    {
        var p = new Vector2(parameters[parameterX], parameters[parameterY]);
        int n = points.Length;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) p = points[0];
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            float h = 1f;
            var pi = points[i];
            var toP = p - pi;
            for (int j = 0; j < n && h > 0f; j++)
            {
                if (j == i) continue;
                var edge = points[j] - pi;
                h = MathF.Min(h, 1f - Vector2.Dot(toP, edge) / edge.LengthSquared());
            }
            h = MathF.Max(0f, h);
            weights[i] = h;
            total += h;
        }
        if (total <= 1e-12f)
        {
            // Not reached for distinct points, but a safe answer costs nothing: the nearest child.
            int nearest = 0;
            for (int i = 1; i < n; i++)
                if (Vector2.DistanceSquared(p, points[i]) < Vector2.DistanceSquared(p, points[nearest])) nearest = i;
            Array.Clear(weights);
            weights[nearest] = 1f;
            return weights;
        }
        for (int i = 0; i < n; i++) weights[i] /= total;
        return weights;
    }

    public override float Length(ReadOnlySpan<float> parameters)
    {
        var w = ComputeWeights(parameters);
        float length = 0f;
        for (int i = 0; i < w.Length; i++)
            if (w[i] > 0f) length += children[i].Length(parameters) * w[i];
        return length;
    }

    public override void Sample(float normalizedTime, ReadOnlySpan<float> parameters, Pose into)
    {
        // The weights table belongs to this node alone, so child trees cannot overwrite it.
        var w = ComputeWeights(parameters);
        into.SetToRest();
        for (int i = 0; i < w.Length; i++)
        {
            if (w[i] <= 0f) continue;
            children[i].Sample(normalizedTime, parameters, scratch);
            into.AddScaled(scratch, w[i]);
        }
    }
}
