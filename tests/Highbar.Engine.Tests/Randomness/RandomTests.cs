/*
 * Checks the random generator and the Perlin noise by bounds, by statistics over many draws and by
 * replaying seeds. Most generator tests make their own instance with a fixed seed, so their
 * statistics come out the same on each run. The last generator test uses the process-wide Rng
 * instead and resets the engine around itself. The noise tests sample grids of coordinates and
 * compare fields built from equal and different seeds.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Randomness;

namespace Highbar.Engine.Tests.Randomness;

public class RandomTests
{
    /// <summary>
    /// Enough draws to make the tolerances below generous: ten even buckets expect 20,000 each with
    /// a standard deviation near 134, while the allowed error is 1,000.
    /// </summary>
    private const int Draws = 200_000;

    /// <summary>
    /// Reversed bounds (5, -5) must cover the same interval as ordered ones. With equal bounds (2,
    /// 2) the width is 0, so the reach check accepts nothing but exactly 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.3f, 0.3f)]
    [InlineData(0.4f, 0.5f)]
    [InlineData(5f, -5f)]
    [InlineData(2f, 2f)]
    public void FloatRangesStayInsideBothBounds(float a, float b)
    {
        var random = new RandomGenerator(7);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        // Starting at the opposite extremes makes the first draw replace both.
        float seenLo = float.MaxValue, seenHi = float.MinValue;
        for (int i = 0; i < Draws; i++)
        {
            float v = random.Range(a, b);
            Assert.InRange(v, lo, hi);
            seenLo = MathF.Min(seenLo, v);
            seenHi = MathF.Max(seenHi, v);
        }
        // The draws reach right out to both ends.
        Assert.True(seenLo - lo <= (hi - lo) * 1e-3f && hi - seenHi <= (hi - lo) * 1e-3f, $"{seenLo}..{seenHi}");
    }

    /// <summary>
    /// The range 0 to 1 leaves 0 as the only answer. The full int range is 4,294,967,295 wide, more
    /// than an int can hold, so it exercises the width arithmetic.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 4)]
    [InlineData(0, 1)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntegerRangesExcludeTheUpperBound(int min, int max)
    {
        var random = new RandomGenerator(11);
        for (int i = 0; i < Draws; i++) Assert.InRange(random.Range(min, max), min, max - 1);
    }

    [Fact]
    public void SmallIntegerRangesHitEveryValueEvenly()
    {
        var random = new RandomGenerator(3);
        var counts = new int[10];
        // A value outside 0 to 9 would also fail here, by indexing past the array.
        for (int i = 0; i < Draws; i++) counts[random.Range(0, 10)]++;
        foreach (int c in counts) Assert.InRange(c, Draws / 10 * 0.95, Draws / 10 * 1.05);
    }

    /// <summary>
    /// Unlike the float overload, integer bounds are not swapped: 5 to 2 gives 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void AnEmptyIntegerRangeGivesItsLowerBound(int min, int max) =>
        Assert.Equal(min, new RandomGenerator(1).Range(min, max));

    [Fact]
    public void ValueStaysInTheUnitInterval()
    {
        var random = new RandomGenerator(5);
        double sum = 0;
        for (int i = 0; i < Draws; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }
        // The mean should be 0.5 with a standard error of about 0.00065, so a margin of 0.01 is
        // some fifteen times wider than chance.
        Assert.InRange(sum / Draws, 0.49, 0.51);
    }

    [Fact]
    public void PointsInsideTheCircleAndSphereAreInsideAndSpreadOverTheArea()
    {
        var random = new RandomGenerator(9);
        double circleR2 = 0, sphereR2 = 0;
        for (int i = 0; i < Draws; i++)
        {
            var c = random.InsideUnitCircle();
            var s = random.InsideUnitSphere();
            Assert.True(c.LengthSquared() <= 1f);
            Assert.True(s.LengthSquared() <= 1f);
            // Scaling to unit length rounds in float, so the length is compared with a tolerance.
            Assert.InRange(random.OnUnitSphere().Length(), 0.9999f, 1.0001f);
            circleR2 += c.LengthSquared();
            sphereR2 += s.LengthSquared();
        }
        // Uniform over the area: mean r² is 1/2 in a disc and 3/5 in a ball.
        Assert.InRange(circleR2 / Draws, 0.49, 0.51);
        // Choosing the radius uniformly would crowd the middle, give a mean r² of 1/3 and fail
        // both checks.
        Assert.InRange(sphereR2 / Draws, 0.59, 0.61);
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        var a = new RandomGenerator(1234);
        var b = new RandomGenerator(1234);
        var c = new RandomGenerator(1235);
        // ToArray draws the numbers now; a lazy sequence would draw fresh ones each time it was
        // compared.
        var fromA = Enumerable.Range(0, 100).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(fromA, Enumerable.Range(0, 100).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(fromA, Enumerable.Range(0, 100).Select(_ => c.Range(0, 1000)));

        a.ReSeed(1234);
        Assert.Equal(fromA, Enumerable.Range(0, 100).Select(_ => a.Range(0, 1000)));
    }

    [Fact]
    public void AClockSeedIsReportedSoTheRunCanBeRepeated()
    {
        var random = new RandomGenerator(0);
        int seed = random.ReSeedFromClock();
        Assert.Equal(seed, random.Seed);
        var first = Enumerable.Range(0, 20).Select(_ => random.NextUInt()).ToArray();
        var again = new RandomGenerator(seed);
        // Raw 32-bit output is compared, so no mapping to a smaller range can hide a difference.
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => again.NextUInt()));
    }

    [Fact]
    public void TheSharedStreamStartsOverOnEngineReset()
    {
        // Other tests may already have drawn from the shared stream, so a reset gives a known
        // start.
        EngineRuntime.Reset();
        var first = Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 100)).ToArray();
        // Changes the seed as well as the position, so the next reset has to restore both.
        Rng.ReSeed(99);
        EngineRuntime.Reset();
        Assert.Equal(Rng.DefaultSeed, Rng.Seed);
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => Rng.Range(0, 100)));
        // Leaves the shared stream at its start for whatever test comes next.
        EngineRuntime.Reset();
    }
}

public class PerlinNoiseTests
{
    [Fact]
    public void NoiseStaysInTheUnitIntervalAndUsesMostOfIt()
    {
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 400; i++)
            for (int j = 0; j < 400; j++)
            {
                // The fractional steps walk about 55 by 45 cells at varying places inside them,
                // and the offset of -20 brings in negative coordinates.
                float v = Perlin.Noise(i * 0.137f - 20f, j * 0.113f + 3f);
                Assert.InRange(v, 0f, 1f);
                lo = MathF.Min(lo, v);
                hi = MathF.Max(hi, v);
            }
        Assert.True(lo < 0.2f && hi > 0.8f, $"range seen {lo}..{hi}");
    }

    /// <summary>
    /// Gradient noise has zero offset from its own corner at whole coordinates, so the raw value is
    /// 0, which maps to the middle of the unit interval.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(255f, 256f)]
    public void LatticePointsAreOneHalf(float x, float y) => Assert.Equal(0.5f, Perlin.Noise(x, y), 6);

    [Fact]
    public void NoiseIsSmoothAndRepeatable()
    {
        for (int i = 0; i < 1000; i++)
        {
            float x = i * 0.0731f, y = i * 0.0417f;
            float v = Perlin.Noise(x, y);
            Assert.Equal(v, Perlin.Noise(x, y));
            // Less than 0.01 over a step of 0.001 keeps the slope below about 10.
            Assert.True(MathF.Abs(Perlin.Noise(x + 0.001f, y) - v) < 0.01f);
        }
    }

    [Fact]
    public void SeededFieldsDifferFromEachOtherButRepeatThemselves()
    {
        var a = new PerlinNoise(1);
        var b = new PerlinNoise(2);
        Assert.Equal(a.Sample(1.3f, 2.7f), new PerlinNoise(1).Sample(1.3f, 2.7f));
        Assert.NotEqual(a.Sample(1.3f, 2.7f), b.Sample(1.3f, 2.7f));
    }
}
