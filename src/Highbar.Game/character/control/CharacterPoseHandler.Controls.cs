/*
 * Turns touch input and the body's motion into swing, flight pose and muscle strength. Each
 * gameplay frame OnUpdate refreshes the centre of mass, runs either the hanging pair or the flying
 * controls, then the main blend and the arm muscles. Both branches drive the same blendT and
 * smoothing velocity, and HandleMainBlend reads that blendT for the muscle spring, so it has to
 * come after them.
 */
using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Ragdoll;

namespace ZelkGames;

/// <summary>The swing and flight controls, and the whole-body operations they share.</summary>
public sealed partial class CharacterPoseHandler
{
    private const float FlyingSmoothTime = 0.1f;
    private const float ReleaseGuardMs = 700f;

    /// <summary>Mass-weighted mean position and velocity of the bodies (the root counted twice).</summary>
    public void CalculateCenterOfMassAndVelocity()
    {
        // Saved before the new mean so HangingControlSlow can tell rising from falling; with no
        // mass the early return keeps the old centre and velocity, and the two positions then
        // match.
        prevCenterOfMass = centerOfMass;
        Vector3 position = Vector3.Zero, velocity = Vector3.Zero;
        float mass = 0f;
        for (int i = 0; i < playerRigidbodies.Count; i++)
        {
            var rb = playerRigidbodies[i];
            float m = rb.Mass;
            position += rb.WorldCenterOfMass * m;
            velocity += rb.Velocity * m;
            mass += m;
        }
        if (mass <= 0f) return;
        centerOfMass = position / mass;
        BodyVelocity = velocity / mass;
    }

    public void SetBodyVelocity(Vector3 velo)
    {
        for (int i = 0; i < playerRigidbodies.Count; i++) playerRigidbodies[i].Velocity = velo;
    }

    /// <summary>
    /// The direction runs from the grip to the centre of mass, so hanging straight down gives −90;
    /// without a grip the last angle stands.
    /// </summary>
    public float AngleToBar()
    {
        var grip = barHolder?.Bar;
        if (grip == null) return currentAngle;
        return PlaneAngles.Of(centerOfMass - grip.PivotPoint.Position);
    }

    public float AngleOfBody() => playerSpine != null ? PlaneAngles.Of(playerSpine.Transform.Up) : 90f;

    // ---- hanging ------------------------------------------------------------------------------

    public void HangingControls()
    {
        // Needs a held bar, since neither reference is checked; OnUpdate calls this only while
        // attached.
        var grip = barHolder!.Bar!;
        currentAngle = AngleToBar();
        grip.VisualObject?.SetAngle(PlaneAngles.Wrap360(currentAngle - 90f), 1f);

        // A falling angle is clockwise. The wrap handles the seam: 179 to −179 gives 358, wrapped
        // to −2, so it counts as anticlockwise.
        bool clockwise = PlaneAngles.Wrap180(previousAngle - currentAngle) > 0f;
        // isRight stands for a rising angle, so equality means the motion disagrees with it. It
        // flips only after directionChangeThreshold such frames in a row (10 by default), so brief
        // jitter does not switch it.
        if (clockwise == isRight)
        {
            directionChangeCounter++;
            if (directionChangeCounter >= directionChangeThreshold) isRight = !clockwise;
        }
        else directionChangeCounter = 0;

        if (currentHangingState == HangingStates.Slow) HangingControlSlow();
        else HangingControlRightFast();

        previousAngle = currentAngle;
        characterAnimator?.SetFloat(CharacterAnimatorParameters.HoldingBlend, blendT);

        if (InputEnabled && InputManager.ScreenTouchUp && NowMs - lastAttachedTime > ReleaseGuardMs)
            barHolder.Detach();
    }

    /// <summary>
    /// Blend 1 uses the stretch power and 0 the contract power. A touch contracts only while
    /// rising, and not between 45 and 135 degrees, near the top.
    /// </summary>
    public void HangingControlSlow()
    {
        float target = 1f;
        if (InputEnabled && InputManager.ScreenTouching && centerOfMass.Y > prevCenterOfMass.Y)
            target = currentAngle > 45f && currentAngle < 135f ? 1f : 0f;
        blendT = BlendSmoothing.Step(blendT, target, ref inputBlendSpeed, smoothDampSpeedStretch, Time.DeltaTime);
        if (currentAngle > 0f) currentHangingState = isRight ? HangingStates.RightFast : HangingStates.LeftFast;
    }

    /// <summary>
    /// Serves both fast states, as everything but Slow comes here. While touching, the body
    /// contracts between −90 and 0 and stretches elsewhere, with a ramp of blendAngleOffset degrees
    /// on each side: with 20, angle 10 gives 10 / 20 = 0.5 and −100 gives −10 / −20 = 0.5.
    /// </summary>
    public void HangingControlRightFast()
    {
        float o = blendAngleOffset;
        float target = 1f, smooth = smoothDampSpeedStretch;
        if (InputEnabled && InputManager.ScreenTouching)
        {
            float a = currentAngle;
            if (a > o || a < -90f - o) target = 1f;
            else if (a > -90f && a < 0f)
            {
                target = 0f;
                smooth = smoothDampSpeedContract;
            }
            else if (a > -90f) target = Math.Clamp(a / o, 0f, 1f);
            else target = Math.Clamp((a + 90f) / -o, 0f, 1f);
        }
        blendT = BlendSmoothing.Step(blendT, target, ref inputBlendSpeed, smooth, Time.DeltaTime);
        if (!isRight) currentHangingState = HangingStates.LeftFast;
    }

    /// <summary>Keeps the swing between its floor and ceiling, measured against the grip's own motion.</summary>
    public void HandleMinimumHoldingVelocity()
    {
        // Speeds are judged relative to the grip and its velocity is added back, so a moving bar
        // carries the swing along; no grip counts as one at rest.
        var gv = barHolder?.Bar is { } grip ? grip.GetVelocity() : Vector3.Zero;
        bool below = currentAngle > -180f && currentAngle < 0f;
        for (int i = 0; i < playerRigidbodies.Count; i++)
        {
            var rb = playerRigidbodies[i];
            var rel = rb.Velocity - gv;
            float speed = rel.Length();
            if (!(speed > 0f)) continue;
            var dir = rel / speed;
            if (below)
            {
                if (isRight && speed < minimumHoldingSpeed) rb.Velocity = dir * minimumHoldingSpeed + gv;
                else if (!isRight && speed > maximumReverseHoldingSpeed) rb.Velocity = dir * maximumReverseHoldingSpeed + gv;
            }
            if (speed > maximumHoldingSpeed) rb.Velocity = dir * maximumHoldingSpeed + gv;
        }
    }

    // ---- flying -------------------------------------------------------------------------------

    public void HandleFlyingControls()
    {
        if (IsRetractable)
        {
            if (IsTutorialLevel && !isMagnetTutorialGiven && currentReachBar != null && playerSpine != null
                && Vector3.Distance(playerSpine.Position, currentReachBar.Transform.Position) < 2.5f)
            {
                // Set before the event is raised: the distance check stays off afterwards, and a
                // held touch can reach in this same frame unless a handler clears
                // isMagnetTutorialFinished.
                isMagnetTutorialGiven = true;
                isMagnetTutorialFinished = true;
                OnMagnetTutorialDue?.Invoke();
            }
            float target = 0f;
            if (InputEnabled && InputManager.ScreenTouching && (!IsTutorialLevel || isMagnetTutorialFinished))
            {
                HandleMagnetReach();
                target = 1f;
            }
            blendT = BlendSmoothing.Step(blendT, target, ref inputBlendSpeed, FlyingSmoothTime, Time.DeltaTime);
        }
        else
        {
            // Step raises a smooth time of 0 to 0.0001, so without a reach target the blend all
            // but snaps to 0.
            float smooth = currentReachTarget.HasValue ? FlyingSmoothTime : 0f;
            blendT = BlendSmoothing.Step(blendT, 0f, ref inputBlendSpeed, smooth, Time.DeltaTime);
        }
        characterAnimator?.SetFloat(CharacterAnimatorParameters.FlyingBlend, blendT);
        CheckForFlips();
    }

    /// <summary>Raised once per flight of the tutorial level when the hands near the reach bar; the tutorial starts its magnet lesson.</summary>
    public event Action? OnMagnetTutorialDue;

    public void HandleMainBlend()
    {
        float target = IsAttached ? 0f : 1f;
        mainBlendT = BlendSmoothing.Step(mainBlendT, target, ref mainBlendSpeed, 0f, Time.DeltaTime);
        characterAnimator?.SetFloat(CharacterAnimatorParameters.MainBlend, mainBlendT);
        if (playerPuppet == null) return;
        // Two mixes: holding to flying powers by mainBlendT, then contract to stretch by blendT.
        // With the default powers, blendT 0.5 gives 60 before the multiplier.
        float contract = Lerp(holdingContractMusclePower, flyingContractMusclePower, mainBlendT);
        float stretch = Lerp(holdingStretchMusclePower, flyingStretchMusclePower, mainBlendT);
        playerPuppet.MuscleSpring = Lerp(contract, stretch, blendT) * muscleWeightMultiplier;
    }

    public void AdjustArmMuscles()
    {
        if (!IsRetractable || playerPuppet == null) return;
        float target = 1f;
        if (!IsAttached && InputEnabled && InputManager.ScreenTouching && currentReachBar != null && playerSpine != null)
        {
            var s = playerSpine.Position;
            var b = currentReachBar.Transform.Position;
            float d = MathF.Sqrt((s.Z - b.Z) * (s.Z - b.Z) + (s.Y - b.Y) * (s.Y - b.Y));
            // Arms loosen as the spine nears the bar: weight 1 from 4 units out, 0.55 at 2.75, and
            // 0.1 from 1.5 inwards.
            target = Lerp(1f, 0.1f, Math.Clamp((4f - d) / 2.5f, 0f, 1f));
        }
        float k = SettingsManager.Settings.CharacterArmMuscleWeightModifyStrength * TimeManager.DeltaTime;
        var muscles = playerPuppet.Muscles;
        for (int i = 0; i < muscles.Count; i++)
        {
            var m = muscles[i];
            if (m.Group == MuscleGroup.Arm) m.Weight = Lerp(m.Weight, target, Math.Clamp(k, 0f, 1f));
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
