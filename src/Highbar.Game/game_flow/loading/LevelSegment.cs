namespace ZelkGames;

/// <summary>
/// Where a level stands in the sequence of segments: every (LevelsPerBonus + 1)-th level is a
/// bonus level, the others count up within their segment.
/// </summary>
public readonly record struct LevelSegment(int LevelNumber, int LevelIndex, int SegmentIndex, int CityIndex, bool IsBonusLevel)
{
    /// <param name="currentLevel">The stored zero-based level; a negative one (a tester override of 0) counts as the first.</param>
    /// <param name="levelsPerBonus">Regular levels per segment, at least 1.</param>
    public static LevelSegment For(int currentLevel, int levelsPerBonus)
    {
        int current = Math.Max(0, currentLevel);
        int perBonus = Math.Max(1, levelsPerBonus);
        int length = perBonus + 1;
        int number = current + 1;
        int city = current / length;
        return number % length == 0
            ? new LevelSegment(number, number / length - 1, perBonus, city, true)
            : new LevelSegment(number, number - number / length - 1, number % length - 1, city, false);
    }
}
