using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Services.Ads;
using ZelkGames.Framework;
using ZelkGames.Framework.Ads;
using ZelkGames.Framework.Config;

namespace Highbar.Game.Tests.framework.ads;

/// <summary>
/// The framework object with its ad service over the simulated network, set to fill every
/// request in half a second (or to fail them all), and the framework's lines at debug level.
/// </summary>
public abstract class AdsTest : FrameworkTest
{
    protected const string BannerUnit = "test-banner";
    protected const string InterstitialUnit = "test-interstitial";
    protected const string RewardedUnit = "test-rewarded";

    protected AdsTest()
    {
        ZelkLog.SetLogLevel(ZelkLogLevel.DEBUG);
        Script.SetScreenSize(540, 960);
        PlayerInput.AddSource(Script);
    }

    protected ScriptedInputSource Script { get; } = new();
    protected MopubHandler Ads { get; private set; } = null!;
    protected SimulatedAdNetwork Network => SimulatedAdNetwork.Current;
    protected RemoteConfigClass Config => ZelkServices.GetService<ZelkRemoteConfig>().RemoteConfig;

    /// <summary>Builds the framework with these ad units and network; its ad service is not started yet.</summary>
    protected void BuildWithAds(float failureRate = 0, string banner = BannerUnit, string interstitial = InterstitialUnit, string rewarded = RewardedUnit,
        float rewardedSeconds = 4, float interstitialSeconds = 3, float expirySeconds = 14400)
    {
        string root = Path.Combine(DataFolder, "content");
        Directory.CreateDirectory(Path.Combine(root, "framework"));
        File.Copy(Path.Combine(ContentLibrary.DefaultRoot, MediatedNetworkList.ContentPath), Path.Combine(root, MediatedNetworkList.ContentPath), overwrite: true);
        File.WriteAllText(Path.Combine(root, ZelkFrameworkSettings.ContentPath), $$"""
            {
              "adUnitDetails": { "bannerAdUnit": "{{banner}}", "interstitialAdUnit": "{{interstitial}}", "rewardedVideoAdUnit": "{{rewarded}}" },
              "adNetwork": {
                "initializationDelaySeconds": 0.2, "loadDelaySeconds": 0.5, "loadFailureRate": {{failureRate.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
                "interstitialSeconds": {{interstitialSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
                "rewardedSeconds": {{rewardedSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "seed": 11,
                "expirySeconds": {{expirySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}
              }
            }
            """);
        EngineRuntime.Current.UseContent(new ContentLibrary(root));
        BuildFramework();
        Ads = (MopubHandler)ZelkServices.GetService<AdService>();
    }

    /// <summary>The ad step of the start-up chain, then frames until the network has answered the first requests.</summary>
    protected void StartAds()
    {
        Ads.Init(ZelkFramework.Settings.AdUnitDetails);
        Ads.SetConsent(true);
        Ads.ShowBanner();
        Seconds(0.8);
    }

    /// <summary>The messages the framework logged under a tag, in order.</summary>
    protected List<string> Lines(string tag)
    {
        string marker = " - " + ZelkLog.FrameworkTag + "/" + tag + ": ";
        var lines = new List<string>();
        foreach (var entry in Logged.Entries)
        {
            int at = entry.Message.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0) lines.Add(entry.Message[(at + marker.Length)..]);
        }
        return lines;
    }

    /// <summary>A finger taps a point: down in the next frame, up in the one after.</summary>
    protected void Tap(System.Numerics.Vector2 pixel)
    {
        Script.Tap(0, pixel);
        Frames(2);
    }
}
