using Highbar.Engine.Randomness;

namespace ZelkGames;

/// <summary>
/// Once the level list has been played through, the repeatable levels come back in cycles. Each
/// cycle is a fixed shuffle, seeded by the cycle number, that keeps the first half of the
/// repeatable levels ahead of the second half.
/// </summary>
public static class RepeatCycle
{
    // A generator of its own: the shared stream stays as the run's seed left it, so a seeded run
    // repeats whatever level it reaches.
    private static readonly RandomGenerator generator = new(0);

    /// <summary>The levels that come back; every level when none is marked repeatable, so play never runs out.</summary>
    public static List<SceneField> Repeatable(IReadOnlyList<SceneField> levels)
    {
        var repeatable = new List<SceneField>(levels.Count);
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].canRepeat) repeatable.Add(levels[i]);
        if (repeatable.Count == 0) repeatable.AddRange(levels);
        return repeatable;
    }

    /// <summary>The level played <paramref name="levelsPastTheList"/> levels after the list ran out (0 for the first); null for no levels.</summary>
    public static SceneField? LevelAt(IReadOnlyList<SceneField> levels, int levelsPastTheList)
    {
        if (levels.Count == 0) return null;
        int j = Math.Max(0, levelsPastTheList);
        int count = Repeatable(levels).Count;
        return Order(levels, j / count)[j % count];
    }

    /// <summary>The repeatable levels in the order of the given cycle.</summary>
    public static List<SceneField> Order(IReadOnlyList<SceneField> levels, int cycle)
    {
        var order = Repeatable(levels);
        generator.ReSeed(cycle);
        int firstPart = order.Count / 2;
        Shuffle(order, 0, firstPart);
        Shuffle(order, firstPart, order.Count - firstPart);
        return order;
    }

    // Fisher–Yates over one part of the list.
    private static void Shuffle(List<SceneField> list, int start, int count)
    {
        for (int i = count; i > 1; i--)
        {
            int j = generator.Range(0, i);
            (list[start + j], list[start + i - 1]) = (list[start + i - 1], list[start + j]);
        }
    }
}
