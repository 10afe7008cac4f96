using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace Highbar.Engine.Tests.PhysicsTests;

using Physics = Highbar.Engine.Physics.Physics;

/// <summary>
/// The build keeps the arrays the physics library's sweep fills for every pair of shapes it
/// sweeps (see tools/PhysicsTimerStrip/SweepScratch.cs): swept bodies resting against shapes step
/// without the library making garbage (walls still stop them: KinematicAndSpeedTests).
/// </summary>
public class SweepGarbageTests : PhysicsTest
{
    [Fact]
    public void Swept_limbs_lying_awake_on_a_floor_cost_the_physics_library_no_garbage()
    {
        Floor();
        var limbs = new List<Rigidbody>();
        for (int i = 0; i < 13; i++)
        {
            // Capsules and boxes, so that pairs of outlines of the same length and of different lengths are swept.
            var limb = i % 2 == 0
                ? Box("limb" + i, new Vector3(0, 0.1f, -6 + i), new Vector3(0.2f, 0.2f, 0.6f), dynamic: true)
                : Capsule("limb" + i, new Vector3(0, 0.1f, -6 + i));
            var rb = limb.GetComponent<Rigidbody>()!;
            rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            limbs.Add(rb);
        }
        StepAwake(limbs, 120); // settled, and the library's own buffers at their size
        long before = Physics.LibraryAllocatedBytes;
        StepAwake(limbs, 120);
        Assert.Equal(0, Physics.LibraryAllocatedBytes - before);
        foreach (var limb in limbs) Assert.InRange(limb.Position.Y, 0f, 0.3f);
    }

    private static SceneObject Capsule(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Direction = CapsuleDirection.Z;
        c.Radius = 0.1f;
        c.Height = 0.6f;
        o.AddComponent<Rigidbody>();
        return o;
    }

    // A figure's joints keep its limbs awake while it lies there; a sleeping body is never swept.
    private void StepAwake(List<Rigidbody> limbs, int steps)
    {
        for (int s = 0; s < steps; s++)
        {
            foreach (var limb in limbs) limb.WakeUp();
            Steps(1);
        }
    }
}
