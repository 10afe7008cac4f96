/*
 * Checks the easing curves: their ends, their known values in between, and the forms that apply a
 * curve to floats and vectors. AllCurves feeds every member of the enum to the general tests, and
 * a separate table pins chosen curves to worked values. Evaluate is the base the other forms are
 * measured against, so a wrong curve shows up in the value table and a wrong scaling in the form
 * tests.
 */
using System.Numerics;
using ZelkGames;

namespace Highbar.Game.Tests.utilities;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added curve is tested without touching this list and must
    /// meet the same rules at its ends.
    /// </summary>
    public static TheoryData<EaseFunction> AllCurves()
    {
        var data = new TheoryData<EaseFunction>();
        foreach (var curve in Enum.GetValues<EaseFunction>()) data.Add(curve);
        return data;
    }

    /// <summary>
    /// An expo curve such as 2^(10t - 10) gives 2^-10 = 1/1024 at t = 0, not 0. The in-out curve
    /// halves that at both ends. Code that needs the exact end value has to set it itself after
    /// such a curve.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_0_and_ends_at_1_but_the_expo_curves_a_hair_away(EaseFunction curve)
    {
        // The expo curves have no special cases at the ends: 2^-10 short of them.
        float start = curve switch
        {
            EaseFunction.EaseInExpo => 1f / 1024f,
            EaseFunction.EaseInOutExpo => 0.5f / 1024f,
            _ => 0f,
        };
        float end = curve switch
        {
            EaseFunction.EaseOutExpo => 1f - 1f / 1024f,
            EaseFunction.EaseInOutExpo => 1f - 0.5f / 1024f,
            _ => 1f,
        };
        Assert.Equal(start, EaseFunctionHelper.Evaluate(curve, 0f), 6);
        Assert.Equal(end, EaseFunctionHelper.Evaluate(curve, 1f), 6);
    }

    /// <summary>
    /// With f as the curve's value at 0.3, going from 10 to 30 must give 10 + 20f. Z starts and
    /// ends at -5, so it must not move, and the Vector2 case includes a falling part.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllCurves))]
    public void The_three_argument_and_vector_forms_scale_the_curve(EaseFunction curve)
    {
        float f = EaseFunctionHelper.Evaluate(curve, 0.3f);
        Assert.Equal(10f + 20f * f, EaseFunctionHelper.Ease(curve, 10f, 30f, 0.3f), 4);
        var v = EaseFunctionHelper.Ease(curve, new Vector3(0, 10, -5), new Vector3(2, 30, -5), 0.3f);
        Assert.Equal(2f * f, v.X, 4);
        Assert.Equal(10f + 20f * f, v.Y, 4);
        Assert.Equal(-5f, v.Z, 4);
        var w = EaseFunctionHelper.Ease(curve, new Vector2(1, 1), new Vector2(3, -1), 0.3f);
        Assert.Equal(new Vector2(1 + 2 * f, 1 - 2 * f), w);
    }

    /// <summary>
    /// The values follow from the formulas: EaseOutQuart at 0.5 is 1 - 0.5^4 = 0.9375, and
    /// EaseOutExpo at 0.1 is 1 - 2^-1 = 0.5. The back curves leave the 0..1 range on purpose, down
    /// to -0.0877 and up to 1.0877, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(EaseFunction.EaseInSine, 0.5f, 0.2928932f)]
    [InlineData(EaseFunction.EaseOutSine, 0.5f, 0.7071068f)]
    [InlineData(EaseFunction.EaseInOutSine, 0.25f, 0.1464466f)]
    [InlineData(EaseFunction.EaseInOutSine, 0.5f, 0.5f)]
    [InlineData(EaseFunction.EaseOutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseFunction.EaseInOutQuart, 0.25f, 0.03125f)]
    [InlineData(EaseFunction.EaseInOutQuart, 0.75f, 0.96875f)]
    [InlineData(EaseFunction.EaseInQuint, 0.5f, 0.03125f)]
    [InlineData(EaseFunction.EaseOutExpo, 0.1f, 0.5f)]
    [InlineData(EaseFunction.EaseInBack, 0.5f, -0.0876975f)]
    [InlineData(EaseFunction.EaseOutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseFunction.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseFunction.Linear, 0.37f, 0.37f)]
    public void The_curves_the_game_uses(EaseFunction curve, float t, float expected) =>
        Assert.Equal(expected, EaseFunctionHelper.Evaluate(curve, t), 5);

    [Fact]
    public void The_named_forms_match_the_table()
    {
        Assert.Equal(3f, EaseFunctionHelper.EaseInOutSine(2f, 4f, 0.5f), 5);
        // The end falls short of 20 because of the expo curve: 10 + 10 * (1 - 1/1024) = 19.990234.
        Assert.Equal(19.990234f, EaseFunctionHelper.EaseOutExpo(10f, 20f, 1f), 4);
        Assert.Equal(EaseFunctionHelper.EaseInQuint(0.7f), EaseFunctionHelper.Evaluate(EaseFunction.EaseInQuint, 0.7f));
    }

    [Fact]
    public void Punch_starts_and_ends_at_rest_and_swings_by_the_amplitude()
    {
        Assert.Equal(0f, EaseFunctionHelper.Punch(2f, 0f));
        Assert.Equal(0f, EaseFunctionHelper.Punch(2f, 1f));
        float peak = 0f;
        // Samples the swing in steps of 0.01 and keeps the largest distance from rest on either
        // side. It must reach at least half the amplitude of 2 and never pass it.
        for (float t = 0.01f; t < 1f; t += 0.01f) peak = MathF.Max(peak, MathF.Abs(EaseFunctionHelper.Punch(2f, t)));
        Assert.InRange(peak, 1f, 2f);
    }
}
