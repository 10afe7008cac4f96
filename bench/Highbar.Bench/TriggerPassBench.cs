using System.Numerics;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using PhysicsApi = Highbar.Engine.Physics.Physics;

namespace Highbar.Bench;

/// <summary>
/// One physics step of a run-like scene for the trigger pass: 40 static pickups that bob every
/// step (as the gems do), a static holder trigger that rides the end of a 12-body hinged chain
/// (as the bar holder rides the hands), 20 still sensor boxes, and the chain swept along the
/// level by a kinematic carrier so it passes pickups and sensors in turn.
/// </summary>
[MemoryDiagnoser]
public class TriggerPassBench
{
    private const float Step = 1f / 60f;
    private EngineRuntime runtime = null!;
    private Transform carrier = null!;
    private Transform holder = null!;
    private Transform hand = null!;
    private readonly List<Transform> pickups = new();
    private float clock;
    private int steps;

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        Time.FixedDeltaTime = Step;
        for (int i = 0; i < 40; i++)
        {
            var pickup = new SceneObject("pickup" + i);
            pickup.Transform.Position = new Vector3(1, 9 + (i % 4) * 0.5f, i * 3f);
            var sphere = pickup.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.5f;
            pickups.Add(pickup.Transform);
        }
        for (int i = 0; i < 20; i++)
        {
            var sensor = new SceneObject("sensor" + i);
            sensor.Transform.Position = new Vector3(1, 11, 4 + i * 6f);
            var box = sensor.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 1.5f, 1.5f);
        }

        (carrier, hand) = BenchScenes.HingedChain(new Vector3(1, 14, 0), 12, new Vector3(0, -0.4f, 0), CapsuleDirection.Y, 0.4f, new Vector3(0, 0.2f, 0));
        var grip = new SceneObject("holder");
        var volume = grip.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.5f;
        holder = grip.Transform;

        for (int i = 0; i < 600; i++) StepOnce();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) StepOnce();
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000;
        Console.WriteLine($"// trigger pass bench: {pickups.Count} bobbing pickups; {perStep} bytes per step over 1000 steps");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [Benchmark]
    public void OneStep() => StepOnce();

    private void StepOnce()
    {
        clock += Step;
        steps++;
        float bob = (steps & 1) == 0 ? 0.02f : -0.02f;
        for (int i = 0; i < pickups.Count; i++)
        {
            var p = pickups[i].Position;
            pickups[i].Position = new Vector3(p.X, p.Y + bob, p.Z);
        }
        // Back and forth along the row, at most 0.1 a step so the carrier slides rather than jumps.
        float along = 60 + 60 * MathF.Sin(clock * 0.05f);
        carrier.Position = new Vector3(1, 14, along);
        holder.Position = hand.Position;
        PhysicsApi.Simulate(Step);
    }
}
