namespace Highbar.Engine.Services.Ads;

/// <summary>What the game hands the network when it starts it.</summary>
public sealed record AdNetworkConfiguration
{
    /// <summary>Any ad unit of the app; it comes back with the initialised notification.</summary>
    public string InitAdUnit { get; init; } = "";

    public bool AllowLegitimateInterest { get; init; }

    /// <summary>The network's own log verbosity (0 quiet).</summary>
    public int LogLevel { get; init; }

    /// <summary>The networks the mediation asks for fills, in order.</summary>
    public IReadOnlyList<MediatedNetwork> MediatedNetworks { get; init; } = Array.Empty<MediatedNetwork>();
}

/// <summary>One network behind the mediation; one without a configuration of its own takes the defaults.</summary>
public sealed record MediatedNetwork
{
    public string Name { get; init; } = "";

    public bool HasConfiguration { get; init; }
}

public enum AdFormat
{
    Banner,
    Interstitial,
    RewardedVideo,
}

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
