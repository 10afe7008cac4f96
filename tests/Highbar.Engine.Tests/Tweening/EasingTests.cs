/*
 * Compares the engine's easing functions with reference formulas written here in double precision.
 * The test data comes from Enum.GetValues, so a new Ease value is tested without editing the
 * lists, and a count check fails until Reference has a formula for it. Sample points are compared
 * to four decimals, while the two ends must match exactly. Separate tests cover the optional shape
 * parameters and Interpolate.
 */
using Highbar.Engine.Tweening;

namespace Highbar.Engine.Tests.Tweening;

public class EasingTests
{
    // The reference forms are written the other common way round (1 − (1 − t)^n and so on),
    // so an algebra slip in the engine's forms shows up as a mismatch.
    private static readonly Dictionary<Ease, Func<double, double>> Reference = new()
    {
        [Ease.Linear] = t => t,
        [Ease.InQuad] = t => t * t,
        [Ease.OutQuad] = t => 1 - (1 - t) * (1 - t),
        [Ease.InOutQuad] = t => t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2,
        [Ease.InCubic] = t => t * t * t,
        [Ease.OutCubic] = t => 1 - Math.Pow(1 - t, 3),
        [Ease.InOutCubic] = t => t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2,
        [Ease.InQuart] = t => Math.Pow(t, 4),
        [Ease.OutQuart] = t => 1 - Math.Pow(1 - t, 4),
        [Ease.InOutQuart] = t => t < 0.5 ? 8 * Math.Pow(t, 4) : 1 - Math.Pow(-2 * t + 2, 4) / 2,
        [Ease.InQuint] = t => Math.Pow(t, 5),
        [Ease.OutQuint] = t => 1 - Math.Pow(1 - t, 5),
        [Ease.InOutQuint] = t => t < 0.5 ? 16 * Math.Pow(t, 5) : 1 - Math.Pow(-2 * t + 2, 5) / 2,
        [Ease.InSine] = t => 1 - Math.Cos(t * Math.PI / 2),
        [Ease.OutSine] = t => Math.Sin(t * Math.PI / 2),
        [Ease.InOutSine] = t => -(Math.Cos(Math.PI * t) - 1) / 2,
        [Ease.InExpo] = t => t == 0 ? 0 : Math.Pow(2, 10 * t - 10),
        [Ease.OutExpo] = t => t == 1 ? 1 : 1 - Math.Pow(2, -10 * t),
        [Ease.InOutExpo] = t => t == 0 ? 0 : t == 1 ? 1 : t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
        [Ease.InCirc] = t => 1 - Math.Sqrt(1 - t * t),
        [Ease.OutCirc] = t => Math.Sqrt(1 - Math.Pow(t - 1, 2)),
        [Ease.InOutCirc] = t => t < 0.5 ? (1 - Math.Sqrt(1 - Math.Pow(2 * t, 2))) / 2 : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2,
        [Ease.InBack] = t => 2.70158 * t * t * t - 1.70158 * t * t,
        [Ease.OutBack] = t => 1 + 2.70158 * Math.Pow(t - 1, 3) + 1.70158 * Math.Pow(t - 1, 2),
        [Ease.InOutBack] = t =>
        {
            const double c2 = 1.70158 * 1.525;
            // The halves meet at 0.5: there the second one gives (1·((c2 + 1)·(−1) + c2) + 2) / 2
            // = (−1 + 2) / 2 = 0.5.
            return t < 0.5
                ? Math.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                : (Math.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
        },
        [Ease.InElastic] = t => t == 0 ? 0 : t == 1 ? 1 : -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * (2 * Math.PI / 3)),
        [Ease.OutElastic] = t => t == 0 ? 0 : t == 1 ? 1 : Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * (2 * Math.PI / 3)) + 1,
        [Ease.InOutElastic] = t => t == 0 ? 0 : t == 1 ? 1 : t < 0.5
            ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * (2 * Math.PI / 4.5))) / 2
            : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * (2 * Math.PI / 4.5)) / 2 + 1,
        [Ease.InBounce] = t => 1 - OutBounce(1 - t),
        [Ease.OutBounce] = OutBounce,
        [Ease.InOutBounce] = t => t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
        [Ease.Punch] = t => t == 0 || t == 1 ? 0 : Math.Pow(2, -10 * t) * Math.Sin(t * 2 * Math.PI / 0.3),
        [Ease.Spring] = t => (Math.Sin(t * Math.PI * (0.2 + 2.5 * t * t * t)) * Math.Pow(1 - t, 2.2) + t) * (1 + 1.2 * (1 - t)),
    };

    /// <summary>
    /// Four parabolas joined where each reaches 1; since 2.75² is 7.5625, the first gets there at t
    /// = 1/2.75. The later ones shift t to their own lowest point, and the assignment inside the
    /// product works because C# evaluates left to right, so the second factor sees the shifted t.
    /// For 0.5 the shift gives about −0.0455, and the result is 0.015625 + 0.75 = 0.765625.
    /// </summary>
    private static double OutBounce(double t)
    {
        const double n = 7.5625, d = 2.75;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) return n * (t -= 1.5 / d) * t + 0.75;
        if (t < 2.5 / d) return n * (t -= 2.25 / d) * t + 0.9375;
        // At t = 1 the shifted t is 0.125/2.75, which adds 0.015625 to 0.984375 and ends on 1.
        return n * (t -= 2.625 / d) * t + 0.984375;
    }

    public static TheoryData<Ease, float> EveryEaseAtSamplePoints()
    {
        var data = new TheoryData<Ease, float>();
        // The points 0 and 1 reach the special cases at the ends, and 0.5 is where the two-part
        // formulas switch branches.
        foreach (var ease in Enum.GetValues<Ease>())
            foreach (float t in new[] { 0f, 0.25f, 0.5f, 0.8f, 1f })
                data.Add(ease, t);
        return data;
    }

    /// <summary>
    /// A missing formula shows up here as a plain count mismatch, not only as failed dictionary
    /// lookups in the theory.
    /// </summary>
    [Fact]
    public void EveryEaseHasAReferenceForm() =>
        Assert.Equal(Enum.GetValues<Ease>().Length, Reference.Count);

    [Theory]
    [MemberData(nameof(EveryEaseAtSamplePoints))]
    public void EaseMatchesItsFormula(Ease ease, float t)
    {
        double expected = Reference[ease](t);
        // Four decimals leave room for the gap between the engine's float result and the double
        // reference.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void EaseLandsExactlyOnItsEnds(Ease ease)
    {
        // No tolerance here, so rounding or an unfinished tail is not accepted: the bare InExpo
        // term, for example, is 2^−10, about 0.001, at time 0.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        // Punch swings around its start and comes back, so it ends on 0 where the others end on 1.
        Assert.Equal(ease == Ease.Punch ? 0f : 1f, Easing.Evaluate(ease, 1f));
    }

    public static TheoryData<Ease> EveryEase()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Fact]
    public void BackOvershootAndElasticPeriodCanBeChosen()
    {
        Assert.Equal(Easing.InBack(0.5f, 3f), Easing.Evaluate(Ease.InBack, 0.5f, 3f), 6);
        // Works out to 0.25 · (2 − 3) = −0.25, so the curve dips below its start.
        Assert.Equal(0.5f * 0.5f * (4f * 0.5f - 3f), Easing.InBack(0.5f, 3f), 6);
        // Overshoot 0 turns back into a plain cubic.
        Assert.Equal(Easing.InCubic(0.3f), Easing.InBack(0.3f, 0f), 6);
        // The reference formula has a period of 0.3, as 10t · 2π/3 equals 2πt/0.3; passing 0.6
        // must change the result.
        Assert.NotEqual(Easing.OutElastic(0.3f), Easing.Evaluate(Ease.OutElastic, 0.3f, 1f, 0.6f));
    }

    [Fact]
    public void InterpolateScalesTheEaseBetweenStartAndEnd()
    {
        // The ease scales the distance, 30 − 10 = 20, and is then added to the start value.
        Assert.Equal(10f + 20f * Easing.InOutSine(0.3f), Easing.Interpolate(Ease.InOutSine, 10f, 30f, 0.3f), 5);
        Assert.Equal(30f, Easing.Interpolate(Ease.OutExpo, 10f, 30f, 1f));
    }
}
