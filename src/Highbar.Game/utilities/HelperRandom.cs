using System.Numerics;
using Highbar.Engine.Randomness;

namespace ZelkGames;

/// <summary>Weighted picks and random points.</summary>
public static partial class Helper
{
    /// <summary>A weighted pick among the elements whose priority is above 0; such an element is never returned.</summary>
    public static T? GetPriorityRandom<T>(IList<T>? list, Func<T, int> priority)
    {
        if (list is null) return default;
        var eligible = new List<T>(list.Count);
        for (int i = 0; i < list.Count; i++)
            if (priority(list[i]) > 0) eligible.Add(list[i]);
        return eligible.GetRandomPriority(priority);
    }

    /// <summary>
    /// An index drawn by weight: r uniform in 0..sum (both included), then the first index whose
    /// running total reaches r. So a leading weight of 0 can still be picked when r is 0. −1 for no weights.
    /// </summary>
    public static int GetPriorityRandomIndex(int[]? weights)
    {
        if (weights is null || weights.Length == 0) return -1;
        int r = Rng.Range(0, Sum(weights) + 1);
        int running = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            running += weights[i];
            if (running >= r) return i;
        }
        return -1;
    }

    /// <summary>A value between min and max, uniform in the blend parameter.</summary>
    public static ulong Random(ulong min, ulong max) => Lerp(min, max, Rng.Value);

    /// <summary>A point in the horizontal plane at a uniform radius 0..1 (not uniform over the area) in a uniform direction.</summary>
    public static Vector3 RandomInsideXZCircle()
    {
        float radius = Rng.Value;
        float radians = Rng.Range(0f, 360f) * Deg2Rad;
        return new Vector3(MathF.Sin(radians) * radius, 0f, MathF.Cos(radians) * radius);
    }

    /// <summary>A random unit vector in the plane.</summary>
    public static Vector2 RandomOnUnitCircle()
    {
        while (true)
        {
            var p = Rng.InsideUnitCircle;
            float length = p.Length();
            // A zero draw has no direction: draw again (normalising it would give NaN).
            if (length > 1e-6f)
            {
                var unit = p / length;
                if (unit.LengthSquared() >= 0.5f) return unit;
            }
        }
    }
}
