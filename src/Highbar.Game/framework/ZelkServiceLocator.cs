using ZelkGames.Framework.Ads;
using ZelkGames.Framework.Analytics;
using ZelkGames.Framework.Config;
using ZelkGames.Framework.GDPR;

namespace ZelkGames.Framework;

/// <summary>Creates the framework's services and registers them.</summary>
public static class ZelkServiceLocator
{
    /// <summary>
    /// Registers, in order: consent, ads, analytics, remote configuration. The consent service
    /// (under its own type and <see cref="IConsentService"/>) and the ad service (under
    /// <see cref="Ads.AdService"/> and <see cref="IAdService"/>) are also found by the start-up
    /// chain's steps, which pass over a service a build leaves out.
    /// </summary>
    public static void Locate()
    {
        var consent = new ZelkGDPRService();
        ZelkServices.AddService(consent);
        ZelkServices.AddService<IConsentService>(consent);
        var ads = new MopubHandler();
        ZelkServices.AddService<AdService>(ads);
        ZelkServices.AddService<IAdService>(ads);
        var analytics = new ZelkAnalytics();
        var remoteConfig = new ZelkRemoteConfig();
        ZelkServices.AddService(analytics);
        ZelkServices.AddService(remoteConfig);
    }
}
