/*
 * Checks how rigid bodies move: free fall, gravity, rotation sense, spin limits, force modes,
 * teleports and centre of mass. A test builds objects with helpers from its base class, sets up
 * the body, advances time with Steps or directly with Physics.Simulate, and compares the result
 * with values worked out by hand. Near allows for integration error, while exact equality is used
 * where a value must not change at all. Bodies move in the y-z plane and keep their x, which
 * several tests rely on.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace Highbar.Engine.Tests.PhysicsTests;

using Physics = Highbar.Engine.Physics.Physics;

public class BodyMotionTests : PhysicsTest
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    public void Free_fall_follows_half_g_t_squared(float fixedStep)
    {
        Time.FixedDeltaTime = fixedStep;
        var ball = Ball("ball", new Vector3(1, 100, 3), 0.25f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.AngularDrag = 0;
        // Rounds to 60, 50 or 100 steps, so each case simulates one second and ends near 100 -
        // 4.905 = 95.095.
        int steps = (int)MathF.Round(1f / fixedStep);
        for (int i = 0; i < steps; i++) Physics.Simulate(fixedStep);

        float t = steps * fixedStep;
        float analytic = 100 - 0.5f * 9.81f * t * t;
        // Stepping integrates velocity first, so it runs ahead of the curve by g·dt·t/2.
        Near(analytic, ball.Transform.Position.Y, 0.5f * 9.81f * fixedStep * t + 1e-3f, "height");
        Near(-9.81f * t, rb.Velocity.Y, 1e-3f, "speed");
        // Exact equality is meant: nothing may touch x or z, not even by a rounding error.
        Assert.Equal(1f, ball.Transform.Position.X);
        Assert.Equal(3f, ball.Transform.Position.Z);
    }

    [Fact]
    public void Frame_loop_steps_the_world_and_time_scale_zero_stops_it()
    {
        var ball = Ball("ball", new Vector3(0, 10, 0), 0.25f);
        Steps(30);
        float y = ball.Transform.Position.Y;
        Assert.True(y < 10, "falls while time runs");

        // Frames go on running at time scale zero, but the world must not step, so the height has
        // to stay exactly equal.
        Time.TimeScale = 0;
        Steps(30);
        Assert.Equal(y, ball.Transform.Position.Y);

        Time.TimeScale = 1;
        Steps(1);
        Assert.True(ball.Transform.Position.Y < y);
    }

    [Fact]
    public void Very_small_steps_stay_on_the_curve_and_keep_a_resting_body_still()
    {
        Time.FixedDeltaTime = 0.0001f;
        Floor();
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        var ball = Ball("ball", new Vector3(5, 10, 0), 0.25f);
        // 5000 steps of 0.0001 s make half a second, and the ball should be near 10 - 0.5 · 9.81 ·
        // 0.25 = 8.77.
        for (int i = 0; i < 5000; i++) Physics.Simulate(0.0001f);
        Near(10 - 0.5f * 9.81f * 0.25f, ball.Transform.Position.Y, 0.01f, "height after 0.5 s");
        Near(0.5f, box.Transform.Position.Y, 0.01f, "resting box");
        // The height check does not look at z, so a NaN from dividing by the tiny step could
        // otherwise go unnoticed there.
        Assert.True(float.IsFinite(box.Transform.Position.Z));
    }

    [Fact]
    public void Gravity_switches_and_per_body_flag_apply()
    {
        // Gravity along z pushes the ball about 0.5 · 5 · 1² = 2.5 in one second, which leaves
        // room above the limit of 2.
        Physics.Gravity = new Vector3(0, 0, 5);
        var ball = Ball("ball", Vector3.Zero, 0.25f);
        var floating = Ball("floating", new Vector3(0, 5, 0), 0.25f);
        floating.GetComponent<Rigidbody>()!.UseGravity = false;
        Steps(60);
        Assert.True(ball.Transform.Position.Z > 2, "pushed along +z");
        Near(0, ball.Transform.Position.Y, 1e-4f, "no fall");
        Assert.Equal(new Vector3(0, 5, 0), floating.Transform.Position);
    }

    [Fact]
    public void Positive_turn_about_x_tips_forward_downward()
    {
        var o = Ball("spinner", Vector3.Zero, 0.5f);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        rb.AngularVelocity = new Vector3(MathF.PI / 2, 0, 0);
        Steps(30); // half a second: a quarter... of that, 45 degrees
        // Forward starts as +z and ends near (0, -0.71, 0.71), so the 0.6 limits test the
        // direction of turn with some slack.
        var forward = o.Transform.Forward;
        Assert.True(forward.Y < -0.6f && forward.Z > 0.6f, $"forward {forward}");
        Near(MathF.PI / 2, rb.AngularVelocity.X, 1e-4f, "kept its spin");
        Assert.Equal(0, forward.X, 4);
    }

    [Fact]
    public void Torque_about_x_matches_the_rotation_sign()
    {
        var o = Box("box", Vector3.Zero, Vector3.One, dynamic: true);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // VelocityChange skips inertia and acts at once, so 1 in gives 1 rad/s before any step has
        // run.
        rb.AddTorque(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(1f, rb.AngularVelocity.X, 4);
        Steps(10);
        Assert.True(o.Transform.Forward.Y < 0, "turned like a positive rotation about x");
    }

    /// <summary>
    /// At 60 rad/s the ball turns about one radian per step. That stays below the quarter turn the
    /// solver allows, so only the cap can change the result. The third case shows that the cap
    /// limits the size and keeps the sign.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, 60f, 60f)]
    [InlineData(7f, 60f, 7f)]
    [InlineData(7f, -60f, -7f)]
    public void Angular_speed_is_unlimited_unless_capped(float cap, float spin, float expected)
    {
        var o = Ball("spinner", Vector3.Zero, 0.5f);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        Assert.True(float.IsPositiveInfinity(rb.MaxAngularVelocity), "unlimited by default");
        rb.MaxAngularVelocity = cap;
        rb.AngularVelocity = new Vector3(spin, 0, 0);
        Steps(2);
        Assert.Equal(expected, rb.AngularVelocity.X, 3);
    }

    [Fact]
    public void Solver_turns_at_most_a_quarter_turn_per_step()
    {
        var o = Ball("spinner", Vector3.Zero, 0.5f);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        // 490 rad/s would be about 8.2 radians per step at 60 steps a second. It is cut to π/2 per
        // step, about 94.2 rad/s, and the reduced speed is written back to the body.
        rb.AngularVelocity = new Vector3(490, 0, 0);
        Steps(1);
        Assert.Equal(MathF.PI / 2 / StepTime, rb.AngularVelocity.X, 2);
    }

    [Fact]
    public void Forces_modes_change_velocity_as_named()
    {
        var o = Ball("ball", Vector3.Zero, 0.5f);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Mass = 2;
        // An impulse is divided by the mass, 4 / 2 = 2, whereas the velocity change below ignores
        // it. Both show in Velocity without a step.
        rb.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.Z, 4);
        rb.AddForce(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        Assert.Equal(3f, rb.Velocity.Y, 4);
        rb.AddForce(new Vector3(0, 0, 120), ForceMode.Force); // 60 acceleration for one step
        Steps(1);
        Near(2 + 60 * StepTime, rb.Velocity.Z, 1e-4f, "force over one step");
        // The force was used up by the step before, so a second step must leave the speed
        // unchanged.
        Steps(1);
        Near(2 + 60 * StepTime, rb.Velocity.Z, 1e-4f, "forces last one step");
    }

    [Fact]
    public void Body_keeps_its_x_and_velocity_ignores_x()
    {
        var o = Ball("ball", new Vector3(1.25f, 0, 0), 0.5f);
        var rb = o.GetComponent<Rigidbody>()!;
        // The x part is dropped when the velocity is set, so reading it back already gives 0
        // there.
        rb.Velocity = new Vector3(9, 1, 2);
        Assert.Equal(new Vector3(0, 1, 2), rb.Velocity);
        Steps(20);
        Assert.Equal(1.25f, o.Transform.Position.X);
    }

    [Fact]
    public void Moving_the_transform_of_a_dynamic_body_teleports_it_and_keeps_its_velocity()
    {
        var o = Ball("ball", Vector3.Zero, 0.5f);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 1);
        Steps(1);
        // The body moves to the new place and then takes a normal step at speed 1 from there,
        // ending at 10 + StepTime. The earlier step makes sure the body was already being
        // simulated.
        o.Transform.Position = new Vector3(0, 4, 10);
        Steps(1);
        Near(10 + StepTime, o.Transform.Position.Z, 1e-4f, "z after teleport and one step");
        Near(4, o.Transform.Position.Y, 1e-4f, "y after teleport");
        Assert.Equal(1f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void Child_bodies_are_written_after_their_parents()
    {
        var parent = Ball("parent", Vector3.Zero, 0.25f);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        child.AddComponent<SphereCollider>().Radius = 0.25f;
        // The child has a body of its own although it hangs below another one. If its pose were
        // written first, writing the parent afterwards would carry it down a second time.
        child.AddComponent<Rigidbody>();
        Steps(30);
        // Both fall the same way; the child's world pose is its own, not shifted by the parent's fall.
        Near(parent.Transform.Position.Y, child.Transform.Position.Y, 1e-4f, "same fall");
        Near(2, child.Transform.Position.Z, 1e-4f, "own z");
    }

    [Fact]
    public void Centre_of_mass_follows_colliders_and_can_be_set()
    {
        var o = new SceneObject("lopsided");
        var rb = o.AddComponent<Rigidbody>();
        var a = o.AddComponent<BoxCollider>();
        a.Center = new Vector3(0, 0, 1);
        // Two equal boxes centred at z = 1 and z = 3 put the centre of mass at 2.
        var b = o.AddComponent<BoxCollider>();
        b.Center = new Vector3(0, 0, 3);
        Steps(1);
        Near(2, rb.CenterOfMass.Z, 1e-3f, "between the two boxes");
        // A value set by hand must survive the next step instead of being worked out from the
        // colliders again.
        rb.CenterOfMass = new Vector3(0, 0, 1);
        Steps(1);
        Assert.Equal(new Vector3(0, 0, 1), rb.CenterOfMass);
        Near(1, rb.WorldCenterOfMass.Z - o.Transform.Position.Z, 1e-3f, "world centre");
    }
}
