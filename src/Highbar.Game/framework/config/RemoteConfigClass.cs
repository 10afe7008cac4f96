namespace ZelkGames.Framework.Config;

/// <summary>
/// The remotely tunable values, read by the game as <c>ZelkFramework.RemoteConfig</c>. The
/// initial values are those a document that leaves a key out gives.
/// </summary>
public sealed class RemoteConfigClass
{
    /// <summary>Seconds after start before the first interstitial.</summary>
    public int TimeBeforeFirstInterstitial = 10;
    /// <summary>Seconds between interstitials.</summary>
    public int InterstitialFrequency = 30;
    /// <summary>Games to play before interstitials start.</summary>
    public int MaxGameCountForInterstitial = 2;
    public bool IsRetractable = true;
    public float HoldingTimeScale = 0.8f;
    public int ThemeIndex;
    public bool IsGeneratingZelk;
    // Every document names the skin setup; this only stands in if the built-in one cannot be read.
    public string CharacterSkinSetupId = "Default";
    public int LevelSetupIndex;
    public float HelpingHandMultiplier = 1f;
}
