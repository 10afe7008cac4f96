using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;
using Highbar.Engine.Hosting;
using Highbar.Engine.Input;
using Highbar.Engine.Rendering;
using ZelkGames.Framework;
using ZelkGames.Framework.GDPR;

namespace Highbar.Bench;

/// <summary>
/// The framework's popups: a frame with the consent popup up (laid out, its toggles idle), opening
/// and closing the consent popup from its template, and the box blur of a half-size snapshot of a
/// 540×960 window, which runs once each time a popup opens over a scene (on a worker thread).
/// Frames lay the interface out and record it into the draw list, text measured headless.
/// </summary>
[MemoryDiagnoser]
public class PopupBench
{
    private sealed class MeasuringRenderer : IRenderer
    {
        public bool DrawsFrames => true;
        public void Render(RenderFrame f) { }
        public System.Numerics.Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0) => NullRenderer.EstimateText(text, size, spacing);
    }

    private EngineRuntime runtime = null!;
    private HeadlessHost host = null!;
    private PopupManager manager = null!;
    private readonly byte[] snapshot = new byte[270 * 480 * 4];

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        InputSystem.Current.SetScreenSize(540, 960);
        RenderSystem.Get().Renderer = new MeasuringRenderer();
        host = new HeadlessHost(runtime);
        manager = PopupManagerBuilder.Build(new PopupSettings { BlurBackdrop = false });
        manager.Show<PopupGDPR>();
        host.Run(60);
        new Random(7).NextBytes(snapshot);
    }

    [Benchmark]
    public void FrameWithConsentPopupOpen() => host.Run(1);

    [Benchmark]
    public void OpenAndCloseConsentPopup()
    {
        var popup = manager.Show<PopupGDPR>(0, withoutAnimation: true)!;
        host.Run(1);
        popup.Close(0);
    }

    [Benchmark]
    public void BlurHalfSizeSnapshot() => ImageBlur.BoxBlur(snapshot, 270, 480, 6);

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();
}
