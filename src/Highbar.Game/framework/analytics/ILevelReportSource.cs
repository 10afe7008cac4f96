namespace ZelkGames.Framework.Analytics;

/// <summary>What the level reports need to know about the level being played.</summary>
public interface ILevelReportSource
{
    /// <summary>The player's level, 0-based.</summary>
    int CurrentLevel { get; }

    /// <summary>The level started last; equal to <see cref="CurrentLevel"/> on a retry.</summary>
    int LastPlayedLevel { get; }

    /// <summary>Identifier of the level scene the current level plays.</summary>
    int CurrentSceneId { get; }

    /// <summary>How often that level scene has been completed.</summary>
    int CurrentSceneRepeatCount { get; }
}
