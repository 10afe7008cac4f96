using Highbar.Engine.Content;

namespace ZelkGames;

/// <summary>Starting values of the player data store, shipped as content/settings/user_data.json.</summary>
public sealed record UserDataSettings : IContentValidated
{
    public const string ContentPath = "settings/user_data.json";

    /// <summary>Score points per "level" of <see cref="UserDataManager.GetLevelForPoint"/>.</summary>
    public int PointPerLevel { get; init; } = 1000;
    /// <summary>High score of a player who has none stored.</summary>
    public float DefaultHighscore { get; init; }
    /// <summary>Gem balance of a player who has none stored.</summary>
    public double DefaultCurrency { get; init; }

    public IEnumerable<ContentError> Validate()
    {
        if (PointPerLevel < 1) yield return ContentError.At("$.pointPerLevel", "must be at least 1");
        if (!double.IsFinite(DefaultCurrency) || DefaultCurrency < 0) yield return ContentError.At("$.defaultCurrency", "must be a number of 0 or more");
        if (!float.IsFinite(DefaultHighscore) || DefaultHighscore < 0) yield return ContentError.At("$.defaultHighscore", "must be a number of 0 or more");
    }
}
