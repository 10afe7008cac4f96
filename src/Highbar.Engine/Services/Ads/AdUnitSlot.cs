namespace Highbar.Engine.Services.Ads;

internal enum AdUnitState
{
    Idle,
    Loading,
    Ready,
    Showing,
}

/// <summary>The network's side of one ad unit: its request in flight, the ad it holds, the banner it shows.</summary>
internal sealed class AdUnitSlot
{
    public AdUnitSlot(AdFormat format, string id)
    {
        Format = format;
        Id = id;
    }

    public AdFormat Format { get; }
    public string Id { get; }
    public AdUnitState State;

    /// <summary>Real time the request in flight answers.</summary>
    public double DueAt;

    /// <summary>The request in flight will go unfilled.</summary>
    public bool WillFail;

    /// <summary>Real time a ready ad expires.</summary>
    public double ExpiresAt;

    /// <summary>The mediated network of the request in flight, then of the ad held.</summary>
    public string FilledBy = "";

    // Banners: created and asked to show, and whether a creative has loaded.
    public BannerPosition Position;
    public bool BannerVisible;
    public bool BannerLoaded;
    public string BannerFilledBy = "";
    public double NextRefreshAt;
    public BannerStrip? Strip;
}

internal enum AdNotificationKind
{
    Initialized,
    BannerLoaded,
    BannerFailed,
    BannerClicked,
    InterstitialLoaded,
    InterstitialFailed,
    InterstitialShown,
    InterstitialClicked,
    InterstitialDismissed,
    InterstitialExpired,
    RewardedVideoLoaded,
    RewardedVideoFailed,
    RewardedVideoFailedToPlay,
    RewardedVideoShown,
    RewardedVideoClicked,
    RewardedVideoClosed,
    RewardedVideoReceivedReward,
    RewardedVideoExpired,
}

/// <summary>A notification waiting for the next frame start, when the network delivers what it has.</summary>
internal readonly record struct AdNotification(AdNotificationKind Kind, string AdUnit, string Text = "", float Value = 0);
