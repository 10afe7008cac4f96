namespace ZelkGames;

/// <summary>
/// The current level's place in its segment, worked out once per game scene from the stored
/// level: it stays fixed after completion has advanced the stored level.
/// </summary>
public sealed class LevelSegmentManager : MonoSingleton<LevelSegmentManager>
{
#pragma warning disable IDE1006 // the game's field names
    private int levelNumber;
    private int levelIndex;
    private int segmentIndex;
    private int cityIndex;
    private bool isBonusLevel;
    private bool isLevelIndexCalculated;
#pragma warning restore IDE1006

    /// <summary>One-based level number.</summary>
    public int LevelNumber { get { Calculate(); return levelNumber; } }

    /// <summary>The level's own index among the regular levels, or among the bonus levels for a bonus level.</summary>
    public int LevelIndex { get { Calculate(); return levelIndex; } }

    /// <summary>Position within the segment, 0 to LevelsPerBonus − 1; LevelsPerBonus for the bonus level.</summary>
    public int SegmentIndex { get { Calculate(); return segmentIndex; } }

    /// <summary>The segment number, from 0; it picks the theme and fills the stage bar.</summary>
    public int CityIndex { get { Calculate(); return cityIndex; } }

    public bool IsBonusLevel { get { Calculate(); return isBonusLevel; } }

    // A creation hook of its own: the manager belongs to its game scene and is not carried over.
    protected override void OnCreate() { }

    protected override void OnStart() => Calculate();

    private void Calculate()
    {
        if (isLevelIndexCalculated) return;
        isLevelIndexCalculated = true;
        int current = UserDataManager.Instance?.CurrentLevel ?? 0;
        var segment = LevelSegment.For(current, SettingsManager.Settings.LevelsPerBonus);
        levelNumber = segment.LevelNumber;
        levelIndex = segment.LevelIndex;
        segmentIndex = segment.SegmentIndex;
        cityIndex = segment.CityIndex;
        isBonusLevel = segment.IsBonusLevel;
    }
}
