using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Highbar.Engine.Physics;

/// <summary>
/// A pin about world x at the anchor. <see cref="Angle"/> is this body's turn about +x relative to
/// the connected body since the joint was made, in degrees. Limits, a motor and a spring can hold
/// or drive it; <see cref="AddTorque"/> lets a controller apply its own torque every step.
/// </summary>
public sealed class HingeJoint : Joint
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    private bool useLimits;
    private JointLimits limits;
    private bool useMotor;
    private JointMotor motor;
    private bool useSpring;
    private JointSpring spring;

    // What the solver joint was last told, so unchanged settings do not keep waking the bodies.
    private bool appliedLimits, appliedMotor;
    private JointLimits appliedLimitValues;
    private JointMotor appliedMotorValues;

    public bool UseLimits { get => useLimits; set => useLimits = value; }

    public JointLimits Limits { get => limits; set => limits = value.Min <= value.Max ? value : new JointLimits(value.Max, value.Min); }

    public bool UseMotor { get => useMotor; set => useMotor = value; }

    public JointMotor Motor { get => motor; set => motor = value with { Force = MathF.Max(0, value.Force) }; }

    public bool UseSpring { get => useSpring; set => useSpring = value; }

    public JointSpring Spring { get => spring; set => spring = value; }

    private RevoluteJoint? Pin => Part(0) as RevoluteJoint;

    /// <summary>Degrees; 0 when the joint was made.</summary>
    public float Angle => Pin is { } pin ? -pin.JointAngle * Deg : 0f;

    /// <summary>Degrees per second.</summary>
    public float Velocity => Pin is { } pin ? -pin.JointSpeed * Deg : 0f;

    /// <summary>Applies a torque that turns this body toward a larger angle and the connected body the other way, for the next step.</summary>
    public void AddTorque(float torque)
    {
        if (OwnBody is not { } own || OtherBody is not { } other) return;
        own.ApplyTorque(-torque);
        other.ApplyTorque(torque);
    }

    private protected override bool HasOwnForces => useSpring;

    private protected override void Build(ABody own, ABody other, AVec2 ownAnchor, AVec2 otherAnchor)
    {
        AddPart(new RevoluteJoint(other, own, otherAnchor, ownAnchor));
        appliedLimits = appliedMotor = false;
        appliedLimitValues = default;
        appliedMotorValues = default;
    }

    private protected override void ApplyForces(ABody own, ABody other, float dt)
    {
        if (Pin is not { } pin) return;
        if (useLimits != appliedLimits || (useLimits && limits != appliedLimitValues))
        {
            // The plane angle runs the other way from the angle about +x.
            pin.SetLimits(-limits.Max * Rad, -limits.Min * Rad);
            pin.LimitEnabled = useLimits;
            appliedLimits = useLimits;
            appliedLimitValues = limits;
        }
        if (useMotor != appliedMotor || (useMotor && motor != appliedMotorValues))
        {
            pin.MotorSpeed = -motor.TargetVelocity * Rad;
            pin.MaxMotorTorque = motor.Force;
            pin.MotorEnabled = useMotor;
            appliedMotor = useMotor;
            appliedMotorValues = motor;
        }
        if (useSpring)
        {
            float error = (spring.TargetPosition - Angle) * Rad;
            float torque = spring.Spring * error - spring.Damper * Velocity * Rad;
            own.ApplyTorque(-torque);
            other.ApplyTorque(torque);
        }
    }
}
