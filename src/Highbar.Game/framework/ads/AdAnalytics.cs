/*
 * Forwards ad events to ZelkAnalytics, which is looked up through ZelkServices on each call and
 * not kept, so callers such as BannerAd need no check of their own. When the lookup finds none,
 * the event is dropped, not queued.
 */
using ZelkGames.Framework.Analytics;

namespace ZelkGames.Framework.Ads;

/// <summary>The ad objects' reports to the analytics service; a build without one reports nothing.</summary>
internal static class AdAnalytics
{
    public static void BannerRefresh()
    {
        if (ZelkServices.TryGetService<ZelkAnalytics>(out var analytics)) analytics.OnBannerRefresh();
    }

    public static void InterstitialShown()
    {
        if (ZelkServices.TryGetService<ZelkAnalytics>(out var analytics)) analytics.OnInterstitialShown();
    }

    public static void RewardedShown(string placement)
    {
        if (ZelkServices.TryGetService<ZelkAnalytics>(out var analytics)) analytics.OnRewardedShown(placement);
    }

    public static void RewardedComplete(string placement)
    {
        if (ZelkServices.TryGetService<ZelkAnalytics>(out var analytics)) analytics.OnRewardedComplete(placement);
    }
}
