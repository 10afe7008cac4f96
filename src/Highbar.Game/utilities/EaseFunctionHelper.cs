/*
 * Shapes the progress of an animation: a curve takes t, normally 0..1, and returns the share of
 * the way covered. The one-argument functions hold the formulas, and the overloads with start and
 * end scale their result onto a range. When the curve is chosen as data, Ease calls Evaluate,
 * which maps the enum value to its function, and then scales in the same way. Nothing here keeps
 * state, so the caller advances t, and apart from Spring the curves do not clamp it.
 */
using System.Numerics;

namespace ZelkGames;

/// <summary>The curves of <see cref="EaseFunctionHelper"/>, for picking one by name.</summary>
public enum EaseFunction
{
    /// <summary>
    /// Evaluate has one arm per member, so a new member needs an arm there or it throws. The
    /// numeric values follow the order, so inserting a member shifts those after it.
    /// </summary>
    Linear,
    Spring,
    EaseInQuad,
    EaseOutQuad,
    EaseInOutQuad,
    EaseInCubic,
    EaseOutCubic,
    EaseInOutCubic,
    EaseInQuart,
    EaseOutQuart,
    EaseInOutQuart,
    EaseInQuint,
    EaseOutQuint,
    EaseInOutQuint,
    EaseInSine,
    EaseOutSine,
    EaseInOutSine,
    EaseInExpo,
    EaseOutExpo,
    EaseInOutExpo,
    EaseInCirc,
    EaseOutCirc,
    EaseInOutCirc,
    EaseInBounce,
    EaseOutBounce,
    EaseInOutBounce,
    /// <summary>
    /// Back and Elastic curves, like Spring, leave 0..1 on the way; the Bounce curves stay inside
    /// it.
    /// </summary>
    EaseInBack,
    EaseOutBack,
    EaseInOutBack,
    EaseInElastic,
    EaseOutElastic,
    EaseInOutElastic,
}

/// <summary>
/// The classic easing curves for hand-written animations: each as f(t) on t in 0..1 and as
/// start + (end − start)·f(t). The expo curves have no special cases at the ends:
/// EaseOutExpo stops 2^-10 short of 1, EaseInExpo starts 2^-10 above 0.
/// </summary>
public static class EaseFunctionHelper
{
    /// <summary>
    /// Sets how far the Back curves swing out: with this value EaseInBack dips to about -0.1 near t
    /// = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    public static float Linear(float t) => t;

    public static float Spring(float t)
    {
        // Above 1 the power below would have a negative base and a fractional exponent, giving
        // NaN.
        t = Math.Clamp(t, 0f, 1f);
        // The sine term fades out as t nears 1, so the curve ends on 1 after passing it: t = 0.5
        // already gives about 1.05.
        return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
    }

    public static float EaseInQuad(float t) => t * t;

    /// <summary>
    /// Equals 1 - (1 - t)², so 0.5 gives 0.75.
    /// </summary>
    public static float EaseOutQuad(float t) => -t * (t - 2f);

    public static float EaseInOutQuad(float t)
    {
        // The InOut curves double t so that each half of the time runs a full curve at half
        // height; 0.25 becomes 0.5 and gives 0.125.
        t *= 2f;
        if (t < 1f) return 0.5f * t * t;
        t--;
        // Here t is 0..1 again and the result runs from 0.5 to 1: an input of 0.75 gives 0.875.
        return -0.5f * (t * (t - 2f) - 1f);
    }

    public static float EaseInCubic(float t) => t * t * t;

    public static float EaseOutCubic(float t)
    {
        // Shifts t to -1..0, where the cube is negative and climbs to 0; adding 1 makes it end on
        // 1. An input of 0.5 gives 0.875.
        t--;
        return t * t * t + 1f;
    }

    public static float EaseInOutCubic(float t)
    {
        t *= 2f;
        if (t < 1f) return 0.5f * t * t * t;
        // The second half becomes -1..0, so 0.75 turns into -0.5 and gives 0.9375.
        t -= 2f;
        return 0.5f * (t * t * t + 2f);
    }

    public static float EaseInQuart(float t) => t * t * t * t;

    public static float EaseOutQuart(float t)
    {
        t--;
        // An even power loses the sign of t, so it is subtracted from 1 where the cubic form adds:
        // 0.5 gives 0.9375.
        return -(t * t * t * t - 1f);
    }

    public static float EaseInOutQuart(float t)
    {
        t *= 2f;
        if (t < 1f) return 0.5f * t * t * t * t;
        t -= 2f;
        // Negated for the same even power; both halves meet at 0.5.
        return -0.5f * (t * t * t * t - 2f);
    }

    public static float EaseInQuint(float t) => t * t * t * t * t;

    public static float EaseOutQuint(float t)
    {
        t--;
        // An odd power keeps the sign, so this adds 1 as the cubic does: 0.5 gives 0.96875.
        return t * t * t * t * t + 1f;
    }

    public static float EaseInOutQuint(float t)
    {
        t *= 2f;
        if (t < 1f) return 0.5f * t * t * t * t * t;
        t -= 2f;
        return 0.5f * (t * t * t * t * t + 2f);
    }

    /// <summary>
    /// A quarter of a cosine wave, turned over to rise from 0; 0.5 gives about 0.29.
    /// </summary>
    public static float EaseInSine(float t) => 1f - MathF.Cos(t * (MathF.PI * 0.5f));

    public static float EaseOutSine(float t) => MathF.Sin(t * (MathF.PI * 0.5f));

    /// <summary>
    /// Half a cosine wave, flat at both ends, so no branch is needed; 0.25 gives about 0.15.
    /// </summary>
    public static float EaseInOutSine(float t) => -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

    /// <summary>
    /// Doubles with every 0.1 of t; halfway it has reached only 2^-5, about 0.03.
    /// </summary>
    public static float EaseInExpo(float t) => MathF.Pow(2f, 10f * (t - 1f));

    /// <summary>
    /// The distance left halves with every 0.1 of t.
    /// </summary>
    public static float EaseOutExpo(float t) => 1f - MathF.Pow(2f, -10f * t);

    public static float EaseInOutExpo(float t)
    {
        t *= 2f;
        // Starts at 2^-11, about 0.0005, and the other half ends as far short of 1; they meet at
        // 0.5.
        if (t < 1f) return 0.5f * MathF.Pow(2f, 10f * (t - 1f));
        t--;
        return 0.5f * (-MathF.Pow(2f, -10f * t) + 2f);
    }

    /// <summary>
    /// A quarter circle: 0.6 gives 0.2. Above 1 the root is of a negative number and the result is
    /// NaN, so t must not overshoot.
    /// </summary>
    public static float EaseInCirc(float t) => -(MathF.Sqrt(1f - t * t) - 1f);

    public static float EaseOutCirc(float t)
    {
        t--;
        return MathF.Sqrt(1f - t * t);
    }

    public static float EaseInOutCirc(float t)
    {
        // Inputs of 0.3 and 0.7 give 0.1 and 0.9; t below -0.5 or above 1.5 gives NaN.
        t *= 2f;
        if (t < 1f) return -0.5f * (MathF.Sqrt(1f - t * t) - 1f);
        t -= 2f;
        return 0.5f * (MathF.Sqrt(1f - t * t) + 1f);
    }

    /// <summary>
    /// EaseOutBounce with time and value both reversed, so the bounce constants live in one place.
    /// </summary>
    public static float EaseInBounce(float t) => 1f - EaseOutBounce(1f - t);

    public static float EaseOutBounce(float t)
    {
        // The first of four parabolas with the same steepness. As 2.75² is 7.5625, it reaches 1 at
        // t = 1/2.75, the first impact.
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f)
        {
            // Centres t on the low point of this bounce, 0.75; at either edge the square adds
            // 0.25, so the pieces join at 1.
            t -= 1.5f / 2.75f;
            return 7.5625f * t * t + 0.75f;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return 7.5625f * t * t + 0.9375f;
        }
        // The last and smallest bounce dips to 0.984375 and is back at 1 when t is 1.
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }

    public static float EaseInOutBounce(float t)
    {
        // Each half is squeezed into half the time and half the height; an input of 0.25 gives
        // about 0.117.
        if (t < 0.5f) return EaseInBounce(t * 2f) * 0.5f;
        return EaseOutBounce(t * 2f - 1f) * 0.5f + 0.5f;
    }

    /// <summary>
    /// Negative until t passes about 0.63, so the value backs away before it moves forward.
    /// </summary>
    public static float EaseInBack(float t) => t * t * ((BackOvershoot + 1f) * t - BackOvershoot);

    public static float EaseOutBack(float t)
    {
        // EaseInBack mirrored: it peaks at about 1.1 near t = 0.58 and settles on 1.
        t--;
        return t * t * ((BackOvershoot + 1f) * t + BackOvershoot) + 1f;
    }

    public static float EaseInOutBack(float t)
    {
        // Each half is drawn at half height, so the overshoot is enlarged to keep the swing at
        // about 0.1 beyond each end.
        float s = BackOvershoot * 1.525f;
        t *= 2f;
        if (t < 1f) return 0.5f * (t * t * ((s + 1f) * t - s));
        t -= 2f;
        return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
    }

    public static float EaseInElastic(float t)
    {
        // The formula would give about -0.0005 at 0, so the ends are returned exactly.
        if (t == 0f) return 0f;
        if (t == 1f) return 1f;
        // A shift of a quarter period puts the sine at -1 when the shifted t is 0, which makes the
        // curve arrive at 1.
        const float period = 0.3f, shift = period / 4f;
        t--;
        return -(MathF.Pow(2f, 10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI) / period));
    }

    public static float EaseOutElastic(float t)
    {
        if (t == 0f) return 0f;
        if (t == 1f) return 1f;
        const float period = 0.3f, shift = period / 4f;
        // The swing starts at -1, cancelling the added 1, then decays: t = 0.15 gives about 1.35,
        // the first overshoot.
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI) / period) + 1f;
    }

    public static float EaseInOutElastic(float t)
    {
        if (t == 0f) return 0f;
        if (t == 1f) return 1f;
        const float period = 0.3f * 1.5f, shift = period / 4f;
        // Maps t to -1..1: the swing grows up to the middle and dies away after it, and both
        // branches give 0.5 at 0.
        t = t * 2f - 1f;
        if (t < 0f) return -0.5f * (MathF.Pow(2f, 10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI) / period));
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI) / period) * 0.5f + 1f;
    }

    /// <summary>A shake that starts and ends at 0 and dies away, scaled by the amplitude.</summary>
    public static float Punch(float amplitude, float t)
    {
        // At t = 1 the sine is not at a zero crossing, so without this test a small offset would
        // remain.
        if (t == 0f || t == 1f) return 0f;
        const float period = 0.3f;
        // The decay is already at work at the first peak, so it reaches only about 0.59 of the
        // amplitude, near t = 0.075; the swing back is about 0.21.
        return amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin(t * (2f * MathF.PI) / period);
    }

    /// <summary>
    /// Unlike Helper.Lerp, these overloads let t outside 0..1 run past the ends. The end may lie
    /// below the start: 20 to 10 at 0.5 gives 15.
    /// </summary>
    public static float Linear(float start, float end, float t) => (end - start) * Linear(t) + start;
    public static float Spring(float start, float end, float t) => (end - start) * Spring(t) + start;
    public static float EaseInQuad(float start, float end, float t) => (end - start) * EaseInQuad(t) + start;
    public static float EaseOutQuad(float start, float end, float t) => (end - start) * EaseOutQuad(t) + start;
    public static float EaseInOutQuad(float start, float end, float t) => (end - start) * EaseInOutQuad(t) + start;
    public static float EaseInCubic(float start, float end, float t) => (end - start) * EaseInCubic(t) + start;
    public static float EaseOutCubic(float start, float end, float t) => (end - start) * EaseOutCubic(t) + start;
    public static float EaseInOutCubic(float start, float end, float t) => (end - start) * EaseInOutCubic(t) + start;
    public static float EaseInQuart(float start, float end, float t) => (end - start) * EaseInQuart(t) + start;
    public static float EaseOutQuart(float start, float end, float t) => (end - start) * EaseOutQuart(t) + start;
    public static float EaseInOutQuart(float start, float end, float t) => (end - start) * EaseInOutQuart(t) + start;
    public static float EaseInQuint(float start, float end, float t) => (end - start) * EaseInQuint(t) + start;
    public static float EaseOutQuint(float start, float end, float t) => (end - start) * EaseOutQuint(t) + start;
    public static float EaseInOutQuint(float start, float end, float t) => (end - start) * EaseInOutQuint(t) + start;
    public static float EaseInSine(float start, float end, float t) => (end - start) * EaseInSine(t) + start;
    public static float EaseOutSine(float start, float end, float t) => (end - start) * EaseOutSine(t) + start;
    public static float EaseInOutSine(float start, float end, float t) => (end - start) * EaseInOutSine(t) + start;
    public static float EaseInExpo(float start, float end, float t) => (end - start) * EaseInExpo(t) + start;
    public static float EaseOutExpo(float start, float end, float t) => (end - start) * EaseOutExpo(t) + start;
    public static float EaseInOutExpo(float start, float end, float t) => (end - start) * EaseInOutExpo(t) + start;
    public static float EaseInCirc(float start, float end, float t) => (end - start) * EaseInCirc(t) + start;
    public static float EaseOutCirc(float start, float end, float t) => (end - start) * EaseOutCirc(t) + start;
    public static float EaseInOutCirc(float start, float end, float t) => (end - start) * EaseInOutCirc(t) + start;
    public static float EaseInBounce(float start, float end, float t) => (end - start) * EaseInBounce(t) + start;
    public static float EaseOutBounce(float start, float end, float t) => (end - start) * EaseOutBounce(t) + start;
    public static float EaseInOutBounce(float start, float end, float t) => (end - start) * EaseInOutBounce(t) + start;
    /// <summary>
    /// Can leave the range between start and end: from 0 to 100 this first falls to about -10.
    /// </summary>
    public static float EaseInBack(float start, float end, float t) => (end - start) * EaseInBack(t) + start;
    public static float EaseOutBack(float start, float end, float t) => (end - start) * EaseOutBack(t) + start;
    public static float EaseInOutBack(float start, float end, float t) => (end - start) * EaseInOutBack(t) + start;
    public static float EaseInElastic(float start, float end, float t) => (end - start) * EaseInElastic(t) + start;
    public static float EaseOutElastic(float start, float end, float t) => (end - start) * EaseOutElastic(t) + start;
    public static float EaseInOutElastic(float start, float end, float t) => (end - start) * EaseInOutElastic(t) + start;

    /// <summary>The named curve at t.</summary>
    public static float Evaluate(EaseFunction curve, float t) => curve switch
    {
        EaseFunction.Linear => Linear(t),
        EaseFunction.Spring => Spring(t),
        EaseFunction.EaseInQuad => EaseInQuad(t),
        EaseFunction.EaseOutQuad => EaseOutQuad(t),
        EaseFunction.EaseInOutQuad => EaseInOutQuad(t),
        EaseFunction.EaseInCubic => EaseInCubic(t),
        EaseFunction.EaseOutCubic => EaseOutCubic(t),
        EaseFunction.EaseInOutCubic => EaseInOutCubic(t),
        EaseFunction.EaseInQuart => EaseInQuart(t),
        EaseFunction.EaseOutQuart => EaseOutQuart(t),
        EaseFunction.EaseInOutQuart => EaseInOutQuart(t),
        EaseFunction.EaseInQuint => EaseInQuint(t),
        EaseFunction.EaseOutQuint => EaseOutQuint(t),
        EaseFunction.EaseInOutQuint => EaseInOutQuint(t),
        EaseFunction.EaseInSine => EaseInSine(t),
        EaseFunction.EaseOutSine => EaseOutSine(t),
        EaseFunction.EaseInOutSine => EaseInOutSine(t),
        EaseFunction.EaseInExpo => EaseInExpo(t),
        EaseFunction.EaseOutExpo => EaseOutExpo(t),
        EaseFunction.EaseInOutExpo => EaseInOutExpo(t),
        EaseFunction.EaseInCirc => EaseInCirc(t),
        EaseFunction.EaseOutCirc => EaseOutCirc(t),
        EaseFunction.EaseInOutCirc => EaseInOutCirc(t),
        EaseFunction.EaseInBounce => EaseInBounce(t),
        EaseFunction.EaseOutBounce => EaseOutBounce(t),
        EaseFunction.EaseInOutBounce => EaseInOutBounce(t),
        EaseFunction.EaseInBack => EaseInBack(t),
        EaseFunction.EaseOutBack => EaseOutBack(t),
        EaseFunction.EaseInOutBack => EaseInOutBack(t),
        EaseFunction.EaseInElastic => EaseInElastic(t),
        EaseFunction.EaseOutElastic => EaseOutElastic(t),
        EaseFunction.EaseInOutElastic => EaseInOutElastic(t),
        _ => throw new ArgumentOutOfRangeException(nameof(curve), curve, null),
    };

    /// <summary>
    /// Gives the same result as the chosen curve's own start and end overload; a value outside the
    /// enum throws in Evaluate.
    /// </summary>
    public static float Ease(EaseFunction curve, float start, float end, float t) => (end - start) * Evaluate(curve, t) + start;

    /// <summary>Per component: every component follows the same curve.</summary>
    public static Vector2 Ease(EaseFunction curve, Vector2 start, Vector2 end, float t) => (end - start) * Evaluate(curve, t) + start;

    /// <summary>
    /// One curve value scales the whole difference, so the point stays on the straight line through
    /// start and end, even when a Back or Elastic curve carries it beyond them.
    /// </summary>
    public static Vector3 Ease(EaseFunction curve, Vector3 start, Vector3 end, float t) => (end - start) * Evaluate(curve, t) + start;
}
