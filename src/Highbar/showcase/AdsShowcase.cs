using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using ZelkGames.Framework;
using ZelkGames.Framework.Ads;

namespace Highbar.Showcase;

/// <summary>
/// The three ad formats over a level-like scene, through the game's ad service and the
/// simulated network: the banner loads along the bottom (about 1 s in), an interstitial
/// covers the window from 3 s for its countdown, then a rewarded video from 10 s until it
/// has earned its reward. The scene beneath stands still while either is up.
/// </summary>
internal static class AdsShowcase
{
    public static void Build()
    {
        DemoScene.Build();
        new SceneObject("ZelkFramework").AddComponent<ZelkFramework>();
        var ads = ZelkServices.GetService<AdService>();
        var script = new SceneObject("Ads Script").AddComponent<Script>();
        script.Steps = new (float, Action)[]
        {
            (0.05f, () =>
            {
                ads.Init(ZelkFramework.Settings.AdUnitDetails);
                ads.SetConsent(true);
                ads.ShowBanner();
            }),
            (3f, () => ZelkFramework.ForceToShowInterstitial(() => Log.Info("interstitial over"))),
            (10f, () => ZelkFramework.ShowRewardedVideo(AdPlacements.AdminPanelTest, earned => Log.Info($"rewarded video: {earned}"))),
        };
    }

    /// <summary>Runs each step once when its time (real seconds since start) has come.</summary>
    private sealed class Script : Component
    {
        private int next;
        private float start;

        public (float At, Action Do)[] Steps { get; set; } = Array.Empty<(float, Action)>();

        protected override void OnStart() => start = Time.RealTime;

        protected override void OnUpdate()
        {
            while (next < Steps.Length && Time.RealTime - start >= Steps[next].At) Steps[next++].Do();
        }
    }
}
