namespace ZelkGames;

/// <summary>Which level scene of a setup a stored level number stands for.</summary>
public static class LevelChoice
{
    /// <summary>
    /// The level for the zero-based <paramref name="currentLevel"/>: a bonus level when the
    /// segment says so, else the regular level after the bonus levels so far are taken out.
    /// Null only for a setup with an empty list.
    /// </summary>
    public static SceneField? For(LevelSetup setup, int currentLevel, int levelsPerBonus, bool isBonusLevel)
    {
        int n = Math.Max(0, currentLevel);
        return isBonusLevel ? BonusLevelFor(setup, n, levelsPerBonus) : RegularLevel(setup, n - BonusLevelsUpTo(n, levelsPerBonus));
    }

    /// <summary>Bonus levels among the first n + 1 levels, this one included.</summary>
    public static int BonusLevelsUpTo(int currentLevel, int levelsPerBonus) =>
        (Math.Max(0, currentLevel) + 1) / (Math.Max(1, levelsPerBonus) + 1);

    /// <summary>The bonus levels come round in list order.</summary>
    public static SceneField? BonusLevelFor(LevelSetup setup, int currentLevel, int levelsPerBonus)
    {
        var bonus = setup.BonusLevels;
        if (bonus.Count == 0) return null;
        int k = BonusLevelsUpTo(currentLevel, levelsPerBonus);
        return bonus[PositiveModulo(k - 1, bonus.Count)];
    }

    /// <summary>The list in order, then the repeatable levels cycle by cycle in a fixed shuffle per cycle.</summary>
    public static SceneField? RegularLevel(LevelSetup setup, int index)
    {
        var levels = setup.Levels;
        if (levels.Count == 0) return null;
        int i = Math.Max(0, index);
        if (i < levels.Count) return levels[i];
        return RepeatCycle.LevelAt(levels, i - levels.Count);
    }

    private static int PositiveModulo(int value, int modulus)
    {
        int r = value % modulus;
        return r < 0 ? r + modulus : r;
    }
}
