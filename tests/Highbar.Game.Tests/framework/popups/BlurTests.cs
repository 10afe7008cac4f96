/*
 * Checks the blurred picture of the scene that popups show behind themselves, the resting of the
 * scene's cameras meanwhile, and the blur routine itself. SnapshotRenderer takes the place of the
 * graphics device: a request waits in its list until the next Render, which answers with one flat
 * colour. BlurOnce then blurs the pixels on a worker thread, so tests call UntilShown to run
 * frames until the image turns on. A test that wants snapshots must install the renderer before it
 * shows a popup.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.framework.popups;

public class BlurTests : PopupTest
{
    /// <summary>A renderer that answers snapshot requests at its next frame with a flat colour.</summary>
    private sealed class SnapshotRenderer : IRenderer, ISceneSnapshotRenderer
    {
        private readonly List<(int W, int H, Action<byte[]> Done)> pending = new();
        /// <summary>
        /// Counts requests over the renderer's whole life, so a test can tell that no second
        /// snapshot was taken.
        /// </summary>
        public int Requests;
        public bool DrawsFrames => true;

        public void Render(RenderFrame frame)
        {
            // Copied and cleared before the callbacks run, so a callback that asks for another
            // snapshot queues it for the next frame and does not change the list being walked.
            var answering = pending.ToArray();
            pending.Clear();
            foreach (var (w, h, done) in answering)
            {
                var px = new byte[w * h * 4];
                // Alpha is 0 on purpose: an opaque sprite later on can then only come from the
                // blur code.
                for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (200, 100, 50, 0);
                done(px);
            }
        }

        public Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0) => NullRenderer.EstimateText(text, size, spacing);

        public void RequestSceneSnapshot(int width, int height, Action<byte[]> done)
        {
            Requests++;
            pending.Add((width, height, done));
        }
    }

    private readonly PopupManager manager;
    private readonly Camera camera;

    public BlurTests()
    {
        // One enabled camera exists before any popup opens; tests read its Enabled flag to see
        // whether the scene is resting.
        camera = new SceneObject("Main Camera").AddComponent<Camera>();
        manager = PopupManagerBuilder.Build(new PopupSettings());
    }

    private static BlurOnce BlurOf(PopupBase popup) => popup.GetComponent<BlurOnce>()!;

    /// <summary>Frames until the blurred snapshot shows (the blur itself runs on a worker thread).</summary>
    private void UntilShown(BlurOnce blur)
    {
        // Measured by the wall clock, because the worker thread does not follow game time. The
        // limit turns a snapshot that never comes into a failure instead of an endless loop.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!blur.image!.Enabled)
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, "the snapshot never showed");
            Frame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_scene_is_caught_blurred_shown_behind_the_popup_and_its_cameras_rest_until_it_closes()
    {
        var renderer = new SnapshotRenderer();
        RenderSystem.Get().Renderer = renderer;
        var popup = manager.Show<PopupRating>()!;
        var blur = BlurOf(popup);
        Assert.False(blur.image!.Enabled);

        Seconds(0.05);
        Assert.Equal(0, renderer.Requests); // it waits a moment before catching the scene
        UntilShown(blur);
        Assert.Equal(1, renderer.Requests);
        var sprite = blur.image.Sprite!;
        // Half the window each way: 540 by 960 for 1080 by 1920.
        Assert.Equal((Width / 2, Height / 2), (sprite.Width, sprite.Height));
        Assert.Equal(255, sprite.Pixels![3]); // opaque whatever the frame buffer's alpha
        Assert.Equal(200, sprite.Pixels[0]);
        // When the picture first turns on, the scene must still be drawn; the cameras go off only
        // later.
        Assert.True(camera.Enabled);

        Seconds(0.35);
        Assert.False(camera.Enabled); // nothing of the scene can be seen

        popup.Close(0);
        Assert.True(camera.Enabled);
    }

    [Fact]
    public void A_popup_over_a_popup_keeps_the_first_snapshot_and_the_cameras_come_back_with_the_first()
    {
        var renderer = new SnapshotRenderer();
        RenderSystem.Get().Renderer = renderer;
        var first = manager.Show<PopupRating>()!;
        UntilShown(BlurOf(first));
        Seconds(0.4);
        var second = manager.Show<PopupRating>()!;
        // Ample time for the second popup to have asked for a snapshot of its own, had it wanted
        // one.
        Seconds(0.6);
        Assert.Equal(1, renderer.Requests);
        Assert.False(BlurOf(second).image!.Enabled);

        second.Close(0);
        // Closing the upper popup must not wake the cameras, since the first one still covers the
        // scene.
        Assert.False(camera.Enabled);
        first.Close(0);
        Assert.True(camera.Enabled);
    }

    [Fact]
    public void A_camera_switched_off_before_the_popup_stays_off_after_it()
    {
        RenderSystem.Get().Renderer = new SnapshotRenderer();
        var other = new SceneObject("Second Camera").AddComponent<Camera>();
        // Switched off before the show, so the popup must bring back only the cameras it turned
        // off itself, not every camera it finds.
        other.Enabled = false;
        var popup = manager.Show<PopupRating>()!;
        UntilShown(BlurOf(popup));
        Seconds(0.4);
        Assert.False(camera.Enabled);
        popup.Close(0);
        Assert.True(camera.Enabled);
        Assert.False(other.Enabled);
    }

    [Fact]
    public void Headless_or_with_no_camera_the_scene_keeps_drawing_and_nothing_is_shown()
    {
        var popup = manager.Show<PopupRating>()!; // the null renderer takes no snapshots
        Seconds(0.6);
        Assert.False(BlurOf(popup).image!.Enabled);
        Assert.True(camera.Enabled);
        popup.Close(0);

        var renderer = new SnapshotRenderer();
        RenderSystem.Get().Renderer = renderer;
        // The renderer can now take snapshots, so the missing request is due to there being no
        // enabled camera.
        camera.Enabled = false;
        popup = manager.Show<PopupRating>()!;
        Seconds(0.6);
        Assert.Equal(0, renderer.Requests);
        Assert.False(BlurOf(popup).image!.Enabled);
    }

    [Fact]
    public void The_blur_spreads_a_bright_point_and_keeps_a_flat_image_flat()
    {
        // Odd sizes give a true middle pixel, here x 15 and y 10.
        const int w = 31, h = 21;
        var flat = new byte[w * h * 4];
        Array.Fill(flat, (byte)90);
        ImageBlur.BoxBlur(flat, w, h, 4);
        // Every fourth byte is alpha, which comes out as 255 although 90 went in; the colour bytes
        // stay at 90 right up to the edges.
        for (int i = 0; i < flat.Length; i++) Assert.Equal(i % 4 == 3 ? 255 : 90, flat[i]);

        var point = new byte[w * h * 4];
        int centre = (h / 2 * w + w / 2) * 4;
        point[centre] = 255;
        ImageBlur.BoxBlur(point, w, h, 2, passes: 1);
        byte Red(int x, int y) => point[(y * w + x) * 4];
        // A radius of 2 gives 25 pixels and 255 / 25 is 10.2; the range leaves room for rounding.
        Assert.InRange(Red(w / 2, h / 2), 8, 12);            // 255 spread over a 5×5 box
        Assert.Equal(Red(w / 2, h / 2), Red(w / 2 + 2, h / 2 - 2));
        // Three pixels away is just outside the radius, so nothing may arrive there.
        Assert.Equal(0, Red(w / 2 + 3, h / 2));
        // The size asks for 31 × 21 × 4 = 2604 bytes, so a buffer of 10 must be rejected.
        Assert.Throws<ArgumentException>(() => ImageBlur.BoxBlur(new byte[10], w, h, 2));
    }
}
