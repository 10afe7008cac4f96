using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Tweening;

/// <summary>
/// The arithmetic a value tween needs for one value type. Static members, so tweens of
/// every type share one generic implementation without virtual calls or boxing.
/// </summary>
public interface ITweenMath<T>
{
    /// <summary>The value at blend factor t (not clamped: back and elastic eases go past the ends).</summary>
    static abstract T Blend(T start, T end, float t);

    /// <summary>value moved by delta (relative end values, incremental loops).</summary>
    static abstract T Offset(T value, T delta);

    /// <summary>The delta that takes from to to.</summary>
    static abstract T Difference(T from, T to);

    /// <summary>delta applied <paramref name="times"/> times.</summary>
    static abstract T Repeat(T delta, int times);
}

public readonly struct FloatMath : ITweenMath<float>
{
    public static float Blend(float start, float end, float t) => start + (end - start) * t;
    public static float Offset(float value, float delta) => value + delta;
    public static float Difference(float from, float to) => to - from;
    public static float Repeat(float delta, int times) => delta * times;
}

public readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Blend(Vector2 start, Vector2 end, float t) => start + (end - start) * t;
    public static Vector2 Offset(Vector2 value, Vector2 delta) => value + delta;
    public static Vector2 Difference(Vector2 from, Vector2 to) => to - from;
    public static Vector2 Repeat(Vector2 delta, int times) => delta * times;
}

public readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Blend(Vector3 start, Vector3 end, float t) => start + (end - start) * t;
    public static Vector3 Offset(Vector3 value, Vector3 delta) => value + delta;
    public static Vector3 Difference(Vector3 from, Vector3 to) => to - from;
    public static Vector3 Repeat(Vector3 delta, int times) => delta * times;
}

/// <summary>Rotations blend along the shorter arc; a delta is applied in the value's own frame.</summary>
public readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Blend(Quaternion start, Quaternion end, float t) => Quaternion.Normalize(Quaternion.Slerp(start, end, t));
    public static Quaternion Offset(Quaternion value, Quaternion delta) => Quaternion.Normalize(value * delta);
    public static Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Normalize(Quaternion.Inverse(from) * to);

    public static Quaternion Repeat(Quaternion delta, int times)
    {
        if (times == 0) return Quaternion.Identity;
        delta = Quaternion.Normalize(delta);
        float w = Math.Clamp(delta.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float len = axis.Length();
        if (len < 1e-7f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / len, angle * times);
    }
}

public readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Blend(Color start, Color end, float t) => Color.LerpUnclamped(start, end, t);
    public static Color Offset(Color value, Color delta) => value + delta;
    public static Color Difference(Color from, Color to) => to - from;
    public static Color Repeat(Color delta, int times) => delta * times;
}
