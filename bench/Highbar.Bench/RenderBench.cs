using System.Numerics;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Bench;

/// <summary>
/// The engine side of drawing a frame: gathering 300 meshes, a 12-body figure and about 500
/// particles into instanced batches (what the window backend then hands to OpenGL), plus a
/// whole frame with particle simulation. The GPU side is measured by the render-bench scene.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    private EngineRuntime runtime = null!;

    private sealed class CountingRenderer : IRenderer
    {
        public int Instances;
        public bool DrawsFrames => true;
        public void Render(RenderFrame frame) => Instances = frame.InstanceCount;
        public Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0) =>
            NullRenderer.EstimateText(text, size, spacing);
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        var rs = RenderSystem.Get();
        rs.Renderer = new CountingRenderer();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(16, 5, 4);
        cam.Transform.LookAt(new Vector3(0, 3, 16));
        new SceneObject("Sun").AddComponent<DirectionalLight>();
        var box = Meshes.Box();
        var cylinder = Meshes.Cylinder();
        var capsule = Meshes.Capsule();
        Material[] mats = { new("A"), new("B"), new("C") };
        for (int i = 0; i < 300; i++)
        {
            var r = new SceneObject("M").AddComponent<MeshRenderer>();
            r.Mesh = i % 3 == 0 ? cylinder : box;
            r.Material = mats[i % 3];
            r.Transform.Position = new Vector3(-6 - i / 20, i % 5, i % 20 * 1.6f);
        }
        var body = new Material("Body");
        for (int i = 0; i < 12; i++)
        {
            var r = new SceneObject("Limb").AddComponent<MeshRenderer>();
            r.Mesh = capsule;
            r.Material = body;
            r.Transform.Position = new Vector3(1, 6 - i * 0.3f, 14);
            r.Transform.LocalScale = new Vector3(0.15f, 0.25f, 0.15f);
        }
        for (int k = 0; k < 2; k++)
        {
            var ps = new SceneObject("Emitter").AddComponent<ParticleSystem>();
            ps.Looping = true;
            ps.RateOverTime = 125;
            ps.StartLifetime = 2;
            ps.GravityModifier = 0.3f;
            ps.ColorOverLifetime = ColorGradient.FadeOut(Color.White);
            ps.RenderMode = k == 0 ? ParticleRenderMode.Billboard : ParticleRenderMode.Mesh;
            ps.Mesh = box;
        }
        for (int i = 0; i < 180; i++) runtime.Step(1.0 / 60.0); // particles reach their steady count
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    /// <summary>Gathering alone: batches and instance matrices for about 812 instances.</summary>
    [Benchmark]
    public int Gather() => RenderSystem.Get().Gather().InstanceCount;

    /// <summary>A whole frame: particles simulated, cameras, gathering and the hand-over to the renderer.</summary>
    [Benchmark]
    public void Frame() => runtime.Step(1.0 / 60.0);
}
