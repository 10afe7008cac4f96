using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Randomness;

namespace Highbar.Engine.Tweening;

/// <summary>
/// Tween shortcuts for transforms. Each is tagged with the transform, so
/// <c>Tween.KillAll(sceneObject)</c> stops it, and each stops silently when the object is
/// destroyed. "By" forms move relative to where the transform is when the tween begins.
/// </summary>
public static class TransformTweens
{
    // ---- position -------------------------------------------------------------------------

    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Tween.To(transform, static t => t.Position, static (t, v) => t.Position = v, end, duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Tween.To(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, end, duration);

    public static Tween TweenPositionBy(this Transform transform, Vector3 delta, float duration) =>
        transform.TweenPosition(delta, duration).SetRelative();

    public static Tween TweenLocalPositionBy(this Transform transform, Vector3 delta, float duration) =>
        transform.TweenLocalPosition(delta, duration).SetRelative();

    public static Tween TweenPositionX(this Transform transform, float x, float duration) =>
        Tween.To(transform, static t => t.Position.X, static (t, v) => t.Position = t.Position with { X = v }, x, duration);

    public static Tween TweenPositionY(this Transform transform, float y, float duration) =>
        Tween.To(transform, static t => t.Position.Y, static (t, v) => t.Position = t.Position with { Y = v }, y, duration);

    public static Tween TweenPositionZ(this Transform transform, float z, float duration) =>
        Tween.To(transform, static t => t.Position.Z, static (t, v) => t.Position = t.Position with { Z = v }, z, duration);

    public static Tween TweenLocalPositionX(this Transform transform, float x, float duration) =>
        Tween.To(transform, static t => t.LocalPosition.X, static (t, v) => t.LocalPosition = t.LocalPosition with { X = v }, x, duration);

    public static Tween TweenLocalPositionY(this Transform transform, float y, float duration) =>
        Tween.To(transform, static t => t.LocalPosition.Y, static (t, v) => t.LocalPosition = t.LocalPosition with { Y = v }, y, duration);

    public static Tween TweenLocalPositionZ(this Transform transform, float z, float duration) =>
        Tween.To(transform, static t => t.LocalPosition.Z, static (t, v) => t.LocalPosition = t.LocalPosition with { Z = v }, z, duration);

    // ---- rotation -------------------------------------------------------------------------

    /// <summary>Turns to a world rotation along the shorter arc.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion end, float duration) =>
        Tween.To(transform, static t => t.Rotation, static (t, v) => t.Rotation = v, end, duration);

    /// <summary>Turns to world Euler angles (degrees) along the shorter arc.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenRotation(EulerAngles.ToQuaternion(eulerDegrees), duration);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Tween.To(transform, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, end, duration);

    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenLocalRotation(EulerAngles.ToQuaternion(eulerDegrees), duration);

    /// <summary>
    /// Turns by Euler degrees from the rotation at the start, about the transform's own axes
    /// (or the world's). Turns of a full circle or more go all the way round; with
    /// <see cref="LoopKind.Incremental"/> loops it keeps turning.
    /// </summary>
    public static Tween TweenRotateBy(this Transform transform, Vector3 eulerDegrees, float duration, bool inWorldSpace = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = TweenPool<RotateByTween>.Rent();
        t.transform = transform;
        t.subject = transform;
        t.inWorldSpace = inWorldSpace;
        t.Setup(eulerDegrees, false, default);
        t.target = transform;
        return Tween.Start(t, duration);
    }

    // ---- scale ----------------------------------------------------------------------------

    public static Tween TweenLocalScale(this Transform transform, Vector3 end, float duration) =>
        Tween.To(transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, end, duration);

    public static Tween TweenLocalScale(this Transform transform, float uniform, float duration) =>
        transform.TweenLocalScale(new Vector3(uniform), duration);

    public static Tween TweenLocalScaleBy(this Transform transform, Vector3 delta, float duration) =>
        transform.TweenLocalScale(delta, duration).SetRelative();

    public static Tween TweenLocalScaleX(this Transform transform, float x, float duration) =>
        Tween.To(transform, static t => t.LocalScale.X, static (t, v) => t.LocalScale = t.LocalScale with { X = v }, x, duration);

    public static Tween TweenLocalScaleY(this Transform transform, float y, float duration) =>
        Tween.To(transform, static t => t.LocalScale.Y, static (t, v) => t.LocalScale = t.LocalScale with { Y = v }, y, duration);

    public static Tween TweenLocalScaleZ(this Transform transform, float z, float duration) =>
        Tween.To(transform, static t => t.LocalScale.Z, static (t, v) => t.LocalScale = t.LocalScale with { Z = v }, z, duration);

    // ---- punch and shake ------------------------------------------------------------------

    /// <summary>Swings the local position out by <paramref name="punch"/> and back, with a few shrinking bounces.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration) =>
        transform.TweenLocalPositionBy(punch, duration).SetEase(Ease.Punch);

    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration) =>
        transform.TweenLocalScaleBy(punch, duration).SetEase(Ease.Punch);

    /// <summary>Swings the rotation by Euler degrees and back.</summary>
    public static Tween TweenPunchRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenRotateBy(eulerDegrees, duration).SetEase(Ease.Punch);

    /// <summary>
    /// Shakes the local position around where it is and settles back on it.
    /// <paramref name="vibrato"/> is swings per second, <paramref name="randomness"/> (0..180
    /// degrees) how much each swing strays from straight back and forth.
    /// </summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, duration, strength, vibrato, randomness, fadeOut, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);

    public static Tween TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, duration, strength, vibrato, randomness, fadeOut, static t => t.LocalScale, static (t, v) => t.LocalScale = v);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> Euler degrees per axis.</summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = RentShake(transform, strength, vibrato, randomness, fadeOut);
        t.getRotation = static tr => tr.LocalRotation;
        t.setRotation = static (tr, q) => tr.LocalRotation = q;
        return Tween.Start(t, duration).SetEase(Ease.Linear);
    }

    /// <summary>Shakes any vector property of any object; the accessors should be static lambdas.</summary>
    public static Tween Shake<TTarget>(TTarget target, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut,
        Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter) where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = RentShake(target, strength, vibrato, randomness, fadeOut);
        t.getVector = getter;
        t.setVector = setter;
        return Tween.Start(t, duration).SetEase(Ease.Linear);
    }

    private static ShakeTween<TTarget> RentShake<TTarget>(TTarget target, Vector3 strength, int vibrato, float randomness, bool fadeOut) where TTarget : class
    {
        var t = TweenPool<ShakeTween<TTarget>>.Rent();
        t.obj = target;
        t.subject = target;
        t.target = target;
        t.strength = strength;
        t.vibrato = Math.Max(1, vibrato);
        t.randomness = Math.Clamp(float.IsFinite(randomness) ? randomness : 0f, 0f, 180f);
        t.fadeOut = fadeOut;
        t.seed = Rng.NextUInt();
        return t;
    }
}
