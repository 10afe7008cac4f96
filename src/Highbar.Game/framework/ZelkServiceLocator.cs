using ZelkGames.Framework.Analytics;
using ZelkGames.Framework.Config;
using ZelkGames.Framework.GDPR;

namespace ZelkGames.Framework;

/// <summary>Creates the framework's services and registers them.</summary>
public static class ZelkServiceLocator
{
    /// <summary>
    /// Registers, in order: consent, ads, analytics, remote configuration. The consent service
    /// (under its own type and <see cref="IConsentService"/>) and the ad service (under its own
    /// type and <see cref="IAdService"/>) take their places here as they are built; until then
    /// the start-up chain passes over their steps.
    /// </summary>
    public static void Locate()
    {
        var consent = new ZelkGDPRService();
        ZelkServices.AddService(consent);
        ZelkServices.AddService<IConsentService>(consent);
        var analytics = new ZelkAnalytics();
        var remoteConfig = new ZelkRemoteConfig();
        ZelkServices.AddService(analytics);
        ZelkServices.AddService(remoteConfig);
    }
}
