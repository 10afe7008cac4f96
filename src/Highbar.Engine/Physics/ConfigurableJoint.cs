using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Highbar.Engine.Physics;

/// <summary>
/// A joint that frees, limits or locks each linear axis of this object's frame (y and z; x is
/// across the plane and always held). Limited axes share one limit distance: limiting both
/// keeps the anchors within that distance of each other. Turning about x is free unless
/// <see cref="AngularXMotion"/> locks it.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    /// <summary>Limits at or below this are locks (the solver cannot hold a rope this short).</summary>
    private const float LockLimit = 0.005f;
    private const float Bias = 0.2f;

    private ConfigurableJointMotion xMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion yMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion zMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free;
    private SoftJointLimit linearLimit;
    private SoftJointLimitSpring linearLimitSpring;

    // Axes this joint holds itself, outside the solver (mixed limited axes and soft limits).
    private bool ownRadial, ownY, ownZ;
    private float ownLimit;

    /// <summary>Across the plane: bodies keep their x, so this is recorded but has no effect.</summary>
    public ConfigurableJointMotion XMotion { get => xMotion; set { xMotion = value; Changed(); } }

    public ConfigurableJointMotion YMotion { get => yMotion; set { yMotion = value; Changed(); } }

    public ConfigurableJointMotion ZMotion { get => zMotion; set { zMotion = value; Changed(); } }

    /// <summary>Free or Locked. A limited turn is not supported and acts as free.</summary>
    public ConfigurableJointMotion AngularXMotion { get => angularXMotion; set { angularXMotion = value; Changed(); } }

    public SoftJointLimit LinearLimit { get => linearLimit; set { linearLimit = value with { Limit = MathF.Max(0, value.Limit) }; Changed(); } }

    public SoftJointLimitSpring LinearLimitSpring { get => linearLimitSpring; set { linearLimitSpring = value; Changed(); } }

    /// <summary>Sets the linear motion of all three axes at once.</summary>
    public void SetLinearMotion(ConfigurableJointMotion motion)
    {
        xMotion = yMotion = zMotion = motion;
        Changed();
    }

    private bool Soft => linearLimitSpring.Spring > 0;

    private ConfigurableJointMotion Effective(ConfigurableJointMotion m) =>
        m == ConfigurableJointMotion.Limited && linearLimit.Limit <= LockLimit && !Soft ? ConfigurableJointMotion.Locked : m;

    private protected override bool HasOwnForces => ownRadial || ownY || ownZ;

    private protected override void Build(ABody own, ABody other, AVec2 ownAnchor, AVec2 otherAnchor)
    {
        ownRadial = ownY = ownZ = false;
        ownLimit = linearLimit.Limit;
        var y = Effective(yMotion);
        var z = Effective(zMotion);
        const ConfigurableJointMotion locked = ConfigurableJointMotion.Locked, limited = ConfigurableJointMotion.Limited;
        bool lockTurn = angularXMotion == locked;
        bool turnHeld = false;

        if (y == locked && z == locked)
        {
            if (lockTurn)
            {
                AddPart(new WeldJoint(other, own, otherAnchor, ownAnchor));
                turnHeld = true;
            }
            else
            {
                AddPart(new RevoluteJoint(other, own, otherAnchor, ownAnchor));
            }
        }
        else if (y == limited && z == limited)
        {
            if (Soft) ownRadial = true;
            else AddPart(Ropes.Take(own, other, ownAnchor, otherAnchor, ownLimit));
        }
        else if (y == locked || z == locked)
        {
            // One axis held on a line; the other slides along it, freely or within the limit.
            bool slidesAlongZ = y == locked;
            AddPart(Slider(own, other, ownAnchor, otherAnchor, slidesAlongZ));
            if ((slidesAlongZ ? z : y) == limited)
            {
                if (slidesAlongZ) ownZ = true;
                else ownY = true;
            }
        }
        else
        {
            // One axis limited, the other free.
            ownY = y == limited;
            ownZ = z == limited;
        }

        if (lockTurn && !turnHeld && (CanTurn(own) || CanTurn(other)))
            AddPart(new AngleJoint(other, own) { TargetAngle = own.Rotation - other.Rotation });

        anchorOwn = ownAnchor;
        anchorOther = otherAnchor;
    }

    private AVec2 anchorOwn, anchorOther;

    private static WheelJoint Slider(ABody own, ABody other, AVec2 ownAnchor, AVec2 otherAnchor, bool alongZ)
    {
        // The slide axis is fixed in this object's frame: its z is the plane's first axis, its y the second.
        var axis = own.GetWorldVector(alongZ ? new AVec2(1, 0) : new AVec2(0, 1));
        var joint = new WheelJoint(own, other, otherAnchor, axis) { Frequency = 0 };
        joint.LocalAnchorA = ownAnchor;
        joint.LocalAnchorB = otherAnchor;
        return joint;
    }

    private protected override void ApplyForces(ABody own, ABody other, float dt)
    {
        if (!HasOwnForces) return;
        var pa = own.GetWorldPoint(anchorOwn);
        var pb = other.GetWorldPoint(anchorOther);
        var d = PlaneMath.ToNumerics(pb - pa);
        if (ownRadial)
        {
            float distance = d.Length();
            if (distance > ownLimit && distance > 1e-6f) Hold(own, other, pa, pb, d / distance, distance - ownLimit, dt);
            return;
        }
        if (ownY) HoldAxis(own, other, pa, pb, d, PlaneMath.ToNumerics(own.GetWorldVector(new AVec2(0, 1))), dt);
        if (ownZ) HoldAxis(own, other, pa, pb, d, PlaneMath.ToNumerics(own.GetWorldVector(new AVec2(1, 0))), dt);
    }

    private void HoldAxis(ABody own, ABody other, AVec2 pa, AVec2 pb, Vector2 d, Vector2 axis, float dt)
    {
        float s = Vector2.Dot(d, axis);
        if (MathF.Abs(s) <= ownLimit) return;
        float sign = MathF.Sign(s);
        Hold(own, other, pa, pb, axis * sign, MathF.Abs(s) - ownLimit, dt);
    }

    /// <summary>Pulls the anchors back together along <paramref name="n"/> (pointing from own to other) by the overshoot.</summary>
    private void Hold(ABody own, ABody other, AVec2 pa, AVec2 pb, Vector2 n, float overshoot, float dt)
    {
        var an = PlaneMath.ToAether(n);
        var relative = PlaneMath.ToNumerics(other.GetLinearVelocityFromWorldPoint(pb) - own.GetLinearVelocityFromWorldPoint(pa));
        float speed = Vector2.Dot(relative, n);
        if (Soft)
        {
            float f = linearLimitSpring.Spring * overshoot + linearLimitSpring.Damper * speed;
            if (f <= 0) return;
            other.ApplyForce(-f * an, pb);
            own.ApplyForce(f * an, pa);
            return;
        }
        // A velocity impulse that stops the separation and closes the overshoot over a few steps.
        float wanted = -Bias * overshoot / dt;
        if (speed <= wanted) return;
        var ra = PlaneMath.ToNumerics(pa - own.WorldCenter);
        var rb = PlaneMath.ToNumerics(pb - other.WorldCenter);
        float ca = PlaneMath.Cross(ra, n), cb = PlaneMath.Cross(rb, n);
        float k = InverseMass(own) + InverseMass(other) + InverseInertia(own) * ca * ca + InverseInertia(other) * cb * cb;
        if (k <= 0) return;
        float impulse = (speed - wanted) / k;
        other.ApplyLinearImpulse(-impulse * an, pb);
        own.ApplyLinearImpulse(impulse * an, pa);
    }
}
