using System.Numerics;
using Highbar.Engine.Content;

namespace Highbar.Engine.Animation;

/// <summary>
/// A clip compiled for one skeleton: key times and a dense table of joint angles, sampled into a
/// pose without allocating.
/// </summary>
public sealed class AnimationClip
{
    private readonly float[] times;
    private readonly float[] values; // key-major: values[key * jointCount + joint], radians
    private readonly Vector2[] roots;
    private readonly int jointCount;

    private AnimationClip(string name, float length, bool loop, ClipInterpolation interpolation, float[] times, float[] values, Vector2[] roots, int jointCount)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Interpolation = interpolation;
        this.times = times;
        this.values = values;
        this.roots = roots;
        this.jointCount = jointCount;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public ClipInterpolation Interpolation { get; }
    public int KeyCount => times.Length;
    public int JointCount => jointCount;

    /// <summary>Compiles an authored clip; joint names must be bones or aliases of the skeleton.</summary>
    /// <exception cref="ContentException">The clip names joints the skeleton does not have.</exception>
    public static AnimationClip Compile(AnimationClipData data, Skeleton skeleton, string source = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        var errors = new List<ContentError>();
        foreach (var e in data.Validate()) errors.Add(e with { File = source });
        int n = skeleton.BoneCount, keys = data.Keys.Count;
        var times = new float[keys];
        var values = new float[keys * n];
        var roots = new Vector2[keys];
        // Which keys set each joint: a key that leaves a joint out holds the previous key's value.
        var given = new bool[keys * n];
        for (int k = 0; k < keys; k++)
        {
            var key = data.Keys[k];
            times[k] = key.Time;
            roots[k] = key.RootOffset is { } r ? new Vector2(r.Forward, r.Up) : k > 0 ? roots[k - 1] : default;
            foreach (var (jointName, degrees) in key.Angles)
            {
                if (!skeleton.TryResolve(jointName, out var joints))
                {
                    errors.Add(new ContentError(source, $"$.keys[{k}].angles.{jointName}", "no joint or joint group of that name"));
                    continue;
                }
                foreach (int j in joints)
                {
                    values[k * n + j] = degrees * PlaneSpace.DegToRad;
                    given[k * n + j] = true;
                }
            }
        }
        if (errors.Count > 0) throw new ContentException(errors);

        for (int j = 0; j < n; j++)
        {
            int first = -1;
            for (int k = 0; k < keys; k++) if (given[k * n + j]) { first = k; break; }
            if (first < 0) continue; // never set: rest angle 0
            for (int k = 0; k < first; k++) values[k * n + j] = values[first * n + j];
            for (int k = first + 1; k < keys; k++)
                if (!given[k * n + j]) values[k * n + j] = values[(k - 1) * n + j];
        }
        string name = data.Name.Length > 0 ? data.Name : source;
        return new AnimationClip(name, data.Length, data.Loop, data.Interpolation, times, values, roots, n);
    }

    /// <summary>The pose at <paramref name="time"/> seconds: wrapped for a loop, held at the ends otherwise.</summary>
    public void Sample(float time, Pose into)
    {
        if (into.JointCount != jointCount) throw new ArgumentException("pose is for another skeleton", nameof(into));
        var output = into.Angles;
        int keys = times.Length;
        if (keys == 1 || !float.IsFinite(time))
        {
            values.AsSpan(0, jointCount).CopyTo(output);
            into.RootOffset = roots[0];
            return;
        }

        if (Loop)
        {
            time %= Length;
            if (time < 0) time += Length;
        }
        else time = Math.Clamp(time, 0f, Length);

        // Segment [a, b] with its time span; a looping clip's last segment wraps to key 0.
        int a, b;
        float ta, tb;
        if (time < times[0])
        {
            if (!Loop) { CopyKey(0, into); return; }
            a = keys - 1; b = 0; ta = times[a] - Length; tb = times[0];
        }
        else
        {
            a = FindSegment(time);
            if (a == keys - 1)
            {
                if (!Loop) { CopyKey(a, into); return; }
                b = 0; ta = times[a]; tb = times[0] + Length;
            }
            else { b = a + 1; ta = times[a]; tb = times[b]; }
        }
        float span = tb - ta;
        float u = span > 0 ? (time - ta) / span : 0f;

        if (Interpolation == ClipInterpolation.Linear)
        {
            int ra = a * jointCount, rb = b * jointCount;
            for (int j = 0; j < jointCount; j++) output[j] = values[ra + j] + (values[rb + j] - values[ra + j]) * u;
            into.RootOffset = Vector2.Lerp(roots[a], roots[b], u);
            return;
        }

        // Non-uniform Catmull-Rom: tangents from the neighbouring keys over their time distance.
        int p = a - 1, q = b + 1;
        float tp, tq;
        if (Loop)
        {
            if (p < 0) { p += keys; }
            if (q >= keys) { q -= keys; }
            tp = NeighbourTime(p, ta, before: true);
            tq = NeighbourTime(q, tb, before: false);
        }
        else
        {
            if (p < 0) { p = a; }
            if (q >= keys) { q = b; }
            tp = p == a ? ta : times[p];
            tq = q == b ? tb : times[q];
        }
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        float ma = tb - tp > 0 ? span / (tb - tp) : 0f; // tangent scale at a: (P_b - P_p)·span/(t_b - t_p)
        float mb = tq - ta > 0 ? span / (tq - ta) : 0f;
        int rp = p * jointCount, rA = a * jointCount, rB = b * jointCount, rq = q * jointCount;
        for (int j = 0; j < jointCount; j++)
        {
            float va = values[rA + j], vb = values[rB + j];
            float tanA = (vb - values[rp + j]) * ma;
            float tanB = (values[rq + j] - va) * mb;
            output[j] = h00 * va + h10 * tanA + h01 * vb + h11 * tanB;
        }
        var rootTanA = (roots[b] - roots[p]) * ma;
        var rootTanB = (roots[q] - roots[a]) * mb;
        into.RootOffset = h00 * roots[a] + h10 * rootTanA + h01 * roots[b] + h11 * rootTanB;
    }

    // The time of a looping clip's neighbour key, moved a cycle so it lies on the right side.
    private float NeighbourTime(int key, float reference, bool before)
    {
        float t = times[key];
        if (before) { while (t >= reference) t -= Length; }
        else { while (t <= reference) t += Length; }
        return t;
    }

    private void CopyKey(int key, Pose into)
    {
        values.AsSpan(key * jointCount, jointCount).CopyTo(into.Angles);
        into.RootOffset = roots[key];
    }

    private int FindSegment(float time)
    {
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
