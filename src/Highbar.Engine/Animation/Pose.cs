using System.Numerics;

namespace Highbar.Engine.Animation;

/// <summary>
/// Joint angles in the play plane (radians about +x, one per bone of a skeleton; the root's is its
/// turn relative to the animation root) plus an offset of the root in the animation root's plane.
/// </summary>
public sealed class Pose
{
    private readonly float[] angles;

    public Pose(int jointCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(jointCount);
        angles = new float[jointCount];
    }

    public Pose(Skeleton skeleton) : this(skeleton.BoneCount) { }

    public int JointCount => angles.Length;

    /// <summary>(forward, up) of the root relative to where the skeleton puts it.</summary>
    public Vector2 RootOffset { get; set; }

    public Span<float> Angles => angles;

    public float this[int joint]
    {
        get => angles[joint];
        set => angles[joint] = value;
    }

    public void SetToRest()
    {
        Array.Clear(angles);
        RootOffset = default;
    }

    public void CopyFrom(Pose other)
    {
        CheckSize(other);
        other.angles.AsSpan().CopyTo(angles);
        RootOffset = other.RootOffset;
    }

    /// <summary>This pose becomes a + (b - a)·t. Either argument may be this pose.</summary>
    public void Lerp(Pose a, Pose b, float t)
    {
        CheckSize(a);
        CheckSize(b);
        var x = a.angles;
        var y = b.angles;
        for (int i = 0; i < angles.Length; i++) angles[i] = x[i] + (y[i] - x[i]) * t;
        RootOffset = Vector2.Lerp(a.RootOffset, b.RootOffset, t);
    }

    /// <summary>Adds w times another pose; blend trees sum their children this way.</summary>
    public void AddScaled(Pose other, float w)
    {
        CheckSize(other);
        var y = other.angles;
        for (int i = 0; i < angles.Length; i++) angles[i] += y[i] * w;
        RootOffset += other.RootOffset * w;
    }

    public void Scale(float w)
    {
        for (int i = 0; i < angles.Length; i++) angles[i] *= w;
        RootOffset *= w;
    }

    private void CheckSize(Pose other)
    {
        if (other.angles.Length != angles.Length) throw new ArgumentException("poses of different skeletons", nameof(other));
    }
}
