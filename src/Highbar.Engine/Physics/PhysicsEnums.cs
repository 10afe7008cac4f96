namespace Highbar.Engine.Physics;

/// <summary>How a force or torque is applied.</summary>
public enum ForceMode
{
    /// <summary>A force over the next step, in mass·distance/s².</summary>
    Force,
    /// <summary>An acceleration over the next step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

public enum CollisionDetectionMode
{
    /// <summary>Tested where the body is at each step: a body that covers more than a wall's thickness in one step can pass it.</summary>
    Discrete,
    /// <summary>
    /// Swept along its path against everything, so thin walls stop fast bodies. The sweep costs the
    /// solver time on every step the body is awake with a solid shape within its margin, moving or at
    /// rest (it tests every such pair); the build keeps the arrays it fills, so it makes no garbage
    /// (see tools/PhysicsTimerStrip/SweepScratch.cs and ContinuousBodiesBench).
    /// </summary>
    Continuous,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
