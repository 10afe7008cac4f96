namespace ZelkGames;

/// <summary>
/// The flip counter's texts, each made the first time its number shows and kept: flips and
/// catches in play then build no strings. Only numbers that were shown are kept.
/// </summary>
public static class FlipLabels
{
    private static readonly List<string?> flips = new();
    private static readonly Dictionary<int, string> points = new();

    /// <summary>"x3 FLIP".</summary>
    public static string Flips(int count)
    {
        if (count < 0) return $"x{count} FLIP";
        while (flips.Count <= count) flips.Add(null);
        return flips[count] ??= $"x{count} FLIP";
    }

    /// <summary>"+30 POINTS".</summary>
    public static string Points(int value)
    {
        if (!points.TryGetValue(value, out var text)) points[value] = text = $"+{value} POINTS";
        return text;
    }
}
