using Highbar.Engine.Content;
using Highbar.Engine.Services.Ads;

namespace ZelkGames.Framework;

/// <summary>
/// The framework's settings record, shipped as content/framework/ZelkFrameworkSettingsAndroid.json
/// and loaded when the framework is created.
/// </summary>
public sealed record ZelkFrameworkSettings : IContentValidated
{
    public const string ResourceName = "ZelkFrameworkSettingsAndroid";
    public const string ContentPath = "framework/" + ResourceName + ".json";

    /// <summary>Handed to the ad service when it starts.</summary>
    public AdUnitDetails AdUnitDetails { get; init; } = new();

    /// <summary>How the desktop's simulated ad network loads, fails and shows.</summary>
    public AdNetworkSettings AdNetwork { get; init; } = new();

    /// <summary>Consent testing: the consent popup comes up at every start.</summary>
    public bool EnableTesting { get; init; }

    /// <summary>Consent handling switched on.</summary>
    public bool IsEnabled { get; init; }

    /// <summary>
    /// Region code used for the consent decision instead of the machine's region; empty to use
    /// the machine's.
    /// </summary>
    public string RegionOverride { get; init; } = "";

    /// <summary>
    /// Where the configuration document is fetched from: an https address, or a file path
    /// (relative paths inside the content folder).
    /// </summary>
    public string RemoteConfigSource { get; init; } = "remote/game_config.json";

    /// <summary>How long one fetch may take before it counts as failed (the game itself waits 12 s at start).</summary>
    public float RemoteConfigTimeLimitSeconds { get; init; } = 60f;

    /// <summary>A fetch younger than this is reused without asking the source again.</summary>
    public float RemoteConfigCacheExpirationHours { get; init; } = 3f;

    /// <summary>The attribution service's API key: 32 capital letters and digits, or empty.</summary>
    public string TenjinApiKey { get; init; } = "";

    public IEnumerable<ContentError> Validate()
    {
        if (!float.IsFinite(RemoteConfigTimeLimitSeconds) || RemoteConfigTimeLimitSeconds <= 0)
            yield return ContentError.At("$.remoteConfigTimeLimitSeconds", "must be a positive number of seconds");
        if (!float.IsFinite(RemoteConfigCacheExpirationHours) || RemoteConfigCacheExpirationHours < 0)
            yield return ContentError.At("$.remoteConfigCacheExpirationHours", "must be zero or more hours");
        if (string.IsNullOrWhiteSpace(RemoteConfigSource))
            yield return ContentError.At("$.remoteConfigSource", "must name a file or an https address");
        if (TenjinApiKey.Length != 0 && (TenjinApiKey.Length != 32 || !TenjinApiKey.All(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9')))
            yield return ContentError.At("$.tenjinApiKey", "must be 32 capital letters and digits, or empty");
        if (RegionOverride.Length != 0 && (RegionOverride.Length != 2 || !RegionOverride.All(c => c is >= 'A' and <= 'Z')))
            yield return ContentError.At("$.regionOverride", "must be a two-letter region code in capitals, or empty");
    }
}

/// <summary>The ad unit identifiers of the three formats; an empty one leaves its format out.</summary>
public sealed record AdUnitDetails
{
    public string BannerAdUnit { get; init; } = "";
    public string InterstitialAdUnit { get; init; } = "";
    public string RewardedVideoAdUnit { get; init; } = "";
    /// <summary>Devices that are served test ads.</summary>
    public List<string> TestDeviceId { get; init; } = new();
}
