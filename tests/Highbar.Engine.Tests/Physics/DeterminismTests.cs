/*
 * Checks that the physics gives exactly the same result when one scene is simulated twice in the
 * same process. Run resets the engine, has BuildScene fill it, runs the host and copies out the
 * tracked poses; the test then compares two such runs. BuildScene's list order matters, because
 * the test picks out the last link and the boxes by index.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace Highbar.Engine.Tests.PhysicsTests;

public class DeterminismTests : PhysicsTest
{
    /// <summary>A hinged chain swinging into a stack of boxes, a trigger and a kinematic sweeper.</summary>
    private static List<Transform> BuildScene()
    {
        // Links take indices 0 to 11, boxes 12 to 41 and the sweeper 42; the closing assertions
        // depend on this.
        var tracked = new List<Transform>();
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 40);
        Rigidbody? previous = null;
        for (int i = 0; i < 12; i++)
        {
            var link = new SceneObject("link" + i);
            link.Transform.Position = new Vector3(0, 8, i * 0.5f);
            var c = link.AddComponent<CapsuleCollider>();
            c.Direction = CapsuleDirection.Z;
            c.Radius = 0.1f;
            c.Height = 0.5f;
            var rb = link.AddComponent<Rigidbody>();
            var hinge = link.AddComponent<HingeJoint>();
            hinge.Anchor = new Vector3(0, 0, -0.25f);
            hinge.ConnectedBody = previous;
            previous = rb;
            tracked.Add(link.Transform);
        }
        for (int i = 0; i < 30; i++)
        {
            var box = new SceneObject("box" + i);
            // Three columns by three rows per layer, with small gaps. Box 14 gets column 2, layer
            // 1, row 1, so it starts at (0.41, 0.75, 6.51).
            box.Transform.Position = new Vector3((i % 3) * 0.41f - 0.41f, 0.25f + (i / 9) * 0.5f, 6 + (i / 3 % 3) * 0.51f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 0.5f);
            box.AddComponent<Rigidbody>();
            tracked.Add(box.Transform);
        }
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 1, 6);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2, 2, 2);
        var sweeper = new SceneObject("sweeper");
        sweeper.Transform.Position = new Vector3(0, 0.5f, 12);
        sweeper.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 0.2f);
        sweeper.AddComponent<Rigidbody>().IsKinematic = true;
        sweeper.AddComponent<Sweeper>();
        tracked.Add(sweeper.Transform);
        return tracked;
    }

    private sealed class Sweeper : Component
    {
        /// <summary>
        /// Over 1000 steps this adds up to 10 units, from z = 12 to about z = 2, right through the
        /// stack.
        /// </summary>
        protected override void OnPhysicsStep() => Transform.Position += new Vector3(0, 0, -0.01f);
    }

    private static (Vector3, Quaternion)[] Run()
    {
        var runtime = EngineRuntime.Reset();
        Time.FixedDeltaTime = StepTime;
        var host = new Highbar.Engine.Hosting.HeadlessHost(runtime);
        var tracked = BuildScene();
        host.Run(1000);
        // ToArray reads the poses now, before the next Run resets the engine.
        return tracked.Select(t => (t.Position, t.Rotation)).ToArray();
    }

    [Fact]
    public void Same_scene_gives_identical_poses_after_1000_steps()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first.Length, second.Length);
        for (int i = 0; i < first.Length; i++)
        {
            // No tolerance: a rounding difference in one step is enough to fail.
            Assert.Equal(first[i].Item1, second[i].Item1);
            Assert.Equal(first[i].Item2, second[i].Item2);
        }
        // The scene really moved: the chain swung down and the sweeper pushed through the boxes.
        Assert.True(first[11].Item1.Y < 7, "chain fell");
        // Boxes start at z = 6 or more, so one below 5.5 was pushed.
        Assert.Contains(first[12..42], p => p.Item1.Z < 5.5f);
    }
}
