/*
 * Turns tween progress into a blend factor with stateless formulas. Evaluate picks the formula for
 * an Ease value after replacing NaN parameters with defaults, and Interpolate uses that factor to
 * blend two numbers. The formulas can also be called directly; the Back and Elastic ones have
 * short overloads that supply the same defaults. The elastic forms share ElasticShape for their
 * parameter rules, and InBounce and InOutBounce are built from OutBounce. Nothing is stored
 * between calls, so their order does not matter.
 */
namespace Highbar.Engine.Tweening;

/// <summary>
/// The classic easing equations as pure functions of progress t in 0..1. Every form returns
/// exactly 0 at t = 0 and exactly 1 at t = 1 (Punch returns 0 at both ends), so a tween
/// always lands on its end value. Values of t outside 0..1 are not clamped.
/// </summary>
public static class Easing
{
    /// <summary>
    /// With this value InBack dips to about -0.1 near t = 0.42, and OutBack peaks at about 1.1 near
    /// t = 0.58.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultElasticAmplitude = 1f;
    /// <summary>
    /// Measured in progress, not seconds: 0.3 means one swing takes 30% of the tween.
    /// </summary>
    public const float DefaultElasticPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>The blend factor of <paramref name="ease"/> at progress t.</summary>
    /// <param name="overshoot">Back: how far it pulls past the ends. Elastic: the amplitude. NaN for the default.</param>
    /// <param name="period">Elastic: the period of the swings. NaN for the default.</param>
    public static float Evaluate(Ease ease, float t, float overshoot = float.NaN, float period = float.NaN)
    {
        // One argument serves two families: passing 2 gives Back an overshoot of 2 and Elastic an
        // amplitude of 2. Only the chosen case reads its own variable.
        float s = float.IsNaN(overshoot) ? DefaultOvershoot : overshoot;
        float a = float.IsNaN(overshoot) ? DefaultElasticAmplitude : overshoot;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return InQuad(t);
            case Ease.OutQuad: return OutQuad(t);
            case Ease.InOutQuad: return InOutQuad(t);
            case Ease.InCubic: return InCubic(t);
            case Ease.OutCubic: return OutCubic(t);
            case Ease.InOutCubic: return InOutCubic(t);
            case Ease.InQuart: return InQuart(t);
            case Ease.OutQuart: return OutQuart(t);
            case Ease.InOutQuart: return InOutQuart(t);
            case Ease.InQuint: return InQuint(t);
            case Ease.OutQuint: return OutQuint(t);
            case Ease.InOutQuint: return InOutQuint(t);
            case Ease.InSine: return InSine(t);
            case Ease.OutSine: return OutSine(t);
            case Ease.InOutSine: return InOutSine(t);
            case Ease.InExpo: return InExpo(t);
            case Ease.OutExpo: return OutExpo(t);
            case Ease.InOutExpo: return InOutExpo(t);
            case Ease.InCirc: return InCirc(t);
            case Ease.OutCirc: return OutCirc(t);
            case Ease.InOutCirc: return InOutCirc(t);
            case Ease.InBack: return InBack(t, s);
            case Ease.OutBack: return OutBack(t, s);
            case Ease.InOutBack: return InOutBack(t, s);
            case Ease.InElastic: return InElastic(t, a, float.IsNaN(period) ? DefaultElasticPeriod : period);
            case Ease.OutElastic: return OutElastic(t, a, float.IsNaN(period) ? DefaultElasticPeriod : period);
            // InOutElastic runs its formula on progress stretched to -1..1, so a period of 0.45
            // there covers 0.225 of the tween. Keep this in step with the default in the short
            // overload.
            case Ease.InOutElastic: return InOutElastic(t, a, float.IsNaN(period) ? DefaultElasticPeriod * 1.5f : period);
            case Ease.InBounce: return InBounce(t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return InOutBounce(t);
            case Ease.Punch: return Punch(t);
            case Ease.Spring: return Spring(t);
            // An undefined enum value falls back to linear rather than throwing.
            default: return t;
        }
    }

    /// <summary>start + (end − start) · f(t).</summary>
    public static float Interpolate(Ease ease, float start, float end, float t) => start + (end - start) * Evaluate(ease, t);

    public static float Linear(float t) => t;

    public static float InQuad(float t) => t * t;
    public static float OutQuad(float t) => -t * (t - 2f);
    public static float InOutQuad(float t)
    {
        t *= 2f;
        if (t < 1f) return 0.5f * t * t;
        // Moves the second half from 1..2 to 0..1, where the mirrored parabola continues from 0.5.
        // For t = 0.75 this gives 0.5 and a result of 0.875.
        t -= 1f;
        return -0.5f * (t * (t - 2f) - 1f);
    }

    public static float InCubic(float t) => t * t * t;
    public static float OutCubic(float t)
    {
        // Shifts progress to -1..0, so the cube rises from -1 to 0 and adding 1 gives 0..1. At t =
        // 0.5 the result is 1 - 0.125 = 0.875.
        t -= 1f;
        return t * t * t + 1f;
    }
    public static float InOutCubic(float t)
    {
        t *= 2f;
        if (t < 1f) return 0.5f * t * t * t;
        t -= 2f;
        return 0.5f * (t * t * t + 2f);
    }

    public static float InQuart(float t) => t * t * t * t;
    public static float OutQuart(float t)
    {
        t -= 1f;
        // An even power loses the sign of the shifted t, so it is subtracted from 1; the cubic and
        // quintic forms add theirs instead.
        return -(t * t * t * t - 1f);
    }
    public static float InOutQuart(float t)
    {
        t *= 2f;
        if (t < 1f) return 0.5f * t * t * t * t;
        t -= 2f;
        return -0.5f * (t * t * t * t - 2f);
    }

    public static float InQuint(float t) => t * t * t * t * t;
    public static float OutQuint(float t)
    {
        t -= 1f;
        return t * t * t * t * t + 1f;
    }
    public static float InOutQuint(float t)
    {
        t *= 2f;
        if (t < 1f) return 0.5f * t * t * t * t * t;
        t -= 2f;
        return 0.5f * (t * t * t * t * t + 2f);
    }

    // cos(π/2) is not exactly 0 in floats; the ends are pinned so tweens land exactly.
    public static float InSine(float t) => t >= 1f ? 1f : 1f - MathF.Cos(t * HalfPi);
    public static float OutSine(float t) => t >= 1f ? 1f : MathF.Sin(t * HalfPi);
    public static float InOutSine(float t) => t >= 1f ? 1f : -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

    /// <summary>
    /// The formula alone gives 2^-10, about 0.001, at t = 0, so the start has to be pinned.
    /// </summary>
    public static float InExpo(float t) => t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, 10f * (t - 1f));
    /// <summary>
    /// Only the end needs pinning: at t = 0 the power is 1 and the result is already 0, while at t
    /// = 1 it would stop near 0.999.
    /// </summary>
    public static float OutExpo(float t) => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
    public static float InOutExpo(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        t *= 2f;
        if (t < 1f) return 0.5f * MathF.Pow(2f, 10f * (t - 1f));
        return 0.5f * (2f - MathF.Pow(2f, -10f * (t - 1f)));
    }

    /// <summary>
    /// Max keeps the square root's argument from going negative, so t = 1.1 gives 1 instead of NaN.
    /// </summary>
    public static float InCirc(float t) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
    public static float OutCirc(float t)
    {
        t -= 1f;
        return MathF.Sqrt(MathF.Max(0f, 1f - t * t));
    }
    public static float InOutCirc(float t)
    {
        t *= 2f;
        if (t < 1f) return -0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) - 1f);
        t -= 2f;
        return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) + 1f);
    }

    public static float InBack(float t) => InBack(t, DefaultOvershoot);
    public static float InBack(float t, float overshoot) => t * t * ((overshoot + 1f) * t - overshoot);
    public static float OutBack(float t) => OutBack(t, DefaultOvershoot);
    public static float OutBack(float t, float overshoot)
    {
        t -= 1f;
        return t * t * ((overshoot + 1f) * t + overshoot) + 1f;
    }
    public static float InOutBack(float t) => InOutBack(t, DefaultOvershoot);
    public static float InOutBack(float t, float overshoot)
    {
        // Each half is scaled by 0.5, which would also halve the dip. Raising the default
        // overshoot to about 2.595 keeps the dip near -0.1, as in InBack.
        float s = overshoot * 1.525f;
        t *= 2f;
        if (t < 1f) return 0.5f * (t * t * ((s + 1f) * t - s));
        t -= 2f;
        return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
    }

    public static float InElastic(float t) => InElastic(t, DefaultElasticAmplitude, DefaultElasticPeriod);
    public static float InElastic(float t, float amplitude, float period)
    {
        // Without this check the default shape would start at about -0.0005 instead of 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        ElasticShape(ref amplitude, ref period, out float s);
        t -= 1f;
        return -(amplitude * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / period));
    }
    public static float OutElastic(float t) => OutElastic(t, DefaultElasticAmplitude, DefaultElasticPeriod);
    public static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        ElasticShape(ref amplitude, ref period, out float s);
        return amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) + 1f;
    }
    public static float InOutElastic(float t) => InOutElastic(t, DefaultElasticAmplitude, DefaultElasticPeriod * 1.5f);
    public static float InOutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        ElasticShape(ref amplitude, ref period, out float s);
        // The halves meet at 0 here: the shift makes amplitude times sine equal -1 there, so both
        // branches give 0.5.
        t = t * 2f - 1f;
        if (t < 0f) return -0.5f * (amplitude * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / period));
        return amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) * 0.5f + 1f;
    }

    // An amplitude below 1 cannot reach the end value, so it is raised to 1 (the usual rule).
    private static void ElasticShape(ref float amplitude, ref float period, out float shift)
    {
        // The negated comparison also catches NaN, which a plain "period <= 0" would let through;
        // the amplitude test below works the same way.
        if (!(period > 0f)) period = DefaultElasticPeriod;
        if (!(amplitude >= 1f))
        {
            amplitude = 1f;
            shift = period / 4f;
        }
        else
        {
            // Picks the shift at which amplitude · sin(2π · shift / period) is 1, so the swing
            // meets the end value. Amplitude 2 with period 0.3 gives 0.3 / 12 = 0.025; amplitude 1
            // would give the quarter period used above.
            shift = period / TwoPi * MathF.Asin(1f / amplitude);
        }
    }

    /// <summary>
    /// Four parabolas that touch 1 where they join. Since n equals d squared, the first reaches 1
    /// at t = 1/d, and the later arcs have low points of 0.75, 0.9375 and 0.984375. Changing one
    /// constant breaks the joins.
    /// </summary>
    public static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        // Returns an exact 1 whatever the rounding of the last arc, which also makes InBounce
        // exactly 0 at t = 0.
        if (t >= 1f) return 1f;
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
    public static float InBounce(float t) => 1f - OutBounce(1f - t);
    public static float InOutBounce(float t) =>
        t < 0.5f ? InBounce(t * 2f) * 0.5f : OutBounce(t * 2f - 1f) * 0.5f + 0.5f;

    /// <summary>A decaying swing: 2^(−10t) · sin(2πt / 0.3), pinned to 0 at both ends.</summary>
    public static float Punch(float t)
    {
        // At t = 1 the sine is a third of the way through a swing, leaving about 0.0008, so the
        // end must be pinned. The first swing reaches about 0.59 near t = 0.075.
        if (t <= 0f || t >= 1f) return 0f;
        const float period = 0.3f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin(t * TwoPi / period);
    }

    /// <summary>(sin(πt(0.2 + 2.5t³)) · (1 − t)^2.2 + t) · (1 + 1.2(1 − t)).</summary>
    public static float Spring(float t)
    {
        // Must come before the power: past t = 1, u is negative and a fractional power of it is
        // NaN. Halfway through, the curve is already at about 1.05.
        if (t >= 1f) return 1f;
        float u = 1f - t;
        return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(u, 2.2f) + t) * (1f + 1.2f * u);
    }
}
