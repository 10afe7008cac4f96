using ZelkGames.Framework;

namespace ZelkGames;

/// <summary>
/// What the level pieces read about the level being played: whether it is a bonus or the
/// tutorial level, the player's level for the aim thresholds, and the remotely tuned values.
/// One place, so each piece asks the same question the same way.
/// </summary>
public static class PieceContext
{
    /// <summary>The player's level, 0-based.</summary>
    public static int CurrentLevel => UserDataManager.Instance?.CurrentLevel ?? 0;

    /// <summary>As the game scene's segment manager has it; worked out from the stored level where there is none (a level scene on its own).</summary>
    public static bool IsBonusLevel =>
        LevelSegmentManager.Instance?.IsBonusLevel ?? LevelSegment.For(CurrentLevel, SettingsManager.Settings.LevelsPerBonus).IsBonusLevel;

    public static bool IsTutorialLevel => GameManager.Instance is { IsTutorialLevel: true };

    /// <summary>The remote value "helpingHandMultiplier": scales how far the helping hand may correct a launch.</summary>
    public static float HelpingHandMultiplier => ZelkFramework.RemoteConfig.HelpingHandMultiplier;

    /// <summary>The remote value "is_generating_zelk": whether gem points outside bonus levels make gems.</summary>
    public static bool IsGeneratingZelk => ZelkFramework.RemoteConfig.IsGeneratingZelk;
}
