/*
 * Measures a physics step over kinematic bodies, nearly all of them at rest. Setup builds the bars
 * and keeps the moving ones in a list, then StepOnce moves those and simulates. Warm-up and
 * benchmark share StepOnce and its clock, so the motion runs on unbroken into the timed steps.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using PhysicsApi = Highbar.Engine.Physics.Physics;

namespace Highbar.Bench;

/// <summary>
/// One physics step of a level's worth of kinematic pieces: 48 bars with a grip and a sensor
/// standing still (as most of a level's pieces do) and two that bob every step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class KinematicPiecesBench
{
    private const float Step = 1f / 60f;
    private EngineRuntime runtime = null!;
    private readonly List<Transform> bobbing = new();
    private float clock;

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        Time.FixedDeltaTime = Step;
        for (int i = 0; i < 50; i++)
        {
            var bar = new SceneObject("bar" + i);
            bar.Transform.Position = new Vector3(0, 6 + (i % 3), i * 4);
            bar.AddComponent<Rigidbody>().IsKinematic = true;
            var grip = bar.AddComponent<CapsuleCollider>();
            grip.Direction = CapsuleDirection.X;
            grip.Radius = 0.08f;
            grip.Height = 3;
            var sensor = new SceneObject("sensor" + i);
            // Not keeping the world position leaves the sensor's local offset at zero, centred on
            // its bar.
            sensor.Transform.SetParent(bar.Transform, worldPositionStays: false);
            var box = sensor.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3, 1, 1);
            // Picks i = 0 and i = 25, which leaves 48 bars still.
            if (i % 25 == 0) bobbing.Add(bar.Transform);
        }
        for (int i = 0; i < 120; i++) StepOnce();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [Benchmark]
    public void OneStep() => StepOnce();

    private void StepOnce()
    {
        clock += Step;
        for (int i = 0; i < bobbing.Count; i++)
        {
            var p = bobbing[i].Position;
            // Here i is the place in the list, so the second bar runs one radian ahead. Both swing
            // between 5.5 and 6.5, though bar 25 was built at height 7.
            bobbing[i].Position = new Vector3(p.X, 6 + 0.5f * MathF.Sin(clock * 2f + i), p.Z);
        }
        PhysicsApi.Simulate(Step);
    }
}
