using Highbar.Engine.Randomness;

namespace ZelkGames;

/// <summary>Random choices from lists, all drawn from the game's one random stream.</summary>
public static partial class ZelkExtensionMethods
{
    /// <summary>A uniformly chosen element; the empty value for an empty list.</summary>
    public static T? GetRandom<T>(this IList<T>? list) => GetRandom(list, null, 10);

    /// <summary>A uniform pick among the elements the predicate accepts (all when none is given). Trials are not used.</summary>
    public static T? GetRandom<T>(this IList<T>? list, Func<T, bool>? predicate, int trials)
    {
        if (list is null || list.Count == 0) return default;
        if (predicate is null) return list[Rng.Range(0, list.Count)];
        // Count, then walk to the drawn match: the same pick as filtering into a new list, without the list.
        int matches = 0;
        for (int i = 0; i < list.Count; i++)
            if (predicate(list[i])) matches++;
        if (matches == 0) return default;
        int pick = Rng.Range(0, matches);
        for (int i = 0; i < list.Count; i++)
        {
            if (!predicate(list[i])) continue;
            if (pick == 0) return list[i];
            pick--;
        }
        return default;
    }

    public static T? GetRandomOrDefault<T>(this IList<T>? list, Func<T, bool>? predicate) => GetRandom(list, predicate, 10);

    /// <summary>
    /// Draws an index and retries while the predicate rejects it, one trial fewer each time;
    /// −1 when the trials run out or the list is empty.
    /// </summary>
    public static int GetRandomIndex<T>(this IList<T>? list, Func<T, bool>? predicate = null, int trials = 10)
    {
        // A loop rather than the retry-by-recursion it stands for; a negative count is no trials at all.
        for (; trials > 0; trials--)
        {
            if (list is null || list.Count == 0) return -1;
            int index = Rng.Range(0, list.Count);
            if (predicate is null || predicate(list[index])) return index;
        }
        return -1;
    }

    /// <summary>
    /// Draws up to <paramref name="trials"/> times and keeps the first element not in
    /// <paramref name="selected"/>; when every draw was already selected, the last draw.
    /// </summary>
    public static T? GetRandomDistinct<T>(this IList<T>? list, ICollection<T>? selected, int trials = 10)
    {
        if (list is null || list.Count == 0) return default;
        T? pick = default;
        for (int draw = 0; draw < trials; draw++)
        {
            pick = list[Rng.Range(0, list.Count)];
            if (selected is null || !selected.Contains(pick)) return pick;
        }
        return pick;
    }

    /// <summary>A pick weighted by <paramref name="priority"/>; the empty value when the draw falls outside the list.</summary>
    public static T? GetRandomPriority<T>(this IList<T>? list, Func<T, int> priority)
    {
        if (list is null) return default;
        var weights = new int[list.Count];
        for (int i = 0; i < weights.Length; i++) weights[i] = priority(list[i]);
        int index = Helper.GetPriorityRandomIndex(weights);
        return index >= 0 && index < list.Count ? list[index] : default;
    }

    /// <summary>As the weighted pick, among the elements <paramref name="select"/> accepts.</summary>
    public static T? GetRandomPriority<T>(this IList<T>? list, Func<T, bool> select, Func<T, int> priority)
    {
        if (list is null) return default;
        var chosen = new List<T>(list.Count);
        for (int i = 0; i < list.Count; i++)
            if (select(list[i])) chosen.Add(list[i]);
        return GetRandomPriority(chosen, priority);
    }

    /// <summary>Fisher–Yates, in place.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = list.Count; i > 1; i--)
        {
            int j = Rng.Range(0, i);
            (list[j], list[i - 1]) = (list[i - 1], list[j]);
        }
    }

    /// <summary>
    /// Splits a total into <paramref name="parts"/> random shares that add up to it, each near
    /// total ÷ parts; a total smaller than the number of parts is raised to it first.
    /// </summary>
    public static int[] Distribute(this int total, int parts)
    {
        if (parts < 2) return new[] { total };
        var shares = new int[parts];
        for (int i = 0; i < parts - 1; i++)
        {
            int left = parts - i;
            if (total < left) total = left;
            int even = total / left;
            int spread = even / 2;
            shares[i] = even + Rng.Range(-spread, spread + 1);
            total -= shares[i];
        }
        shares[parts - 1] = total;
        return shares;
    }

    /// <summary>A new array holding a's elements, then b's.</summary>
    public static int[] AddRange(this int[] a, int[] b)
    {
        var joined = new int[a.Length + b.Length];
        a.CopyTo(joined, 0);
        b.CopyTo(joined, a.Length);
        return joined;
    }
}
