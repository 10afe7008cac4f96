/*
 * Tests the configurable joint and the hinge: limits, locks, springs, motors, torque, and
 * attaching or releasing a body during play. Most configurable joint tests start from Grip, which
 * gives a kinematic bar and a loose hand, and then connect the two themselves. Changes to a joint
 * take effect at the next step, so tests that alter one mid-run must step before reading the
 * result. Expected values come from simple mechanics at 60 steps per second, and many tests turn
 * gravity off so that only the given velocity or torque counts.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace Highbar.Engine.Tests.PhysicsTests;

using Physics = Highbar.Engine.Physics.Physics;
using Motion = Highbar.Engine.Physics.ConfigurableJointMotion;

public class JointTests : PhysicsTest
{
    /// <summary>A kinematic bar (at the origin unless told) with a joint, and a hand beside it, as a grip is built.</summary>
    private static (ConfigurableJoint joint, Rigidbody hand) Grip(Vector3 handAt, Vector3 barAt = default)
    {
        var bar = Box("bar", barAt, new Vector3(2, 0.1f, 0.1f), kinematic: true);
        var joint = bar.AddComponent<ConfigurableJoint>();
        var hand = Ball("hand", handAt, 0.1f).GetComponent<Rigidbody>()!;
        // The hand often starts inside the bar, and contacts between them would push it away and
        // spoil the joint's result.
        Physics.IgnoreCollision(bar.GetComponent<Collider>()!, hand.GetComponent<Collider>()!);
        return (joint, hand);
    }

    [Fact]
    public void Limited_grip_holds_the_hand_at_its_limit_and_freeing_it_lets_go()
    {
        var (joint, hand) = Grip(new Vector3(0, -0.2f, 0));
        // One step before connecting, so the joint is attached to a hand already being simulated
        // and falling.
        Steps(1);
        joint.ConnectedBody = hand;
        joint.LinearLimit = new SoftJointLimit(0.3f);
        joint.SetLinearMotion(Motion.Limited);
        Assert.False(joint.IsActive, "takes effect at the next step");
        Steps(1);
        Assert.True(joint.IsActive);
        Steps(120);
        // The limit counts from where the hand was caught, not from the bar: caught near y = -0.2,
        // it ends near y = -0.5. The step it fell before the catch is under 0.003 and fits in the
        // tolerance.
        var drop = new Vector3(0, -0.2f, 0) - hand.Position;
        Near(0.3f, drop.Length(), 0.02f, "hangs at the limit below where it was caught");
        Near(0, hand.Velocity.Length(), 0.05f, "held still");

        joint.ConnectedBody = null;
        joint.SetLinearMotion(Motion.Free);
        // One second of free fall is about 4.9 units, which takes the hand well below -3.
        Steps(60);
        Assert.False(joint.IsActive);
        Assert.True(hand.Position.Y < -3, $"falls once freed: {hand.Position}");
    }

    [Fact]
    public void A_grip_given_a_released_rope_holds_exactly_as_one_given_a_new_rope()
    {
        var ropes = PhysicsSystem.Instance.Scene.Ropes;
        var warm = Grip(new Vector3(0, -0.2f, 10), new Vector3(0, 0, 10));
        // Uses a different limit and hand anchor from the later grips, so anything the rope kept
        // from this hold would make hand a drift from hand b.
        Hold(warm.joint, warm.hand, 0.5f, new Vector3(0, 0.05f, 0));
        Steps(40);
        warm.joint.ConnectedBody = null;
        warm.joint.SetLinearMotion(Motion.Free);
        // The rope is handed back only when the step processes the release; without this step
        // there would be no spare to reuse.
        Steps(1);
        Assert.Equal(1, ropes.SpareCount);

        // Two identical hands on the same spot, kept out of each other's way, each held between two
        // grips (so the solver iterates and warm-starts from the ropes' last impulses): the first
        // grip takes up the rope let go of above, the other three get new ones.
        var a = HandBetweenTwoGrips();
        var b = HandBetweenTwoGrips();
        var all = new[] { a.hand.GetComponent<Collider>()!, b.hand.GetComponent<Collider>()!, a.left.GetComponent<Collider>()!,
            a.right.GetComponent<Collider>()!, b.left.GetComponent<Collider>()!, b.right.GetComponent<Collider>()! };
        // Visits each of the 15 pairs among the six colliders once; j starts after i because an
        // ignored pair has no order.
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++) Physics.IgnoreCollision(all[i], all[j]);
        a.hand.Velocity = b.hand.Velocity = new Vector3(0, 1, -2);
        // Caught beyond the limits, so both ropes pull from the first step.
        foreach (var (left, right, hand) in new[] { a, b })
        {
            Hold(left, hand, 0.2f, Vector3.Zero);
            Hold(right, hand, 0.2f, Vector3.Zero);
        }
        for (int i = 0; i < 90; i++)
        {
            Steps(1);
            // Compared exactly and after each step, so the first divergence is caught before later
            // steps can hide it.
            Assert.Equal(b.hand.Position, a.hand.Position);
            Assert.Equal(b.hand.Velocity, a.hand.Velocity);
        }
        // Zero shows that the released rope was really taken up; otherwise the comparison would
        // only be between new ropes.
        Assert.Equal(0, ropes.SpareCount);
        // With the hand midway, ropes of 0.2 to bars at z = ±0.15 put it at y = -sqrt(0.04 -
        // 0.0225), about -0.132, inside the 0.02 allowed around -0.15.
        Near(-0.15f, a.hand.Position.Y, 0.02f, "hangs where both ropes are at their limit");
    }

    private static (ConfigurableJoint left, ConfigurableJoint right, Rigidbody hand) HandBetweenTwoGrips()
    {
        var (left, hand) = Grip(new Vector3(0, -0.25f, 0), new Vector3(0, 0, -0.15f));
        // Grip covers only the left bar, so the caller has to ignore collisions between this bar
        // and the hand. The hand starts 0.29 from both bars, beyond the 0.2 limit used later.
        var right = Box("bar", new Vector3(0, 0, 0.15f), new Vector3(2, 0.1f, 0.1f), kinematic: true).AddComponent<ConfigurableJoint>();
        return (left, right, hand);
    }

    /// <summary>Holds a point of the hand within <paramref name="limit"/> of the grip, not where the hand was caught.</summary>
    private static void Hold(ConfigurableJoint joint, Rigidbody hand, float limit, Vector3 handAnchor)
    {
        joint.ConnectedBody = hand;
        // Switched off so that the anchor set next is used rather than one worked out from where
        // the hand is.
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = handAnchor;
        joint.LinearLimit = new SoftJointLimit(limit);
        joint.SetLinearMotion(Motion.Limited);
    }

    /// <summary>
    /// A free axis covers 3 units, from speed 3 over 60 steps of 1/60 s; a limited one stops at 0.5
    /// and a locked one stays at 0.
    /// </summary>
    public static TheoryData<Motion, Motion, float, float> Configurations => new()
    {
        // y motion, z motion, expected |y| (or limit), expected |z|; the hand starts at the anchor moving (0, 3, 3).
        { Motion.Free, Motion.Free, 3f, 3f },
        { Motion.Locked, Motion.Free, 0f, 3f },
        { Motion.Free, Motion.Locked, 3f, 0f },
        { Motion.Limited, Motion.Free, 0.5f, 3f },
        { Motion.Free, Motion.Limited, 3f, 0.5f },
        { Motion.Limited, Motion.Locked, 0.5f, 0f },
        { Motion.Locked, Motion.Locked, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void Each_axis_is_free_limited_or_locked(Motion y, Motion z, float expectY, float expectZ)
    {
        Physics.Gravity = Vector3.Zero;
        var (joint, hand) = Grip(Vector3.Zero);
        joint.ConnectedBody = hand;
        joint.YMotion = y;
        joint.ZMotion = z;
        joint.LinearLimit = new SoftJointLimit(0.5f);
        hand.Velocity = new Vector3(0, 3, 3);
        Steps(60);
        float tolerance = 0.06f;
        Near(expectY, MathF.Abs(hand.Position.Y), tolerance, "y");
        Near(expectZ, MathF.Abs(hand.Position.Z), tolerance, "z");
    }

    [Fact]
    public void Both_axes_limited_keep_the_hand_within_one_radius()
    {
        Physics.Gravity = Vector3.Zero;
        var (joint, hand) = Grip(Vector3.Zero);
        joint.ConnectedBody = hand;
        joint.SetLinearMotion(Motion.Limited);
        joint.LinearLimit = new SoftJointLimit(0.5f);
        hand.Velocity = new Vector3(0, 3, 3);
        Steps(60);
        // The limit is a circle, not a box: limiting y and z separately would let this diagonal
        // motion reach sqrt(0.5² + 0.5²), about 0.71.
        Near(0.5f, hand.Position.Length(), 0.02f, "at the limit");
    }

    [Fact]
    public void A_soft_limit_stretches_past_the_limit_and_pulls_back()
    {
        var (joint, hand) = Grip(Vector3.Zero);
        joint.ConnectedBody = hand;
        joint.SetLinearMotion(Motion.Limited);
        joint.LinearLimit = new SoftJointLimit(0.2f);
        joint.LinearLimitSpring = new SoftJointLimitSpring(200, 20);
        Steps(180);
        float stretch = -hand.Position.Y;
        // At rest the spring carries the weight: 0.2 + m·g/k.
        Near(0.2f + 9.81f / 200, stretch, 0.01f, "hangs on the spring");
    }

    [Fact]
    public void Locked_axes_make_a_pendulum_of_constant_length()
    {
        var bar = Box("pivot", Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f), kinematic: true);
        var bob = Ball("bob", new Vector3(0, 0, 1), 0.1f).GetComponent<Rigidbody>()!;
        // Here the joint sits on the moving body and connects to the fixed one, the reverse of
        // Grip. The anchor one unit behind the bob falls on the pivot's centre.
        var joint = bob.SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = bar.GetComponent<Rigidbody>();
        joint.Anchor = new Vector3(0, 0, -1);
        joint.SetLinearMotion(Motion.Locked);
        float lowest = 0;
        for (int i = 0; i < 120; i++)
        {
            Steps(1);
            // Checked during the swing, since stretch at speed could be gone again by the last
            // step.
            Near(1, bob.Position.Length(), 0.01f, "length");
            lowest = MathF.Min(lowest, bob.Position.Y);
        }
        // Released level with the pivot, the bob must pass y = -1; this rules out a joint that
        // keeps its length by not moving.
        Assert.True(lowest < -0.99f, "swung through the bottom");
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, -10f, 30f)]
    [InlineData(true, -10f, 60f)]
    public void Hinge_limits_stop_a_falling_arm(bool useLimits, float min, float max)
    {
        var arm = Box("arm", new Vector3(0, 0, 1), new Vector3(0.1f, 0.1f, 2), dynamic: true);
        var hinge = arm.AddComponent<HingeJoint>();
        // The arm is 2 long and centred at z = 1, so this anchor is its near end, at the world
        // origin. With no connected body it is pinned there.
        hinge.Anchor = new Vector3(0, 0, -1);
        hinge.UseLimits = useLimits;
        hinge.Limits = new JointLimits(min, max);
        float largest = 0;
        for (int i = 0; i < 90; i++)
        {
            Steps(1);
            // The peak is kept because the final angle shows neither an overshoot nor how far a
            // free arm swung.
            largest = MathF.Max(largest, hinge.Angle);
        }
        if (useLimits)
        {
            Assert.True(largest < max + 3, $"overshoots the limit by at most the solver's slop: {largest}");
            Near(max, hinge.Angle, 2f, "rests at the upper limit");
        }
        else Assert.True(largest > 150, $"swings through: {largest}");
        Assert.True(arm.Transform.Forward.Y < 0, "drooping is a positive turn about x");
        // Going back one unit along the arm from its centre gives the pinned end, which should
        // still be at the origin.
        Near(0, (arm.Transform.Position - arm.Transform.Forward).Length(), 0.02f, "stays pinned at its end");
    }

    [Fact]
    public void Hinge_motor_drives_speed_and_spring_pulls_toward_an_angle()
    {
        Physics.Gravity = Vector3.Zero;
        var a = Box("a", new Vector3(0, 0, 1), new Vector3(0.1f, 0.1f, 2), dynamic: true);
        var motorized = a.AddComponent<HingeJoint>();
        motorized.Anchor = new Vector3(0, 0, -1);
        motorized.UseMotor = true;
        motorized.Motor = new JointMotor(90, 1000);
        var b = Box("b", new Vector3(5, 0, 1), new Vector3(0.1f, 0.1f, 2), dynamic: true);
        var sprung = b.AddComponent<HingeJoint>();
        sprung.Anchor = new Vector3(0, 0, -1);
        sprung.UseSpring = true;
        sprung.Spring = new JointSpring(40, 8, 45);
        Steps(120);
        Near(90, motorized.Velocity, 1f, "motor speed");
        Near(180, motorized.Angle, 5f, "two seconds at 90 deg/s");
        Near(45, sprung.Angle, 2f, "spring target");
    }

    [Fact]
    public void Hinge_torque_turns_toward_a_larger_angle_and_joined_bodies_share_it()
    {
        Physics.Gravity = Vector3.Zero;
        var upper = Box("upper", new Vector3(0, 0, 0), new Vector3(0.2f, 1, 0.2f), dynamic: true);
        var lower = Box("lower", new Vector3(0, -1, 0), new Vector3(0.2f, 1, 0.2f), dynamic: true);
        var knee = lower.AddComponent<HingeJoint>();
        knee.ConnectedBody = upper.GetComponent<Rigidbody>();
        // The top of the lower box, where it meets the underside of the upper one at y = -0.5.
        knee.Anchor = new Vector3(0, 0.5f, 0);
        // Gets the joint into the simulation before the torque is applied.
        Steps(1);
        knee.AddTorque(5);
        Steps(1);
        Assert.True(knee.Velocity > 0);
        // Neither body is fixed, so the hinge's torque must turn them in opposite directions.
        Assert.True(lower.GetComponent<Rigidbody>()!.AngularVelocity.X > 0);
        Assert.True(upper.GetComponent<Rigidbody>()!.AngularVelocity.X < 0, "the reaction turns the other body back");
    }

    [Fact]
    public void Changing_the_connected_body_takes_effect_at_the_next_step()
    {
        Physics.Gravity = Vector3.Zero;
        var (joint, hand) = Grip(Vector3.Zero);
        var other = Ball("other", new Vector3(0, 0, 3), 0.1f).GetComponent<Rigidbody>()!;
        joint.YMotion = joint.ZMotion = Motion.Locked;
        joint.ConnectedBody = hand;
        Steps(1);
        joint.ConnectedBody = other;
        hand.Velocity = new Vector3(0, 0, 1);
        other.Velocity = new Vector3(0, 0, 1);
        Steps(30);
        // Free again, the hand covers 1 unit per second for half a second; had the old lock
        // remained, it would still be at 0.
        Near(0.5f, hand.Position.Z, 0.01f, "released hand drifts");
        // It was given the same speed as the hand, so staying at z = 3 shows that the lock now
        // acts on it.
        Near(3, other.Position.Z, 0.02f, "newly held body stays");
    }
}
