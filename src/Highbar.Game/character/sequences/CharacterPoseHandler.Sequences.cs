/*
 * Runs the character's scripted moments, mostly as routines that move the root transform and shift
 * control between animation and physics by changing the weights on playerPuppet. The opening
 * carries the root forward by code, then frees the body and throws it with a set velocity; the
 * revival does the reverse, holding the bodies on the pose for a while before letting go. A pole
 * finish runs two reusable iterators side by side, one for the weights and one for the descent.
 * Slides and bounces act on the body velocity, which HelpingHandProcedure adjusts before it is
 * applied. The blend fields, the camera follow point and the game state are shared by these
 * sequences.
 */
using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using ZelkGames.Framework;
using Highbar.Engine.Tweening;

namespace ZelkGames;

/// <summary>
/// The moments the character does not simply follow the touch: the opening run and jump, the
/// revival, the finish pole and platform, the camera hand-over, slides and bounce mats.
/// </summary>
public sealed partial class CharacterPoseHandler
{
    public const float RunSpeed = 8f;
    public const float PoleSlideSpeed = 15f;
    public static readonly Vector3 JumpVelocity = new(0f, 8f, 5.4f);
    public static readonly Vector3 SlideLaunchVelocity = new(0f, 3f, 5f);
    public const string SlideBoostedLine = "Sliding Speed Boosted";
    public const string SlideReducedLine = "Sliding Speed Reduced";
    public const string LaunchLine = "Launch Coroutine";

    /// <summary>
    /// One wait object serves the jump, the revival and the camera release, so none of them makes a
    /// new one.
    /// </summary>
    private readonly WaitForSeconds halfSecond = new(0.5f);

    /// <summary>Raised when the foam cubes should burst at the bottom of the finish pole.</summary>
    public event Action<Vector3>? OnPoleSlideEnded;

    // ---- opening run and jump -------------------------------------------------------------------

    public IEnumerator CharacterJumpSequence()
    {
        while (State != GameStates.LevelStarting) yield return null;

        EventDelegateManager.Instance?.RaiseCharacterStartRunning();
        characterAnimator?.SetTrigger(CharacterAnimatorParameters.StartRunning);
        var dir = Vector3.UnitZ;

        float elapsed = 0f;
        // Speed and mapping ramp up together from zero. The last pass still has t below 1, which
        // is why the mapping weight is set to exactly 1 after the loop.
        while (elapsed < 0.15f)
        {
            float t = elapsed / 0.15f;
            Move(dir * (RunSpeed * Easing.InSine(t)));
            if (playerPuppet != null) playerPuppet.MappingWeight = t;
            yield return WaitForPhysicsStep.Instance;
            elapsed += Time.FixedDeltaTime;
        }
        if (playerPuppet != null) playerPuppet.MappingWeight = 1f;

        // Full speed for 0.3 s covers about 2.4 units (8 x 0.3).
        for (elapsed = 0f; elapsed < 0.3f; elapsed += Time.FixedDeltaTime)
        {
            Move(dir * RunSpeed);
            yield return WaitForPhysicsStep.Instance;
        }

        mainBlendT = 0f;
        characterAnimator?.SetTrigger(CharacterAnimatorParameters.EndRunning);
        for (elapsed = 0f; elapsed < 0.2f; elapsed += Time.FixedDeltaTime)
        {
            float a = Easing.InSine(elapsed / 0.2f);
            // Speed falls from 8 to 0 while the blend rises twice as fast: at a = 0.25 the speed
            // is 6 and the blend 0.5, and from a = 0.5 the clamp holds the blend at 1.
            Move(dir * (RunSpeed + (0f - RunSpeed) * a));
            characterAnimator?.SetFloat(CharacterAnimatorParameters.MainBlend, Math.Clamp(2f * a, 0f, 1f));
            yield return WaitForPhysicsStep.Instance;
        }

        blendT = 1f;
        mainBlendT = 0f;
        characterAnimator?.SetFloat(CharacterAnimatorParameters.FlyingBlend, 1f);
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * MathF.PI / 180f);
        for (elapsed = 0f; elapsed < 0.1f; elapsed += Time.FixedDeltaTime)
        {
            float a = Easing.InSine(elapsed / 0.1f);
            Transform.LocalRotation = Quaternion.Slerp(Quaternion.Identity, lean, a);
            characterAnimator?.SetFloat(CharacterAnimatorParameters.FlyingBlend, a);
            yield return WaitForPhysicsStep.Instance;
        }

        // The pins must let go before the launch, or they would keep drawing the body to the
        // animated pose against the velocity set below.
        if (playerPuppet != null) playerPuppet.PinWeight = 0f;
        for (int i = 0; i < 10; i++)
        {
            // Set again ahead of ten successive physics steps, so gravity and the joints cannot
            // wear the launch down while the body leaves the ground.
            SetBodyVelocity(JumpVelocity);
            yield return WaitForPhysicsStep.Instance;
        }

        EventDelegateManager.Instance?.RaiseCharacterInitialJump();
        yield return halfSecond;
        // Physics steps are half the default length from here on. Loops that add up
        // Time.FixedDeltaTime keep their duration in seconds but take more steps.
        Time.FixedDeltaTime = SettingsManager.DefaultFixedTimestep * 0.5f;

        while (!isCharacterJumpSequenceFinished) yield return null;
        // Reached only after isCharacterJumpSequenceFinished turns true; until then the muscles
        // stay as they were and the game is not reported as started.
        if (playerPuppet != null) playerPuppet.MuscleWeight = 0.3f;
        GameManager.Instance?.GameStarted();
    }

    /// <summary>
    /// Moves by one physics step's worth, so call it once per physics step; called once per frame,
    /// the speed would depend on the frame rate.
    /// </summary>
    private void Move(Vector3 velocity) => Transform.Position += velocity * Time.FixedDeltaTime;

    // ---- revival --------------------------------------------------------------------------------

    public void OnPlayerRevive()
    {
        SetRagdollMode();
        RunRoutine(ReviveRoutine());
    }

    private IEnumerator ReviveRoutine()
    {
        // With no bar held so far, the character revives around its own position. The offset puts
        // it 1 unit above and 2 behind, since forward is +Z.
        var at = lastHeldBar != null ? lastHeldBar.Transform.Position : Transform.Position;
        Transform.SetPositionAndRotation(at + new Vector3(0f, 1f, -2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        // The bodies are put back beside the bar on the animated pose and held there while the
        // pins take over: pulled up from below, or left to gravity while the pins are weak, they
        // would end on the destroyer floor, which switches off what it meets.
        HoldBodies(true);
        playerPuppet?.ResetToAnimatedPose();
        // Gravity is off by now, but speed left from the fall would still carry the bodies away
        // from the bar.
        SetBodyVelocity(Vector3.Zero);
        GameTimeManager.MovingBarTimeMultiplier = 0f;
        if (GameManager.Instance is { } gm) gm.CurrentState = GameStates.Reviving;
        if (cameraFollowPoint != null && playerAnimRoot != null)
        {
            cameraFollowPoint.SetParent(playerAnimRoot, false);
            cameraFollowPoint.LocalPosition = Vector3.Zero;
        }

        var puppet = playerPuppet;
        // The blend starts from the current weights, whatever they are, so nothing jumps on the
        // first frame.
        float pin0 = puppet != null ? puppet.PinWeight : 0f, map0 = puppet != null ? puppet.MappingWeight : 1f;
        float blend0 = blendT, main0 = mainBlendT;
        // Counts frame time, not physics steps. At 0.5 s the pins are halfway to 1 while the
        // mapping has already reached 0, as its clock runs at double speed.
        for (float elapsed = 0f; elapsed < 1f; elapsed += Time.DeltaTime)
        {
            float a = Easing.InOutSine(elapsed);
            if (puppet != null)
            {
                puppet.PinWeight = pin0 + (1f - pin0) * a;
                puppet.MappingWeight = map0 + (0f - map0) * Easing.InOutSine(Math.Clamp(2f * elapsed, 0f, 1f));
            }
            SetBlends(blend0 + (1f - blend0) * a, main0 + (1f - main0) * a);
            yield return null;
        }
        if (puppet != null) puppet.PinWeight = 1f;
        SetBlends(1f, 1f);
        yield return halfSecond;

        // The pins drop before gravity returns, so the body is handed over to physics alone.
        if (puppet != null) puppet.PinWeight = 0f;
        HoldBodies(false);
        ResetRagdollMode();
        if (puppet != null) puppet.MappingWeight = 1f;
        isCharacterDead = false;
        barHolder?.UpdateState(blendT);
        // Comes last because NearDeathSensor ignores falls while the state is Reviving; from
        // Revived on, a body that sinks without a bar ends the game.
        if (GameManager.Instance is { } manager) manager.CurrentState = GameStates.Revived;
    }

    private void HoldBodies(bool hold)
    {
        for (int i = 0; i < playerRigidbodies.Count; i++)
        {
            var rb = playerRigidbodies[i];
            // Holding also wakes bodies that were switched off, for example by the destroyer
            // floor. Releasing only gives gravity back.
            if (hold && !rb.SceneObject.ActiveSelf) rb.SceneObject.SetActive(true);
            rb.UseGravity = !hold;
        }
    }

    /// <summary>
    /// Keeps the fields equal to what the animator was given; the revival reads them as its
    /// starting values and passes blendT to the bar holder.
    /// </summary>
    private void SetBlends(float blend, float main)
    {
        blendT = blend;
        mainBlendT = main;
        characterAnimator?.SetFloat(CharacterAnimatorParameters.FlyingBlend, blendT);
        characterAnimator?.SetFloat(CharacterAnimatorParameters.MainBlend, mainBlendT);
    }

    // ---- finish ---------------------------------------------------------------------------------

    public void FinishPoleReached(Vector3 polePos)
    {
        float y = playerRoot != null ? playerRoot.Position.Y : Transform.Position.Y;
        // Snaps to the pole's X and Z but keeps the body's height: with the pelvis at 12, the root
        // goes to 11 and the camera point to 12.
        Transform.SetPositionAndRotation(new Vector3(polePos.X, y - 1f, polePos.Z), Quaternion.Identity);
        if (cameraFollowPoint != null)
        {
            cameraFollowPoint.SetParent(Transform, true);
            cameraFollowPoint.Position = new Vector3(polePos.X, y, polePos.Z);
        }
        characterAnimator?.SetTrigger(CharacterAnimatorParameters.PoleSlide);
        GameManager.Instance?.PlayerReachedFinishPole();
        // An iterator still in use must not be armed again, as two routines would then step the
        // same state; a second finish in that time gets a new one.
        RunRoutine(poleHandOver.IsFree ? poleHandOver.Arm() : new PoleHandOver(this).Arm());
        RunRoutine(poleSlide.IsFree ? poleSlide.Arm() : new PoleSlide(this).Arm());
    }

    // Made with the character (see its constructor): a pole finish then makes no routines' state.
    private readonly PoleHandOver poleHandOver;
    private readonly PoleSlide poleSlide;

    /// <summary>Over half a second of physics steps the pins take the body back from the animation.</summary>
    private sealed class PoleHandOver(CharacterPoseHandler h) : IEnumerator
    {
        private float elapsed;
        private bool started, running;

        public bool IsFree => !running;

        public object? Current => WaitForPhysicsStep.Instance;

        /// <summary>
        /// Needed before each run, since MoveNext ends at once when not armed. The clock itself is
        /// cleared on the first MoveNext.
        /// </summary>
        public PoleHandOver Arm()
        {
            started = false;
            running = true;
            return this;
        }

        public bool MoveNext()
        {
            if (!running) return false;
            // The first call comes before any waited step has passed, so it counts as time zero.
            if (!started)
            {
                started = true;
                elapsed = 0f;
            }
            else elapsed += Time.FixedDeltaTime;
            var puppet = h.playerPuppet;
            if (elapsed < 0.5f)
            {
                // Rises quickly, then levels off: at 0.25 s the pin weight is about 0.71 and the
                // mapping weight about 0.29.
                float e = Easing.OutSine(elapsed / 0.5f);
                if (puppet != null)
                {
                    puppet.PinWeight = e;
                    puppet.MappingWeight = 1f - e;
                }
                return true;
            }
            running = false;
            if (puppet == null) return false;
            puppet.PinWeight = 1f;
            puppet.MappingWeight = 0f;
            return false;
        }

        public void Reset() => running = false;
    }

    /// <summary>
    /// Down the pole, speeding up over a second, on while the finish holds, then one unit more
    /// after telling that the slide has ended.
    /// </summary>
    private sealed class PoleSlide(CharacterPoseHandler h) : IEnumerator
    {
        private float elapsed, endHeight;
        /// <summary>
        /// -1 is free, 0 speeds up, 1 holds full speed while the finish state lasts, 2 covers the
        /// final unit.
        /// </summary>
        private int phase = -1;

        public bool IsFree => phase < 0;

        public object? Current => WaitForPhysicsStep.Instance;

        public PoleSlide Arm()
        {
            phase = 0;
            elapsed = float.NaN; // not yet started
            return this;
        }

        public bool MoveNext()
        {
            switch (phase)
            {
                case 0:
                    elapsed = float.IsNaN(elapsed) ? 0f : elapsed + Time.FixedDeltaTime;
                    if (elapsed < 1f)
                    {
                        // The eased speed covers about 5.5 units in this first second, against 15
                        // at full speed.
                        h.Move(-Vector3.UnitY * (PoleSlideSpeed * Easing.InSine(elapsed)));
                        return true;
                    }
                    phase = 1;
                    // Goes on within the same call, so no physics step passes without movement
                    // between the phases.
                    goto case 1;
                case 1:
                    if (State == GameStates.FinishPoleReached)
                    {
                        h.Move(-Vector3.UnitY * PoleSlideSpeed);
                        return true;
                    }
                    h.OnPoleSlideEnded?.Invoke(h.Transform.Position);
                    // Read after the event, so the last unit is measured from wherever the
                    // handlers left the character. An end height of 3 keeps it moving until Y is 2
                    // or less.
                    endHeight = h.Transform.Position.Y;
                    phase = 2;
                    goto case 2;
                case 2:
                    if (h.Transform.Position.Y > endHeight - 1f)
                    {
                        h.Move(-Vector3.UnitY * PoleSlideSpeed);
                        return true;
                    }
                    phase = -1;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => phase = -1;
    }

    public void FinishPlatformReached()
    {
        GameManager.Instance?.PlayerReachedFinishPlatform();
        // The body goes limp before the completion is announced, so whatever reacts to it finds
        // the ragdoll already set.
        SetRagdollMode();
        GameManager.Instance?.LevelCompleted();
    }

    /// <summary>True once the body has entered the air over the finish.</summary>
    public bool HasReachedFinishArea { get; private set; }

    public void OnFinishAreaReached()
    {
        HasReachedFinishArea = true;
        // The camera point keeps its world position but no longer moves with the character.
        // NearDeathSensor uses the flag above to put off a fall over the finish.
        if (cameraFollowPoint != null && GameManager.Instance is { } gm) cameraFollowPoint.SetParent(gm.Transform, true);
    }

    public void OnLevelCompleted(bool isHighScore) => StartRoutine(ReleaseCameraPoint());

    private IEnumerator ReleaseCameraPoint()
    {
        yield return halfSecond;
        if (cameraFollowPoint != null) cameraFollowPoint.SetParent(null, true);
    }

    // ---- slides ---------------------------------------------------------------------------------

    public void OnPlayerStartSlide()
    {
        var v = BodyVelocity;
        // Nudges forward speed towards the 7 to 9 range by one unit at most: 6 becomes 7, 3 only
        // 4, 10 becomes 9, and 8 stays.
        if (v.Z < 7f)
        {
            SetBodyVelocity(v + Vector3.UnitZ);
            Log.Debug(SlideBoostedLine);
        }
        else if (v.Z > 9f)
        {
            SetBodyVelocity(v - Vector3.UnitZ);
            Log.Debug(SlideReducedLine);
        }
        characterAnimator?.SetBool(CharacterAnimatorParameters.IsSliding, true);
        if (playerPuppet != null) playerPuppet.MuscleWeight = 0.1f;
    }

    public void ResetSlideAction()
    {
        characterAnimator?.SetBool(CharacterAnimatorParameters.IsSliding, false);
        // Back to the muscle weight the game started with, after the looser 0.1 of the slide.
        if (playerPuppet != null) playerPuppet.MuscleWeight = 0.3f;
    }

    public void OnPlayerEndSlide()
    {
        ResetSlideAction();
        // Gives the body a launch speed at once; SlideLaunch replaces it with the adjusted one at
        // the end of the frame.
        SetBodyVelocity(SlideLaunchVelocity);
        RunRoutine(SlideLaunch());
    }

    private IEnumerator SlideLaunch()
    {
        yield return WaitForEndOfFrame.Instance;
        Log.Debug(LaunchLine);
        var v = HelpingHandProcedure(centerOfMass, false);
        RunRoutine(VelocitySetRoutine(v));
        SetBodyVelocity(v);
    }

    // ---- bounce mats ----------------------------------------------------------------------------

    public void BounceCharacter(float power, Vector3 direction, Vector3 horizontal)
    {
        Haptic(HapticTypes.LightImpact);
        // Runs before BodyVelocity and centerOfMass are read below, so the bounce works from
        // refreshed values.
        CalculateCenterOfMassAndVelocity();
        var body = BodyVelocity;
        // A backward speed is halved and turned forward, so -6 becomes 3 while 6 stays 6; a bounce
        // never sends the body back through this term.
        float forward = body.Z < 0f ? body.Z * 0.5f : body.Z;
        body.Z = MathF.Abs(forward);
        // Expects unit vectors. With direction up, horizontal +Z, power 10 and body (1, -12, 3),
        // the result is (0, 12, 3): a hard fall outdoes the mat's power, and sideways speed is
        // dropped.
        var v = direction * MathF.Max(power, MathF.Abs(Vector3.Dot(body, direction))) + Vector3.Dot(body, horizontal) * horizontal;
        // HelpingHandProcedure takes no velocity argument, so the bounce is stored before the
        // call.
        BodyVelocity = v;
        var aimed = HelpingHandProcedure(centerOfMass, true);
        RunRoutine(VelocitySetRoutine(aimed));
        SetBodyVelocity(aimed);
    }
}
