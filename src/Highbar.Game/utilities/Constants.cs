namespace ZelkGames;

public static class Constants
{
    /// <summary>The game scene every attempt loads.</summary>
    public const string INITIAL_SCENE = "GameScene";

    /// <summary>
    /// Suffixes for abbreviated numbers: entry n stands for 1000^(n+1). "k", "m", "b", "t", "q",
    /// then every two-letter pair from "aa" to "zz".
    /// </summary>
    public static readonly IReadOnlyList<string> CURRENCY_ABBREVATIONS = BuildAbbreviations();

    private static string[] BuildAbbreviations()
    {
        var list = new string[5 + 26 * 26];
        string[] named = { "k", "m", "b", "t", "q" };
        named.CopyTo(list, 0);
        int i = named.Length;
        for (char first = 'a'; first <= 'z'; first++)
            for (char second = 'a'; second <= 'z'; second++)
                list[i++] = new string(new[] { first, second });
        return list;
    }
}
