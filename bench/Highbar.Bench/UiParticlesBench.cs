/*
 * Times a burst of particles drawn through the UI system, with no window or real renderer
 * involved. Setup builds a canvas holding one emitter, then runs Frame until the population has
 * settled. Each later Frame call advances that same particle system and records the interface
 * again into one reused draw list, so state carries over between calls and Setup has to come
 * first.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace Highbar.Bench;

/// <summary>
/// A frame of confetti over an interface: 300 spinning, tumbling pieces under gravity and
/// drag, kept alive by a steady rate, simulated and drawn into a draw list as the window
/// records the interface (text measured headless).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiParticlesBench
{
    private readonly DrawList2D list = new();
    private ParticleSystem confetti = null!;

    private sealed class MeasuringRenderer : IRenderer
    {
        public bool DrawsFrames => true;
        public void Render(RenderFrame f) { }
        public Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0) => NullRenderer.EstimateText(text, size, spacing);
    }

    private readonly MeasuringRenderer renderer = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        InputSystem.Current.SetScreenSize(540, 960);
        var canvas = Canvas.Create("Bench Canvas");
        var emitter = UIFactory.CreateElement("Confetti", canvas.Transform, Vector2.Zero, new Vector2(0, 700));
        confetti = emitter.SceneObject.AddComponent<ParticleSystem>();
        confetti.PlayOnEnable = false;
        confetti.Looping = true;
        confetti.MaxParticles = 300;
        // At 100 a second and lifetimes averaging 3 seconds, about 300 pieces are alive at once,
        // which matches MaxParticles.
        confetti.RateOverTime = 100;
        confetti.StartLifetime = new FloatRange(2.8f, 3.2f);
        confetti.StartSpeed = new FloatRange(1000, 2400);
        confetti.StartSize = new FloatRange(24, 38);
        confetti.StartSpin = new FloatRange(-560, 560);
        confetti.StartColorPalette = [Color.FromHex("#3FD6B0"), Color.FromHex("#FFB547"), Color.FromHex("#FF6B7A"), Color.FromHex("#8A6CF0")];
        // Written as a multiple of ParticleSystem.Gravity, so multiplying the two gives 1300
        // whatever that constant is.
        confetti.GravityModifier = 1300 / ParticleSystem.Gravity;
        confetti.Drag = new FloatRange(2.6f, 4.6f);
        confetti.Shape.Kind = ParticleShapeKind.Circle;
        confetti.Shape.Arc = 200;
        confetti.ColorOverLifetime = new ColorGradient((0, Color.White), (0.8f, Color.White), (1, Color.White.WithAlpha(0)));
        confetti.SizeOverLifetime = new FloatCurve((0, 0.5f), (0.06f, 1), (1, 1));
        var look = emitter.SceneObject.AddComponent<UIParticleRenderer>();
        look.Aspect = 0.55f;
        look.Tumble = 0.85f;
        confetti.Play();
        // 240 frames of 1/60 s make 4 seconds, longer than the longest lifetime of 3.2, so pieces
        // are already expiring as new ones appear when timing starts.
        for (int i = 0; i < 240; i++) Frame();
        // Stops the run rather than reporting a time for too few pieces.
        if (confetti.ParticleCount < 250) throw new InvalidOperationException($"only {confetti.ParticleCount} pieces in the air");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    /// <summary>One frame: the pieces move, then the interface is laid out and recorded.</summary>
    [Benchmark]
    public int Frame()
    {
        confetti.Simulate(1 / 60f);
        list.Clear();
        UISystem.Current.Refresh(list, renderer);
        // Returning the count hands the benchmark a result that depends on the recorded list.
        return list.VertexCount;
    }
}
