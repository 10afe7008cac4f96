using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Tweening;

/// <summary>
/// Turns a transform by Euler degrees relative to the rotation it had when the tween began.
/// The angle is tweened, not the rotation, so a turn of 360° or more really goes round, and
/// incremental loops keep turning the same way for ever.
/// </summary>
internal sealed class RotateByTween : ValueTween<Vector3, Vector3Math>
{
    internal Transform? transform;
    internal bool inWorldSpace;
    private Quaternion baseRotation = Quaternion.Identity;

    protected override void OnStartup()
    {
        if (transform is not null) baseRotation = inWorldSpace ? transform.Rotation : transform.LocalRotation;
        base.OnStartup();
    }

    protected override Vector3 Read() => Vector3.Zero;

    protected override void Write(Vector3 value)
    {
        if (transform is null) return;
        var turn = TurnOf(value);
        if (inWorldSpace) transform.Rotation = Quaternion.Normalize(turn * baseRotation);
        else transform.LocalRotation = Quaternion.Normalize(baseRotation * turn);
    }

    /// <summary>
    /// The Euler turn as a quaternion. A turn about y alone (a spinning pickup) is one axis-angle,
    /// not three multiplied, with the same bits: the two identity factors leave +0 in x and z and
    /// turn a −0 in y into +0.
    /// </summary>
    internal static Quaternion TurnOf(Vector3 degrees)
    {
        if (BitConverter.SingleToInt32Bits(degrees.X) != 0 || BitConverter.SingleToInt32Bits(degrees.Z) != 0 || !float.IsFinite(degrees.Y))
            return EulerAngles.ToQuaternion(degrees);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * (MathF.PI / 180f));
        return new Quaternion(0f, q.Y + 0f, 0f, q.W);
    }

    internal override void Recycle()
    {
        ResetValues();
        transform = null;
        inWorldSpace = false;
        baseRotation = Quaternion.Identity;
        TweenPool<RotateByTween>.Return(this);
    }
}

/// <summary>
/// Shakes a vector property (or a rotation, in Euler degrees) around the value it had when
/// the tween began and comes back to it at the end. The shake visits one random point per
/// vibration: each axis swings to the opposite side every time, by up to its strength,
/// turned aside by up to <see cref="randomness"/> degrees, and fading towards the end when asked.
/// </summary>
internal sealed class ShakeTween<TTarget> : TweenCore where TTarget : class
{
    internal TTarget? obj;
    internal Func<TTarget, Vector3>? getVector;
    internal Action<TTarget, Vector3>? setVector;
    internal Func<TTarget, Quaternion>? getRotation;
    internal Action<TTarget, Quaternion>? setRotation;
    internal Vector3 strength;
    internal int vibrato;
    internal float randomness;
    internal bool fadeOut;
    internal uint seed;

    private Vector3 baseVector;
    private Quaternion baseRotation = Quaternion.Identity;

    protected override void OnStartup()
    {
        if (obj is null) return;
        if (getVector is not null) baseVector = getVector(obj);
        if (getRotation is not null) baseRotation = getRotation(obj);
    }

    protected override void Render(float local, int loopIndex)
    {
        if (obj is null) return;
        var offset = OffsetAt(EasedProgress(local, loopIndex));
        if (setVector is not null) setVector(obj, baseVector + offset);
        else if (setRotation is not null) setRotation(obj, Quaternion.Normalize(baseRotation * EulerAngles.ToQuaternion(offset)));
    }

    private int PointCount => Math.Max(2, (int)MathF.Round(vibrato * duration));

    internal Vector3 OffsetAt(float progress)
    {
        int n = PointCount;
        float x = Math.Clamp(progress, 0f, 1f) * n;
        int k = (int)MathF.Floor(x);
        if (k >= n) return Vector3.Zero;
        return Vector3.Lerp(Point(k, n), Point(k + 1, n), x - k);
    }

    // Points are a pure function of (seed, index), so a rewound shake replays the same path.
    private Vector3 Point(int k, int n)
    {
        if (k <= 0 || k >= n) return Vector3.Zero;
        float decay = fadeOut ? (n - k) / (float)n : 1f;
        float side = (k & 1) == 1 ? 1f : -1f;
        float r = randomness * (MathF.PI / 180f);
        return new Vector3(
            strength.X * decay * side * MathF.Cos(Jitter(k, 0) * r),
            strength.Y * decay * side * MathF.Cos(Jitter(k, 1) * r),
            strength.Z * decay * side * MathF.Cos(Jitter(k, 2) * r));
    }

    private float Jitter(int k, int axis)
    {
        uint h = seed ^ ((uint)k * 0x9E3779B1u) ^ ((uint)(axis + 1) * 0x85EBCA77u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h / (float)uint.MaxValue * 2f - 1f;
    }

    internal override void Recycle()
    {
        ResetCore();
        obj = null;
        getVector = null;
        setVector = null;
        getRotation = null;
        setRotation = null;
        strength = Vector3.Zero;
        vibrato = 0;
        randomness = 0f;
        fadeOut = false;
        seed = 0;
        baseVector = Vector3.Zero;
        baseRotation = Quaternion.Identity;
        TweenPool<ShakeTween<TTarget>>.Return(this);
    }
}
