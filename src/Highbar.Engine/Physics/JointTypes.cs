namespace Highbar.Engine.Physics;

public enum ConfigurableJointMotion { Locked, Limited, Free }

/// <summary>How far a limited axis may move from the connected anchor.</summary>
public readonly record struct SoftJointLimit(float Limit);

/// <summary>A spring that makes a limit soft; a spring of 0 keeps it hard.</summary>
public readonly record struct SoftJointLimitSpring(float Spring, float Damper);

/// <summary>Angle limits in degrees.</summary>
public readonly record struct JointLimits(float Min, float Max);

/// <summary>Drives a hinge toward a speed (degrees per second) with at most this much torque.</summary>
public readonly record struct JointMotor(float TargetVelocity, float Force);

/// <summary>Pulls a hinge toward an angle (degrees): torque = spring·error − damper·speed, in radians.</summary>
public readonly record struct JointSpring(float Spring, float Damper, float TargetPosition);
