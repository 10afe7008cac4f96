/*
 * Holds the exact spellings that RemoteConfigDocument and RemoteConfigReader look up in the parsed
 * JSON. Matching is case-sensitive, so the mixed naming styles must stay as the document writes
 * them; a misspelt tuning key reads as left out.
 */
namespace ZelkGames.Framework.Config;

/// <summary>The names in the configuration document.</summary>
public static class RemoteConfigKeys
{
    public const string DefaultValues = "DefaultValues";
    public const string ABTests = "ABTests";

    public const string FirstInterstitialTime = "first_interstitial_time";
    public const string InterstitialFrequency = "interstitial_frequency";
    /// <summary>
    /// Fills MaxGameCountForInterstitial, whose name differs from the key's.
    /// </summary>
    public const string MaxGameCountForAds = "max_game_count_for_ads";
    public const string AbTestsFilter = "abTestsFilter";
    public const string IsRetractable = "IsRetractable";
    public const string HoldingTimeScale = "HoldingTimeScale";
    public const string ThemeIndex = "ThemeIndex";
    public const string IsGeneratingZelk = "is_generating_zelk";
    public const string CharacterSkinSetupId = "characterSkinSetupId";
    public const string LevelSetupIndex = "LevelSetupIndex";
    public const string HelpingHandMultiplier = "helpingHandMultiplier";
}
