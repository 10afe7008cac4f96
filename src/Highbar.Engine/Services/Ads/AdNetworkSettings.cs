using Highbar.Engine.Content;

namespace Highbar.Engine.Services.Ads;

/// <summary>
/// How the simulated ad network behaves: how long it takes to start and to fill a request,
/// how often a request goes unfilled, how long the full-window ads run and how tall the
/// banner is. The defaults fill within a second and rarely fail.
/// </summary>
public sealed record AdNetworkSettings : IContentValidated
{
    /// <summary>Real seconds from starting the network to its initialised notification.</summary>
    public float InitializationDelaySeconds { get; init; } = 0.3f;

    /// <summary>Real seconds a request takes to load or to fail.</summary>
    public float LoadDelaySeconds { get; init; } = 0.6f;

    /// <summary>Share of requests that fail (0 never, 1 always).</summary>
    public float LoadFailureRate { get; init; } = 0.05f;

    /// <summary>Real seconds a loaded ad stays ready before it expires.</summary>
    public float ExpirySeconds { get; init; } = 4 * 3600f;

    /// <summary>Countdown of a shown interstitial, in real seconds.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Countdown of a shown rewarded video; closing before it ends earns nothing.</summary>
    public float RewardedSeconds { get; init; } = 10f;

    /// <summary>A full-window ad closes by itself when its countdown ends (else it waits for the close control).</summary>
    public bool CloseWhenFinished { get; init; } = true;

    /// <summary>Banner height in points of a phone <see cref="PointsAcrossScreen"/> points wide.</summary>
    public float BannerHeightPoints { get; init; } = 50f;

    /// <summary>Width of the window in points: the banner scales with the window's width.</summary>
    public float PointsAcrossScreen { get; init; } = 360f;

    /// <summary>Real seconds between banner reloads; 0 keeps the first one.</summary>
    public float BannerRefreshSeconds { get; init; } = 30f;

    public string RewardLabel { get; init; } = "Reward";

    public float RewardAmount { get; init; } = 1f;

    /// <summary>Seed of the network's own random stream (fills and failures); 0 picks one per run.</summary>
    public int Seed { get; init; }

    public IEnumerable<ContentError> Validate()
    {
        foreach (var e in NotNegative(InitializationDelaySeconds, "$.initializationDelaySeconds")) yield return e;
        foreach (var e in NotNegative(LoadDelaySeconds, "$.loadDelaySeconds")) yield return e;
        foreach (var e in NotNegative(BannerRefreshSeconds, "$.bannerRefreshSeconds")) yield return e;
        if (!float.IsFinite(LoadFailureRate) || LoadFailureRate < 0 || LoadFailureRate > 1)
            yield return ContentError.At("$.loadFailureRate", "must be between 0 and 1");
        foreach (var (value, path) in new[]
                 {
                     (ExpirySeconds, "$.expirySeconds"), (InterstitialSeconds, "$.interstitialSeconds"),
                     (RewardedSeconds, "$.rewardedSeconds"), (BannerHeightPoints, "$.bannerHeightPoints"),
                     (PointsAcrossScreen, "$.pointsAcrossScreen"),
                 })
        {
            if (!float.IsFinite(value) || value <= 0) yield return ContentError.At(path, "must be a positive number");
        }
        if (!float.IsFinite(RewardAmount) || RewardAmount < 0) yield return ContentError.At("$.rewardAmount", "must be zero or more");
    }

    private static IEnumerable<ContentError> NotNegative(float value, string path)
    {
        if (!float.IsFinite(value) || value < 0) yield return ContentError.At(path, "must be zero or more seconds");
    }
}
