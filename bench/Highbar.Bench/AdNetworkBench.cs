/*
 * Times one frame of the engine while the simulated ad network is in a chosen state. Setup resets
 * the runtime, installs the renderer, starts the network, then loads and requests ads, stepping
 * between these stages because the network's work advances with the frames. Frame only steps on
 * from the state Setup left behind.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Rendering;
using Highbar.Engine.Services.Ads;

namespace Highbar.Bench;

/// <summary>
/// One frame of the simulated ad network with a window that draws: nothing shown but ads
/// loaded and waiting, the banner on screen, or a full-window ad up (the world suspended
/// beneath it, the overlay laid out, hit-tested and recorded).
/// </summary>
[MemoryDiagnoser]
public class AdNetworkBench
{
    public enum Showing { ReadyAds, Banner, FullWindowAd }

    private sealed class DrawingRenderer : IRenderer
    {
        /// <summary>
        /// Claims to draw while Render discards the frame, so the cost of preparing a frame is
        /// timed without any real drawing.
        /// </summary>
        public bool DrawsFrames => true;
        public void Render(RenderFrame frame) { }
        public Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0) => NullRenderer.EstimateText(text, size, spacing);
    }

    private EngineRuntime runtime = null!;

    [Params(Showing.ReadyAds, Showing.Banner, Showing.FullWindowAd)]
    public Showing State { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        InputSystem.Current.SetScreenSize(540, 960);
        RenderSystem.Get().Renderer = new DrawingRenderer();
        var network = SimulatedAdNetwork.Current;
        // No load fails, and an interstitial lasting a million seconds, some 60 million frames at
        // 1/60, won't run out during measurement.
        network.Configure(new AdNetworkSettings { LoadFailureRate = 0, InterstitialSeconds = 1e6f, BannerRefreshSeconds = 0, Seed = 3 });
        network.Initialize(new AdNetworkConfiguration { InitAdUnit = "banner", MediatedNetworks = [new MediatedNetwork { Name = "Bench" }] });
        for (int i = 0; i < 60; i++) runtime.Step(1.0 / 60.0);
        network.LoadPlugins(AdFormat.Banner, ["banner"]);
        network.LoadPlugins(AdFormat.Interstitial, ["interstitial"]);
        network.LoadPlugins(AdFormat.RewardedVideo, ["rewarded"]);
        network.RequestInterstitial("interstitial");
        network.RequestRewardedVideo("rewarded");
        if (State == Showing.Banner)
        {
            network.CreateBanner("banner", BannerPosition.BottomCenter);
            network.ShowBanner("banner");
        }
        for (int i = 0; i < 60; i++) runtime.Step(1.0 / 60.0);
        // Shown only after the 60 steps that follow its request, one simulated second for loading.
        if (State == Showing.FullWindowAd) network.ShowInterstitial("interstitial");
        for (int i = 0; i < 10; i++) runtime.Step(1.0 / 60.0);
    }

    [Benchmark]
    public int Frame()
    {
        runtime.Step(1.0 / 60.0);
        // Returned so that BenchmarkDotNet consumes a result.
        return RenderSystem.Get().LastFrame.Width;
    }
}
