using System.Numerics;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using PhysicsApi = Highbar.Engine.Physics.Physics;

namespace Highbar.Bench;

/// <summary>
/// One physics step of a finish-like scene: a 12-body hinged chain hanging from a bar that moves
/// every step, 140 boxes stacked as a wedge on a floor (settled), and 40 static bars.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const float Step = 0.02f;
    private EngineRuntime runtime = null!;
    private Transform carrier = null!;
    private readonly List<Rigidbody> boxes = new();
    private float clock;

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        Time.FixedDeltaTime = Step;
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 200);

        for (int i = 0; i < 40; i++)
        {
            var bar = new SceneObject("bar" + i);
            bar.Transform.Position = new Vector3(1, 6 + (i % 3), 20 + i * 4);
            var c = bar.AddComponent<CapsuleCollider>();
            c.Direction = CapsuleDirection.X;
            c.Radius = 0.08f;
            c.Height = 3;
        }

        (carrier, _) = BenchScenes.HingedChain(new Vector3(1, 14, -20), 12, new Vector3(0, 0, 0.5f), CapsuleDirection.Z, 0.5f, new Vector3(0, 0, -0.25f));

        // The wedge stack of the finish: 10 layers, layer h is 10 - h rows deep, middle column hollow on odd rows.
        const int columns = 3, faces = 10, rows = 10;
        float widthStart = 1 + 0.2f - (columns * 0.4f + (columns - 1) * 0.01f) / 2;
        for (int h = 0; h < rows; h++)
            for (int d = 0; d < faces - h; d++)
                for (int c = 0; c < columns; c++)
                {
                    if (d % 2 == 1 && c % 3 == 1) continue;
                    var box = new SceneObject($"W{h}H{c}D{d}");
                    box.Transform.Position = new Vector3(widthStart + c * 0.41f, 0.25f + h * 0.5f, 40 + d * 0.51f);
                    box.Transform.LocalScale = new Vector3(0.4f, 0.5f, 0.5f);
                    box.AddComponent<BoxCollider>();
                    boxes.Add(box.AddComponent<Rigidbody>());
                }

        // Long enough for the stack to settle and sleep and for the solver's pools to reach their size.
        for (int i = 0; i < 5000; i++) StepOnce();
        int sleeping = boxes.Count(b => b.IsSleeping());
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) StepOnce();
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000;
        Console.WriteLine($"// physics bench: {boxes.Count} boxes, {sleeping} asleep after warm-up; {perStep} bytes per step over 1000 steps");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [Benchmark]
    public void OneStep() => StepOnce();

    private void StepOnce()
    {
        clock += Step;
        carrier.Position = new Vector3(1, 14, -20 + 2 * MathF.Sin(clock * 1.3f));
        PhysicsApi.Simulate(Step);
    }
}
