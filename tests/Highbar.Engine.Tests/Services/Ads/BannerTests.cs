/*
 * Checks the simulated network's banner: loading, placing, clicks, hiding, refreshing, resizing
 * and what idle frames allocate. Most tests begin with StartWithBanner, which leaves a loaded
 * banner on screen and an empty event list. They then move time on and look at the recorded
 * events, at whether the network says the banner is on screen, and at what a raycast hits. Two
 * tests cover allocation with a renderer that reports drawing, the second of them under a
 * full-window ad.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.Services.Ads;
using Highbar.Engine.UI;

namespace Highbar.Engine.Tests.Services.Ads;

public sealed class BannerTests : AdNetworkTest
{
    /// <summary>
    /// Twenty pixels up from the bottom edge in the middle, well inside the 75-pixel strip.
    /// </summary>
    private static readonly Vector2 OnTheBanner = new(Width / 2f, 20);

    [Fact]
    public void A_created_and_shown_banner_loads_and_lies_along_the_bottom_of_the_window_reporting_its_height()
    {
        Start();

        Network.CreateBanner(Banner, BannerPosition.BottomCenter);
        Network.ShowBanner(Banner);
        // Stops just short of the 0.5-second load, when nothing may show yet; the next step brings
        // the total to 0.55 and past it.
        Seconds(0.45);
        Assert.False(Network.IsBannerOnScreen(Banner));
        Seconds(0.1);

        // 50 points of a 360-point-wide phone on a 540-pixel window.
        Assert.Equal(["banner loaded banner-unit 75"], Heard);
        Assert.True(Network.IsBannerOnScreen(Banner));
        Frame();
        Assert.True(EventSystem.Raycast(OnTheBanner) is not null);
        // Y 80 lies just above the 75-pixel strip, so the banner mustn't take touches there.
        Assert.Null(EventSystem.Raycast(new Vector2(Width / 2f, 80)));
    }

    [Fact]
    public void The_banner_takes_the_touches_on_it_and_a_tap_is_a_click()
    {
        StartWithBanner();
        var canvas = Canvas.Create("Game UI");
        int gameClicks = 0;
        // The button is large enough to lie beneath the banner, so a touch passing through would
        // raise gameClicks.
        UIFactory.CreateButton("Under", canvas.Transform, new Vector2(1080, 1920), Color.White, "Under").OnClick.AddListener(() => gameClicks++);

        Script.Press(0, OnTheBanner);
        Frame();
        Assert.True(EventSystem.IsPointerOverElement(0));
        Script.Release(0);
        Frame(2);

        Assert.Equal(["banner clicked banner-unit"], Heard);
        Assert.Equal(0, gameClicks);
    }

    [Fact]
    public void A_hidden_banner_leaves_the_screen_and_comes_back_when_shown()
    {
        StartWithBanner();

        Network.HideBanner(Banner);
        Frame();
        Assert.False(Network.IsBannerOnScreen(Banner));
        Assert.Null(EventSystem.Raycast(OnTheBanner));

        Network.ShowBanner(Banner);
        // Two frames are far shorter than the half-second load, so the banner must return with
        // what it had already loaded.
        Frame(2);
        Assert.NotNull(EventSystem.Raycast(OnTheBanner));

        Network.DestroyBanner(Banner);
        Frame(2);
        Assert.Null(EventSystem.Raycast(OnTheBanner));
        Assert.False(Network.IsBannerOnScreen(Banner));
    }

    [Fact]
    public void A_banner_on_screen_reloads_now_and_then_and_a_failed_load_takes_it_off()
    {
        StartWithBanner(Quick() with { BannerRefreshSeconds = 10 });

        // Ten seconds until the refresh, half a second to load and a little to spare. The first
        // load was cleared during setup, so the single line heard is the reload.
        Seconds(10.6);
        Assert.Equal(["banner loaded banner-unit 75"], Heard);

        // Settings can change while a banner is up: the next reload takes the new failure rate.
        // The refresh time is given again because Quick starts from fresh settings.
        Network.Configure(Quick(failureRate: 1) with { BannerRefreshSeconds = 10 });
        Seconds(10.6);
        Assert.Equal(["banner loaded banner-unit 75", "banner failed banner-unit No fill"], Heard);
        Assert.False(Network.IsBannerOnScreen(Banner));
    }

    [Fact]
    public void A_hidden_banner_does_not_reload()
    {
        StartWithBanner(Quick() with { BannerRefreshSeconds = 1 });
        Network.HideBanner(Banner);

        // Long enough for several one-second refreshes, had the banner been visible.
        Seconds(5);

        Assert.Empty(Heard);
    }

    [Fact]
    public void The_banner_is_as_tall_as_the_window_is_wide_allows_and_follows_a_resize()
    {
        StartWithBanner();
        var strip = StripImage();
        Assert.Equal(75f, strip.RectTransform.Size.Y);

        Script.SetScreenSize(1080, 1920);
        Frame(2);

        // At 1080 pixels a point is 3 pixels, so 50 points make 150. The strip is looked up again
        // below, so the check holds whether it was resized or replaced.
        Assert.Equal(150f, Network.BannerHeightPixels);
        Assert.Equal(150f, StripImage().RectTransform.Size.Y);
    }

    [Fact]
    public void A_banner_the_network_cannot_serve_fails_at_once()
    {
        // Start is left out on purpose, so the network isn't initialised; the failure must come
        // within a frame, without waiting out a load delay.
        Network.CreateBanner(Banner, BannerPosition.BottomCenter);
        Frame();

        Assert.Equal(["banner failed banner-unit " + SimulatedAdNetwork.NotInitializedError], Heard);
    }

    [Fact]
    public void Idle_frames_with_a_banner_up_and_ads_ready_allocate_nothing()
    {
        StartWithBanner();
        RenderSystem.Get().Renderer = new DrawingRenderer();
        Network.RequestInterstitial(Interstitial);
        Network.RequestRewardedVideo(Rewarded);
        // Outlasts the half-second loads, so both ads are ready and their loading isn't counted in
        // the measured frames.
        Seconds(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(300);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Frames_under_a_shown_ad_allocate_nothing_but_the_countdown_each_second()
    {
        // Thirty seconds keep the ad open through the ten warm-up frames and the five measured
        // seconds.
        Start(Quick() with { InterstitialSeconds = 30 });
        RenderSystem.Get().Renderer = new DrawingRenderer();
        Network.RequestInterstitial(Interstitial);
        Seconds(1);
        Network.ShowInterstitial(Interstitial);
        Frame(10);
        var drawn = RenderSystem.Get().Overlay;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Seconds(5);
        // The count must be above zero, which shows the countdown text was really renewed, and at
        // most 5 * 120 = 600 bytes, which leaves no room for steady per-frame allocation.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Five countdown labels of a few dozen bytes each.
        Assert.InRange(allocated, 1, 5 * 120);
        Assert.True(Network.IsShowingFullWindowAd);
    }

    private void StartWithBanner(AdNetworkSettings? settings = null)
    {
        Start(settings);
        Network.CreateBanner(Banner, BannerPosition.BottomCenter);
        Network.ShowBanner(Banner);
        // Just past the 0.5-second load, so the banner is up; its loaded line is then cleared.
        Seconds(0.6);
        Heard.Clear();
    }

    private static Image StripImage()
    {
        var found = new List<Image>();
        Component.FindAll(found);
        // Single throws if there is no image of that name or more than one, so a leftover strip
        // from an earlier layout fails the test as well.
        return found.Single(i => i.Name == "Strip");
    }

    /// <summary>
    /// Reports that it draws but does nothing with the frame, so the engine's own work is measured
    /// and not a graphics backend's. Text sizes come from the estimate of NullRenderer, which needs
    /// no font.
    /// </summary>
    private sealed class DrawingRenderer : IRenderer
    {
        public bool DrawsFrames => true;
        public void Render(RenderFrame frame) { }
        public Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0) => NullRenderer.EstimateText(text, size, spacing);
    }
}
