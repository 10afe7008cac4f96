using System.Diagnostics;
using System.Numerics;

namespace Highbar.Engine.Randomness;

/// <summary>
/// A seedable pseudo-random generator (xoshiro128**, seeded through splitmix64), so the same
/// seed gives the same numbers on every machine and every run. Not for cryptography.
/// </summary>
public sealed class RandomGenerator
{
    private uint s0, s1, s2, s3;

    public RandomGenerator(int seed) => ReSeed(seed);

    /// <summary>The seed the generator was last started from.</summary>
    public int Seed { get; private set; }

    public void ReSeed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed;
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1; // the all-zero state never leaves zero
    }

    /// <summary>Starts again from a seed taken from the clock, and returns it so the run can be repeated.</summary>
    public int ReSeedFromClock()
    {
        ulong x = (ulong)Stopwatch.GetTimestamp() ^ (ulong)DateTime.UtcNow.Ticks;
        int seed = (int)(uint)SplitMix(ref x);
        ReSeed(seed);
        return seed;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5u, 7) * 9u;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A double in [0, 1), for callers that need more than float precision.</summary>
    public double NextDouble() => (((ulong)NextUInt() << 21) ^ (NextUInt() >> 11)) * (1.0 / (1UL << 53));

    /// <summary>A float between min and max, both included (the bounds may come in either order).</summary>
    public float Range(float min, float max)
    {
        float v = Value;
        float r = min * (1f - v) + max * v;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return r < lo ? lo : r > hi ? hi : r;
    }

    /// <summary>An integer in [min, max): the upper bound is excluded; min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        uint range = (uint)((long)max - min);
        ulong m = (ulong)NextUInt() * range;
        uint low = (uint)m;
        if (low < range)
        {
            uint threshold = (0u - range) % range; // 2^32 mod range: the biased remainder to reject
            while (low < threshold)
            {
                m = (ulong)NextUInt() * range;
                low = (uint)m;
            }
        }
        return (int)((long)min + (long)(m >> 32));
    }

    /// <summary>A point inside or on the unit circle, uniform over its area.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A point inside or on the unit sphere, uniform over its volume.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A direction of length 1, uniform over the sphere.</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            float lengthSquared = p.LengthSquared();
            if (lengthSquared > 1e-6f) return p / MathF.Sqrt(lengthSquared);
        }
    }

    /// <summary>A direction of length 1 in the plane, uniform over the circle.</summary>
    public Vector2 OnUnitCircle()
    {
        float angle = Range(0f, MathF.PI * 2f);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }
}
