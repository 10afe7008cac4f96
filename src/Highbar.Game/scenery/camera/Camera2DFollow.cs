/*
 * Eases a camera after a target once per physics step: Camera2DFollow picks the goal, and
 * CriticalDamping moves the position toward it one axis at a time. SetInitialPosition belongs
 * before StartFollowing, because the step reads both values it stores. The velocity field carries
 * the motion from one step to the next, which keeps the easing continuous.
 */
using System.Numerics;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>A smoothed follow with a look-ahead in the direction the target moves along x, stepped with the physics.</summary>
public sealed class Camera2DFollow : Component
{
#pragma warning disable IDE1006 // scene-set fields keep the game's names
    public bool IsFollowing;
    public Transform? Target;
    /// <summary>Smoothing time of the follow, seconds.</summary>
    public float damping = 1f;
    /// <summary>Look-ahead distance along x.</summary>
    public float lookAheadFactor = 3f;
    /// <summary>Units per second at which the look-ahead returns to zero.</summary>
    public float lookAheadReturnSpeed = 0.5f;
    /// <summary>Target movement along x per step that starts a look-ahead.</summary>
    public float lookAheadMoveThreshold = 0.1f;
    public float m_OffsetZ;
    public Vector3 m_LastTargetPosition;
    public Vector3 m_CurrentVelocity;
    public Vector3 m_LookAheadPos;
#pragma warning restore IDE1006

    protected override void OnStart() => Transform.SetParent(null, worldPositionStays: true);

    public void SetInitialPosition(Vector3 position)
    {
        m_LastTargetPosition = position;
        // Only the z distance is kept, measured from where the camera stands at this call; in x
        // and y the goal is the target itself plus the look-ahead.
        m_OffsetZ = (Transform.Position - position).Z;
    }

    public void StartFollowing() => IsFollowing = true;

    protected override void OnPhysicsStep()
    {
        if (!IsFollowing || Target == null) return;
        var target = Target.Position;
        float dx = (target - m_LastTargetPosition).X;
        // A large enough move sets the full look-ahead at once: with the defaults, dx = -0.2 gives
        // x = -3, which then takes 6 s to shrink to zero.
        if (MathF.Abs(dx) > lookAheadMoveThreshold) m_LookAheadPos = new Vector3(lookAheadFactor * MathF.Sign(dx), 0f, 0f);
        else m_LookAheadPos = MoveTowards(m_LookAheadPos, Vector3.Zero, Time.FixedDeltaTime * lookAheadReturnSpeed);
        var goal = target + m_LookAheadPos + new Vector3(0f, 0f, m_OffsetZ);
        Transform.Position = CriticalDamping.SmoothDamp(Transform.Position, goal, ref m_CurrentVelocity, damping, Time.FixedDeltaTime);
        m_LastTargetPosition = target;
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var delta = target - current;
        float length = delta.Length();
        // Landing on a target within reach avoids stepping past it, and the tiny-length test
        // guards the division even when maxStep is negative.
        if (length <= maxStep || length < 1e-9f) return target;
        return current + delta / length * maxStep;
    }
}

/// <summary>Critically damped smoothing toward a moving goal, with the game's constants.</summary>
public static class CriticalDamping
{
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float time = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / time;
        float x = omega * dt;
        // Approximates exp(-x). From 0 toward 10 at rest, with smoothTime 1 and dt 0.02, x is
        // 0.04, e about 0.961, the result about 0.0075 and the new velocity about 0.77.
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * e;
        float result = target + (change + temp) * e;
        // Never past the goal.
        if (target - current > 0f == result > target)
        {
            // Reached when a rising value passes the target or a falling one meets or passes it;
            // dropping the velocity stops it from carrying on beyond the goal next step.
            result = target;
            velocity = 0f;
        }
        return result;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, dt),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, dt),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, dt));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }
}
