/*
 * Checks EasingCurve.Evaluate against hand-worked values for the presets, for Hermite segments
 * between keys, for held segments and for curves with fewer than two keys. A Keyframe takes time
 * and value, optionally followed by its incoming and outgoing slopes.
 */
using Highbar.Engine.Tweening;

namespace Highbar.Engine.Tests.Tweening;

public class EasingCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void LinearPresetIsAStraightLine(float time, float expected) =>
        Assert.Equal(expected, EasingCurve.Linear().Evaluate(time), 5);

    /// <summary>
    /// At 0.25 the formula gives 3·0.0625 − 2·0.015625 = 0.15625, and 0.75 mirrors it as 1 −
    /// 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // 3s² − 2s³
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void EaseInOutPresetIsFlatAtBothEnds(float time, float expected) =>
        Assert.Equal(expected, EasingCurve.EaseInOut().Evaluate(time), 5);

    [Fact]
    public void PresetsSpanTheGivenPoints()
    {
        var curve = EasingCurve.Linear(2f, 10f, 4f, 20f);
        // Time 3 is halfway from 2 to 4, hence 15. Time 9 lies past the last key and keeps its
        // value of 20.
        Assert.Equal(15f, curve.Evaluate(3f), 5);
        Assert.Equal(10f, curve.Evaluate(0f));
        Assert.Equal(20f, curve.Evaluate(9f));
    }

    [Fact]
    public void HermiteSegmentFollowsTheTangents()
    {
        // Start slope 2, end slope 0 over one unit: h10 carries the start slope.
        var curve = new EasingCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        float s = 0.5f;
        // Start value and end slope are 0, so two Hermite terms drop out. At 0.5 this is 0.125·2 +
        // 0.5 = 0.75.
        float expected = (s * s * s - 2 * s * s + s) * 2f + (-2 * s * s * s + 3 * s * s);
        Assert.Equal(expected, curve.Evaluate(s), 5);
        // Slope near the start is about 2.
        Assert.Equal(2f, (curve.Evaluate(0.001f) - curve.Evaluate(0f)) / 0.001f, 1);
    }

    [Fact]
    public void KeysAreSortedAndPassedThroughExactly()
    {
        var curve = new EasingCurve(
            new Keyframe(1f, 0f),
            new Keyframe(0f, 0f),
            new Keyframe(0.5f, 3f, 1f, -1f));
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.Keys.Select(k => k.Time));
        // Compared without tolerance: a key's own time must give its exact value, whatever its
        // slopes are.
        Assert.Equal(3f, curve.Evaluate(0.5f));
        Assert.Equal(0f, curve.Evaluate(1f));
    }

    [Fact]
    public void InfiniteTangentHoldsTheValueUntilTheNextKey()
    {
        var curve = new EasingCurve(
            new Keyframe(0f, 1f, 0f, float.PositiveInfinity),
            new Keyframe(1f, 5f));
        // The segment becomes a step: still 1 just before the next key, then 5 on it.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void EmptyAndSingleKeyCurvesAreConstant()
    {
        // Without keys the result is 0; a single key gives its value at other times too.
        Assert.Equal(0f, new EasingCurve().Evaluate(0.3f));
        Assert.Equal(7f, new EasingCurve(new Keyframe(0.5f, 7f)).Evaluate(0.9f));
    }

    [Fact]
    public void EvaluatingAllocatesNothing()
    {
        var curve = new EasingCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 0.8f, 1f, 1f), new Keyframe(1f, 1f));
        // A first call before measuring keeps one-time costs out of the count.
        float sum = curve.Evaluate(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) sum += curve.Evaluate(i / 1000f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sum > 0f);
    }
}
