using System.Text.Json.Serialization;
using Highbar.Engine.Content;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// The game's single tuning record, shipped as content/settings/game_settings.json and read
/// through <see cref="SettingsManager.Settings"/>. A field the file leaves out keeps the value below.
/// </summary>
public sealed record GameSettings : IContentValidated
{
    public const string ContentPath = "settings/game_settings.json";

    /// <summary>Uniform scale of the catch volume with the hands fully open.</summary>
    public float BarHolderOpenSize { get; init; } = 0.6f;
    /// <summary>Uniform scale of the catch volume with the hands closed.</summary>
    public float BarHolderClosedSize { get; init; } = 1.2f;
    /// <summary>Height where the near-death slow motion starts.</summary>
    public float HeightOfDeathSensor { get; init; } = 3f;
    /// <summary>Regular levels per segment; every (LevelsPerBonus + 1)-th level is a bonus level.</summary>
    public int LevelsPerBonus { get; init; } = 4;
    /// <summary>Gems counted for each gem picked up in a level.</summary>
    public int ZelkCollectAmount { get; init; } = 2;
    public float CharacterMagnetAttractStrength { get; init; } = 1f;
    public float CharacterArmMuscleWeightModifyStrength { get; init; } = 1f;
    /// <summary>Level number at which the aim thresholds reach their minimum.</summary>
    public int MaxDifficultyLevel { get; init; } = 50;
    public float HelpingHandMinYThreshold { get; init; } = 2f;
    public float HelpingHandMaxYThreshold { get; init; } = 10f;
    public float HelpingHandMinXThreshold { get; init; } = 1f;
    public float HelpingHandMaxXThreshold { get; init; } = 5f;
    /// <summary>Plays between review prompts.</summary>
    public int PlayCountToShowReview { get; init; } = 10;
    /// <summary>Plays before the first review prompt.</summary>
    public int PlayCountToShowReviewForTheFirstTime { get; init; } = 5;
    /// <summary>Store page handed to the review prompt; empty while the game has none.</summary>
    public string ITunesURL { get; init; } = "";
    /// <summary>Gem price of a skin unlocked with gems.</summary>
    public int CharacterUnlockPrice { get; init; } = 2000;
    /// <summary>Gems granted by the watch-for-gems button of the character selection.</summary>
    public int CharacterSelectionWatchForGemsReward { get; init; } = 100;

    [JsonConverter(typeof(HexColorConverter))]
    public Color RightSideColor { get; init; } = Color.Green;
    [JsonConverter(typeof(HexColorConverter))]
    public Color WrongSideColor { get; init; } = Color.Red;
    [JsonConverter(typeof(HexColorConverter))]
    public Color ClaimedColor { get; init; } = Color.White;
    [JsonConverter(typeof(HexColorConverter))]
    public Color ReadyColor { get; init; } = Color.White;
    [JsonConverter(typeof(HexColorConverter))]
    public Color WaitingColor { get; init; } = Color.White;

    /// <summary>Gem price of the first mission skip.</summary>
    public int BaseSkipPrice { get; init; }
    /// <summary>Price added for every further skip.</summary>
    public int IncrementalSkipPrice { get; init; }

    /// <summary>The near-death slow motion eases from the sensor down to this height, where time stands still.</summary>
    public const float NearDeathStopHeight = 0.8f;

    public IEnumerable<ContentError> Validate()
    {
        // Each of these would divide by zero or make a level sequence without regular levels.
        if (LevelsPerBonus < 1) yield return ContentError.At("$.levelsPerBonus", "must be at least 1");
        if (MaxDifficultyLevel < 1) yield return ContentError.At("$.maxDifficultyLevel", "must be at least 1");
        if (MathF.Abs(HeightOfDeathSensor - NearDeathStopHeight) < 1e-4f)
            yield return ContentError.At("$.heightOfDeathSensor", $"must differ from the stop height {NearDeathStopHeight}");
        if (ZelkCollectAmount < 0) yield return ContentError.At("$.zelkCollectAmount", "must not be negative");
        if (CharacterUnlockPrice < 0) yield return ContentError.At("$.characterUnlockPrice", "must not be negative");
        if (BaseSkipPrice < 0) yield return ContentError.At("$.baseSkipPrice", "must not be negative");
        if (IncrementalSkipPrice < 0) yield return ContentError.At("$.incrementalSkipPrice", "must not be negative");
    }

    /// <summary>The record's initial values, for when no settings were loaded.</summary>
    public static GameSettings Defaults { get; } = new();
}
