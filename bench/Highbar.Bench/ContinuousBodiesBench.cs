using System.Numerics;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using PhysicsApi = Highbar.Engine.Physics.Physics;

namespace Highbar.Bench;

/// <summary>
/// One physics step of 13 capsules (a figure's worth of limbs) lying awake on a static floor,
/// swept or not. Swept bodies cost the solver a time-of-impact test on every step they overlap
/// another shape's margin, resting or not. The package's library copies both shapes' vertices into
/// new arrays for each such pair and makes a Body[2] for each impact; the build's copy keeps those
/// arrays (tools/PhysicsTimerStrip/SweepScratch.cs), so neither mode allocates.
/// </summary>
[MemoryDiagnoser]
public class ContinuousBodiesBench
{
    private const float Step = 1f / 60f;
    private EngineRuntime runtime = null!;
    private readonly List<Rigidbody> limbs = new();

    [Params(CollisionDetectionMode.Discrete, CollisionDetectionMode.Continuous)]
    public CollisionDetectionMode Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        Time.FixedDeltaTime = Step;
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 40);
        for (int i = 0; i < 13; i++)
        {
            var limb = new SceneObject("limb" + i);
            limb.Transform.Position = new Vector3(0, 0.1f, -6 + i);
            var c = limb.AddComponent<CapsuleCollider>();
            c.Direction = CapsuleDirection.Z;
            c.Radius = 0.1f;
            c.Height = 0.6f;
            var rb = limb.AddComponent<Rigidbody>();
            rb.CollisionDetectionMode = Mode;
            limbs.Add(rb);
        }
        // Settled, and the solver's own buffers at their size.
        for (int i = 0; i < 600; i++) StepAwake();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) StepAwake();
        Console.WriteLine($"// {Mode}: {(GC.GetAllocatedBytesForCurrentThread() - before) / 600} bytes per step over 600 steps");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [Benchmark]
    public void OneStep() => StepAwake();

    // A figure's joints keep its limbs awake while it lies there; a sleeping body is never swept.
    private void StepAwake()
    {
        for (int i = 0; i < limbs.Count; i++) limbs[i].WakeUp();
        PhysicsApi.Simulate(Step);
    }
}
