/*
 * Tests kinematic bodies, fast bodies against thin walls, and stepping without allocation. A
 * kinematic body is moved through its transform or through MovePosition and MoveRotation, and the
 * tests check that it arrives exactly, has the matching velocity during that step and pushes what
 * it meets. The speed tests compare continuous with discrete detection. SteadyStateTests runs a
 * mixed scene until it has settled and then measures the memory that further steps allocate.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace Highbar.Engine.Tests.PhysicsTests;

using Physics = Highbar.Engine.Physics.Physics;

public class KinematicAndSpeedTests : PhysicsTest
{
    public static TheoryData<string, CollisionDetectionMode, bool> Walls => new()
    {
        { "static", CollisionDetectionMode.Continuous, true },
        { "kinematic", CollisionDetectionMode.Continuous, true },
        { "dynamic", CollisionDetectionMode.Continuous, true },
        { "static", CollisionDetectionMode.Discrete, false }, // what continuous mode buys
        { "dynamic", CollisionDetectionMode.Discrete, false },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void Fast_body_against_a_thin_wall(string wallKind, CollisionDetectionMode mode, bool stops)
    {
        Physics.Gravity = Vector3.Zero;
        // Between two of the bullet's step positions (every 1.67 units), so only a swept test sees it.
        var wall = Box("wall", new Vector3(0, 0, 10.8f), new Vector3(2, 2, 0.05f), dynamic: wallKind == "dynamic", kinematic: wallKind == "kinematic");
        // A heavy wall is hardly moved by the hit, so the fixed 10.8 below still marks which side
        // the bullet is on. The static wall has no body and skips this.
        if (wall.GetComponent<Rigidbody>() is { } wb) wb.Mass = 1000;
        var bullet = Ball("bullet", Vector3.Zero, 0.05f);
        var rb = bullet.GetComponent<Rigidbody>()!;
        rb.CollisionDetectionMode = mode;
        rb.Velocity = new Vector3(0, 0, 100);
        var rec = bullet.AddComponent<ContactRecorder>();
        Steps(12);
        Assert.Equal(stops, bullet.Transform.Position.Z < 10.8f);
        Assert.Equal(stops ? 1 : 0, rec.CollisionEnters);
    }

    [Fact]
    public void Kinematic_body_ignores_impacts_and_still_reports_them()
    {
        Physics.Gravity = Vector3.Zero;
        var wall = Box("wall", new Vector3(0, 0, 3), new Vector3(2, 2, 0.5f), kinematic: true);
        // The recorder is on the wall, so the count shows that the kinematic side is told of the
        // hit too.
        var rec = wall.AddComponent<ContactRecorder>();
        var ball = Ball("ball", Vector3.Zero, 0.25f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Mass = 50;
        rb.Velocity = new Vector3(0, 0, 20);
        wall.GetComponent<Collider>()!.Bounciness = 1;
        Steps(30);
        // Exact equality: even a tiny push from the heavy ball would fail here.
        Assert.Equal(new Vector3(0, 0, 3), wall.Transform.Position);
        Assert.Equal(Vector3.Zero, wall.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(rb.Velocity.Z < -15, $"ball bounced back: {rb.Velocity}");
        Assert.Equal(1, rec.CollisionEnters);
    }

    [Fact]
    public void Kinematic_body_moved_by_its_transform_sweeps_and_pushes()
    {
        Floor();
        var box = Box("box", new Vector3(0, 0.5f, 2), Vector3.One, dynamic: true);
        var paddle = Box("paddle", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 0.2f), kinematic: true);
        for (int i = 0; i < 60; i++)
        {
            // Moved before each step, so the step sees a change of 0.05 and turns it into a sweep
            // at 3 units per second instead of a jump.
            paddle.Transform.Position += new Vector3(0, 0, 0.05f);
            Steps(1);
        }
        Near(3, paddle.Transform.Position.Z, 1e-4f, "paddle went where it was put");
        // The paddle's front face ends at 3.1 and the box reaches 0.5 back from its centre, so a
        // pushed box is at about 3.6 or beyond.
        Assert.True(box.Transform.Position.Z > 3.5f, $"box pushed ahead: {box.Transform.Position}");
        var paddleBody = paddle.GetComponent<Rigidbody>()!;
        Near(0.05f / StepTime, paddleBody.Velocity.Z, 0.01f, "sweep speed");
    }

    [Fact]
    public void Move_position_sweeps_a_kinematic_body_and_updates_its_transform()
    {
        var platform = Box("platform", Vector3.Zero, Vector3.One, kinematic: true);
        var rb = platform.GetComponent<Rigidbody>()!;
        rb.MovePosition(new Vector3(0, 0.5f, 0.5f));
        Steps(1);
        Assert.Equal(new Vector3(0, 0.5f, 0.5f), platform.Transform.Position);
        // Half a unit in one step of 1/60 s is 30 units per second.
        Near(0.5f / StepTime, rb.Velocity.Y, 0.01f, "moved by velocity over the step");
    }

    public static TheoryData<string> WaysToMoveARestingPiece => new() { "transform", "move position", "move rotation", "transform rotation" };

    /// <summary>A kinematic piece that stood still for a while is not left behind when it moves again.</summary>
    [Theory]
    [MemberData(nameof(WaysToMoveARestingPiece))]
    public void A_resting_kinematic_body_follows_its_next_move(string how)
    {
        var piece = Box("piece", Vector3.Zero, Vector3.One, kinematic: true);
        var rb = piece.GetComponent<Rigidbody>()!;
        // Long enough at rest for the engine to treat the piece as still, which is the state the
        // next move has to end.
        Steps(20);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        switch (how)
        {
            case "transform": piece.Transform.Position = new Vector3(0, 0.1f, 0.05f); break;
            case "move position": rb.MovePosition(new Vector3(0, 0.1f, 0.05f)); break;
            case "move rotation": rb.MoveRotation(turned); break;
            default: piece.Transform.Rotation = turned; break;
        }
        Steps(1);
        // Matches both rotation cases, which are checked by angle; the other two are checked by
        // position.
        if (how.EndsWith("rotation", StringComparison.Ordinal))
        {
            Near(0.2f / StepTime, MathF.Abs(rb.AngularVelocity.X), 0.01f, "turned over the step");
            // The turn angle is 2·acos(|w|). The absolute value is there because q and -q are the
            // same rotation, and the clamp keeps rounding above 1 from giving NaN.
            Near(0.2f, 2 * MathF.Acos(Math.Clamp(MathF.Abs(piece.Transform.Rotation.W), 0, 1)), 1e-3f, "at the new angle");
        }
        else
        {
            Near(0.1f / StepTime, rb.Velocity.Y, 0.01f, "moved by velocity over the step");
            Near(0.1f, rb.Position.Y, 1e-4f, "where it was put");
        }
        Steps(2);
        // The velocity belongs only to the step that made the move; if it lingered, the piece
        // would go on pushing things while standing still.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(0f, rb.AngularVelocity.X);
    }

    [Fact]
    public void Held_stack_waits_in_the_air_and_falls_once_released()
    {
        Floor();
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 5; i++)
            boxes.Add(Box("box" + i, new Vector3(0, 2 + i * 0.5f, 0), new Vector3(0.4f, 0.5f, 0.5f), kinematic: true).GetComponent<Rigidbody>()!);
        Steps(30);
        Assert.Equal(2f, boxes[0].Position.Y, 4);
        foreach (var b in boxes) b.IsKinematic = false;
        Steps(180);
        // The solver stops correcting a resting contact within three times its slop (1.5 cm).
        for (int i = 0; i < 5; i++) Near(0.25f + i * 0.5f, boxes[i].Position.Y, 0.015f * (i + 1), "stacked on the floor");
    }
}

/// <summary>
/// Guards the rule that a warmed-up physics step allocates no managed memory, even with moving
/// joints, triggers and queries.
/// </summary>
public class SteadyStateTests : PhysicsTest
{
    [Fact]
    public void A_settled_scene_with_a_swinging_chain_steps_without_allocating()
    {
        Floor();
        for (int i = 0; i < 20; i++)
            Box("box" + i, new Vector3((i % 2) * 0.41f, 0.25f + (i / 2) * 0.5f, 5), new Vector3(0.4f, 0.5f, 0.5f), dynamic: true);
        for (int i = 0; i < 5; i++) Box("bar" + i, new Vector3(1, 6, 10 + i * 3), new Vector3(2, 0.1f, 0.1f));
        Box("zone", new Vector3(1, 1, -5), new Vector3(2, 2, 2), trigger: true);
        var carrier = Box("carrier", new Vector3(1, 12, -10), new Vector3(1, 0.1f, 0.1f), kinematic: true);
        var previous = carrier.GetComponent<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            var link = Box("link" + i, new Vector3(1, 12, -10 + (i + 1) * 0.5f), new Vector3(0.1f, 0.1f, 0.5f), dynamic: true);
            var hinge = link.AddComponent<HingeJoint>();
            hinge.Anchor = new Vector3(0, 0, -0.25f);
            hinge.ConnectedBody = previous;
            previous = link.GetComponent<Rigidbody>();
        }
        // A child of the last link, so this trigger is carried along by the swinging chain.
        var volume = new SceneObject("catch volume", previous!.Transform);
        var catcher = volume.AddComponent<SphereCollider>();
        catcher.IsTrigger = true;
        // Allocated once, outside the measured part, so the query has somewhere to write without
        // creating an array per call.
        var buffer = new Collider[100];
        float clock = 0;
        void Step()
        {
            clock += StepTime;
            // Keeps the chain's support moving, so the chain can't come to rest.
            carrier.Transform.Position = new Vector3(1, 12, -10 + MathF.Sin(clock));
            // Swings between 0.5 and 1.5, so the trigger's size changes from step to step and that
            // path is measured too.
            volume.Transform.LocalScale = new Vector3(1 + 0.5f * MathF.Sin(clock * 3));
            Steps(1);
            Highbar.Engine.Physics.Physics.OverlapSphere(new Vector3(1, 6, 12), 5, buffer);
        }
        // Lets the stack settle and allows one-time allocations to happen before the measurement
        // starts.
        for (int i = 0; i < 3000; i++) Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Step();
        // Counts this thread only and must be exactly zero over 500 steps; even one small object
        // in a single step fails.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this, a chain that had gone to sleep could pass the check above by doing no
        // work.
        Assert.False(previous!.IsSleeping(), "the chain is still moving");
    }
}
