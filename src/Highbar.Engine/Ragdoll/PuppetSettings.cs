using Highbar.Engine.Content;

namespace Highbar.Engine.Ragdoll;

/// <summary>
/// How the puppet turns its weights into motion. The game moves the weights every frame; these
/// say what a weight of 1 means, so the feel can be tuned without touching the weights' users.
/// </summary>
public sealed record PuppetSettings : IContentValidated
{
    /// <summary>Muscle stiffness (1/s², an angular acceleration per radian of error) per unit of muscle spring at weight 1.</summary>
    public float StiffnessPerSpring { get; init; } = 40f;

    /// <summary>The most stiffness a muscle gets per physics step (stiffness × step²).</summary>
    public float MaxStepStiffness { get; init; } = 0.15f;

    /// <summary>Muscle damping relative to critical; kept under 1 so a stretch still snaps a little.</summary>
    public float DampingRatio { get; init; } = 0.75f;

    /// <summary>Joint damping (1/s) per unit of muscle damper. Acts with the muscles slack too, as joint friction.</summary>
    public float DampingPerDamper { get; init; } = 20f;

    /// <summary>
    /// A muscle's strongest torque per unit of spring at weight 1, in multiples of the torque that
    /// holds the heavier side of its joint level against gravity. Past it the joint gives, like a real one.
    /// </summary>
    public float StrengthPerSpring { get; init; } = 0.3f;

    /// <summary>
    /// How much of the torque the spring step needs (by the joint's free inertia) a muscle may use
    /// to reach it. More keeps up better when a limb is held; less rests calmer against the floor.
    /// </summary>
    public float TorqueAllowance { get; init; } = 1f;

    /// <summary>The same for stopping a joint at its limit, by the heavier side's inertia, since a limit must hold when a limb is held.</summary>
    public float LimitAllowance { get; init; } = 1.5f;

    /// <summary>The share of a joint's excursion past its limit taken back at each step.</summary>
    public float LimitRecovery { get; init; } = 0.3f;

    /// <summary>Torque of the joint friction per unit of damper, in the same multiples.</summary>
    public float FrictionPerDamper { get; init; } = 2f;

    /// <summary>Pin stiffness (1/s²) at pin weight 1: how hard bodies are pulled to their animated places.</summary>
    public float PinStiffness { get; init; } = 900f;

    public float PinDampingRatio { get; init; } = 1f;

    /// <summary>The pin's largest pull (units/s²), so a far-away target reels a body in rather than flinging it.</summary>
    public float MaxPinAcceleration { get; init; } = 600f;

    /// <summary>Animated joint and body speeds above these are cuts or teleports, not motion to follow.</summary>
    public float MaxFollowAngularSpeed { get; init; } = 40f;
    public float MaxFollowSpeed { get; init; } = 40f;

    /// <summary>A body faster than this (units/s) or turning faster (rad/s) is treated as blown up and put back on the pose.</summary>
    public float RecoverSpeed { get; init; } = 500f;
    public float RecoverAngularSpeed { get; init; } = 2000f;

    public IEnumerable<ContentError> Validate()
    {
        if (!(StiffnessPerSpring >= 0)) yield return ContentError.At("$.stiffnessPerSpring", "must be zero or more");
        if (!(MaxStepStiffness > 0)) yield return ContentError.At("$.maxStepStiffness", "must be positive");
        if (!(DampingRatio >= 0)) yield return ContentError.At("$.dampingRatio", "must be zero or more");
        if (!(DampingPerDamper >= 0)) yield return ContentError.At("$.dampingPerDamper", "must be zero or more");
        if (!(StrengthPerSpring >= 0)) yield return ContentError.At("$.strengthPerSpring", "must be zero or more");
        if (!(TorqueAllowance > 0)) yield return ContentError.At("$.torqueAllowance", "must be positive");
        if (!(LimitAllowance > 0)) yield return ContentError.At("$.limitAllowance", "must be positive");
        if (!(LimitRecovery >= 0 && LimitRecovery <= 1)) yield return ContentError.At("$.limitRecovery", "must lie in 0..1");
        if (!(FrictionPerDamper >= 0)) yield return ContentError.At("$.frictionPerDamper", "must be zero or more");
        if (!(PinStiffness >= 0)) yield return ContentError.At("$.pinStiffness", "must be zero or more");
        if (!(PinDampingRatio >= 0)) yield return ContentError.At("$.pinDampingRatio", "must be zero or more");
        if (!(MaxPinAcceleration > 0)) yield return ContentError.At("$.maxPinAcceleration", "must be positive");
        if (!(MaxFollowAngularSpeed > 0)) yield return ContentError.At("$.maxFollowAngularSpeed", "must be positive");
        if (!(MaxFollowSpeed > 0)) yield return ContentError.At("$.maxFollowSpeed", "must be positive");
        if (!(RecoverSpeed > 0)) yield return ContentError.At("$.recoverSpeed", "must be positive");
        if (!(RecoverAngularSpeed > 0)) yield return ContentError.At("$.recoverAngularSpeed", "must be positive");
    }
}
