/*
 * Checks that a trigger which shifts slightly every frame reports an overlap in the very step it
 * begins, and in a fixed order against another trigger. Each test builds its objects with the
 * PhysicsTest helpers, runs 30 steps with nothing overlapping so that the trigger goes quiet, then
 * brings bodies in and reads a ContactRecorder. Bobber supplies the motion, so it has to be
 * attached before those quiet steps. Most distances are chosen around 0.75, the trigger radius 0.5
 * plus the ball radius 0.25, where contact begins.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace Highbar.Engine.Tests.PhysicsTests;

/// <summary>
/// A static trigger that moves a little every frame (a bobbing pickup) stops searching while no
/// body is near it; whatever way a body comes near, the overlap must still be found that frame.
/// </summary>
public class MovingStaticTriggerTests : PhysicsTest
{
    private const float PickupRadius = 0.5f, BallRadius = 0.25f, Far = 4f;

    public enum Arrival { Slides, Falls, Teleports, SwitchedOnInside, ColliderAddedInside }

    [Theory]
    [InlineData(Arrival.Slides)]
    [InlineData(Arrival.Falls)]
    [InlineData(Arrival.Teleports)]
    [InlineData(Arrival.SwitchedOnInside)]
    [InlineData(Arrival.ColliderAddedInside)]
    public void A_body_reaching_a_bobbing_trigger_enters_it_the_frame_it_overlaps(Arrival arrival)
    {
        var pickup = Ball("pickup", Vector3.Zero, PickupRadius, dynamic: false, trigger: true);
        pickup.AddComponent<Bobber>();
        var pickupRec = pickup.AddComponent<ContactRecorder>();
        var ball = arrival == Arrival.ColliderAddedInside ? new SceneObject("ball") : Ball("ball", new Vector3(0, 0, Far), BallRadius);
        // The ColliderAddedInside ball starts as a bare object and gets its body here; in the
        // other cases Ball has already added one.
        var rb = ball.GetComponent<Rigidbody>() ?? ball.AddComponent<Rigidbody>();
        // Only the falling ball is left to gravity. The others stay where the test puts them, so
        // the frame of the overlap is known.
        rb.IsKinematic = arrival != Arrival.Falls;
        if (arrival == Arrival.Falls) ball.Transform.Position = new Vector3(0, Far, 0);
        if (arrival == Arrival.SwitchedOnInside)
        {
            // Switched off before it is moved, so the ball is not active inside the trigger during
            // the quiet steps.
            ball.SetActive(false);
            ball.Transform.Position = new Vector3(0, 0, 0.3f);
        }
        if (arrival == Arrival.ColliderAddedInside) ball.Transform.Position = new Vector3(0, 0, 0.3f);

        // Long enough for the pickup to settle into its quiet box.
        Steps(30);
        Assert.Equal(0, pickupRec.TriggerEnters);

        switch (arrival)
        {
            case Arrival.Slides:
                // From 4.02 down in steps of 0.05 the last z here is about 0.77, just clear of
                // contact at 0.75. The 0.72 set after the loop is the first overlap.
                for (float z = Far + 0.02f; z > 0.76f; z -= 0.05f)
                {
                    ball.Transform.Position = new Vector3(0, 0, z);
                    Steps(1);
                    Assert.Equal(0, pickupRec.TriggerEnters);
                }
                ball.Transform.Position = new Vector3(0, 0, 0.72f);
                break;
            case Arrival.Falls:
                // Above 0.9 the ball cannot touch yet, so the count is checked before each step.
                // Between 0.9 and 0.7 the step of contact depends on the speed, so only the total
                // is checked once the ball is below.
                while (rb.Position.Y > 0.9f)
                {
                    Assert.Equal(0, pickupRec.TriggerEnters);
                    Steps(1);
                }
                while (rb.Position.Y > 0.7f) Steps(1);
                Assert.Equal(1, pickupRec.TriggerEnters);
                // Skips the shared step and the exit check, which rely on a body that stays where
                // it is put.
                return;
            case Arrival.Teleports:
                rb.Position = new Vector3(0, 0, 0.3f);
                break;
            case Arrival.SwitchedOnInside:
                ball.SetActive(true);
                break;
            case Arrival.ColliderAddedInside:
                ball.AddComponent<SphereCollider>().Radius = BallRadius;
                break;
        }
        Steps(1);
        Assert.Equal(1, pickupRec.TriggerEnters);
        // The collider is looked up only now, because in the ColliderAddedInside case it is
        // created in the switch.
        Assert.Same(ball.GetComponent<SphereCollider>(), pickupRec.LastOther);

        rb.Position = new Vector3(0, 0, Far);
        Steps(1);
        Assert.Equal((1, 1), (pickupRec.TriggerEnters, pickupRec.TriggerExits));
    }

    /// <summary>
    /// The balls start at z = 4, 6 and 8 and move 20 units in 400 frames, ending well past the
    /// pickup. Each overlaps while its z is within 0.75 of zero, a stretch of 1.5, shorter than the
    /// 2 between balls, so one has left before the next enters and the log has a single valid
    /// order.
    /// </summary>
    [Fact]
    public void A_pickup_brushed_past_by_a_chain_of_bodies_hears_each_one_in_and_out()
    {
        var pickup = Ball("pickup", Vector3.Zero, PickupRadius, dynamic: false, trigger: true);
        pickup.AddComponent<Bobber>();
        var rec = pickup.AddComponent<ContactRecorder>();
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
        {
            var b = Ball("ball" + i, new Vector3(0, 0, Far + i * 2f), BallRadius);
            var rb = b.GetComponent<Rigidbody>()!;
            rb.IsKinematic = true;
            balls.Add(rb);
        }
        Steps(30);
        for (int frame = 0; frame < 400; frame++)
        {
            foreach (var rb in balls) rb.Transform.Position -= new Vector3(0, 0, 0.05f);
            Steps(1);
        }
        Assert.Equal(new[] { "trigger+ball0", "trigger-ball0", "trigger+ball1", "trigger-ball1", "trigger+ball2", "trigger-ball2" }, rec.Log);
    }

    /// <summary>
    /// Both creation orders are tried, so the expected log cannot come from which trigger was made
    /// first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_entering_a_bobbing_pickup_and_a_still_zone_in_one_step_hears_the_pickup_first(bool zoneMadeFirst)
    {
        // The pickup moved before the step, the ball in it: the pickup's search runs first.
        SceneObject? zone = zoneMadeFirst ? Box("zone", Vector3.Zero, new Vector3(1, 1, 1.44f), trigger: true) : null;
        var pickup = Ball("pickup", Vector3.Zero, PickupRadius, dynamic: false, trigger: true);
        pickup.AddComponent<Bobber>();
        zone ??= Box("zone", Vector3.Zero, new Vector3(1, 1, 1.44f), trigger: true);
        var ball = Ball("ball", new Vector3(0, 0, Far), BallRadius);
        ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        var rec = ball.AddComponent<ContactRecorder>();
        Steps(30);
        // The zone reaches 0.72 along z and the ball 0.25, so they meet at 0.97. The loop stops
        // short of that, clear of both triggers.
        for (float z = Far; z > 1.05f; z -= 0.05f)
        {
            ball.Transform.Position = new Vector3(0, 0, z);
            Steps(1);
        }
        Assert.Empty(rec.Log);

        // 0.7 is within both contact distances, 0.97 and 0.75, so both overlaps begin in one step
        // and only their order is in question.
        ball.Transform.Position = new Vector3(0, 0, 0.7f);
        Steps(1);

        Assert.Equal(new[] { "trigger+pickup", "trigger+zone" }, rec.Log);
    }

    /// <summary>Moves its object up and down by a hair every frame.</summary>
    private sealed class Bobber : Component
    {
        private bool up;

        protected override void OnUpdate()
        {
            // The height is set, not added to, so the object alternates between 0.01 and -0.01
            // without drifting, whatever y it started at.
            up = !up;
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, up ? 0.01f : -0.01f, p.Z);
        }
    }
}
