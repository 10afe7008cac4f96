namespace ZelkGames.Framework.Analytics;

/// <summary>What a level report says about the level being played.</summary>
/// <param name="CurrentLevel">The player's level, 0-based.</param>
/// <param name="LastPlayedLevel">The level started last; equal to <paramref name="CurrentLevel"/> on a retry.</param>
/// <param name="SceneId">Identifier of the level scene the current level plays.</param>
/// <param name="RepeatCount">How often that level scene has been completed.</param>
public readonly record struct LevelReport(int CurrentLevel, int LastPlayedLevel, int SceneId, int RepeatCount);

/// <summary>Where the level reports read the level being played.</summary>
public interface ILevelReportSource
{
    /// <summary>False when the level cannot be told (no player data or no level scene).</summary>
    bool TryRead(out LevelReport report);
}

/// <summary>The game's own answer: the player data store and the game scene's level handler.</summary>
public sealed class GameLevelReportSource : ILevelReportSource
{
    public static readonly GameLevelReportSource Instance = new();

    public bool TryRead(out LevelReport report)
    {
        report = default;
        var data = UserDataManager.Instance;
        var levels = GameManager.Instance?.LevelHandler ?? Highbar.Engine.Core.Component.FindFirst<LevelHandler>();
        if (data is null || levels?.CurrentLevel is not { } scene) return false;
        report = new LevelReport(data.CurrentLevel, data.LastPlayedLevel, scene.id, scene.RepeatCount);
        return true;
    }
}
