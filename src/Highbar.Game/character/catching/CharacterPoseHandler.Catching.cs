/*
 * Carries the gymnast from one bar to the next. BarHolderOnAttach turns the arriving speed into a
 * swing and forgets the old aim, and BarHolderOnDetach launches the body with a velocity from
 * HelpingHandProcedure. That method collects candidates through FindNearBars, picks the cheapest
 * correction and stores its target in currentReachTarget and currentReachBar. HandleMagnetReach
 * then pulls the hands toward that bar until the next catch clears it. AimAfterHoop runs the same
 * correction in mid-flight.
 */
using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using ZelkGames.Framework;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>Catching and leaving bars, the helping hand that corrects launches, and the magnet.</summary>
public sealed partial class CharacterPoseHandler
{
    public const float BarSearchRadius = 17f;
    public const string HelpedLine = "Helped the player!";
    public const string NotHelpedLine = "Couldn't find any helping value";

    /// <summary>
    /// Scratch list shared by each search: the next FindNearBars call overwrites it and
    /// HelpingHandProcedure empties it, so a caller must not keep the returned list.
    /// </summary>
    private readonly List<AimableTarget> nearTargets = new(OverlapSlots);

    /// <summary>Raised on every catch of the tutorial level; the tutorial starts its routines from it.</summary>
    public event Action<BarTargetHandler>? OnTutorialAttach;

    public void BarHolderOnAttach(BarTargetHandler bar)
    {
        lastAttachedTime = NowMs;
        directionChangeCounter = directionChangeThreshold;
        // While hanging, the follow point rides on the bar and not on the swinging body;
        // BarHolderOnDetach hands it back.
        if (cameraFollowPoint != null)
        {
            cameraFollowPoint.SetParent(bar.Transform, true);
            cameraFollowPoint.Position = bar.Transform.Position;
        }
        currentHangingState = HangingStates.Slow;
        Haptic(HapticTypes.LightImpact);

        // A catch made while this flag is still false gets no swing velocity; it only sets the
        // flag.
        if (isCharacterJumpSequenceFinished)
        {
            // A quarter turn of the line from spine to bar lies along the swing circle. The speed
            // factor is at least 10, so a body arriving at 4 is treated as 10, while one at 14
            // keeps 14.
            var v = PlaneAngles.QuarterTurn(bar.Transform.Position - SpinePosition) * MathF.Max(BodyVelocity.Length(), 10f);
            SetBodyVelocity(v);
            RunRoutine(AttachVelocityModifierRoutine(bar));
        }
        isCharacterJumpSequenceFinished = true;
        OnAttachToBar?.Invoke();

        // With no reach bar, HandleMagnetReach returns early, so the pull ends with the catch.
        currentReachTarget = null;
        currentReachBar = null;

        // Compared before lastHeldBar is overwritten, otherwise every catch would count as the
        // same bar.
        if (lastHeldBar != null && ReferenceEquals(lastHeldBar, bar)) CharacterMissionEvents.Report(MissionsType.AttachOnSameBar, 1);
        lastHeldBar = bar;

        if (State == GameStates.Revived && GameManager.Instance is { } gm)
        {
            GameTimeManager.MovingBarTimeMultiplier = 1f;
            gm.CurrentState = GameStates.Gameplay;
        }

        if (!(IsTutorialLevel && IsTutorialFirstAttach))
            UpdateTimeScale(ZelkFramework.RemoteConfig.HoldingTimeScale);

        if (IsTutorialLevel)
        {
            isMagnetTutorialGiven = false;
            OnTutorialAttach?.Invoke(bar);
        }
    }

    public void BarHolderOnDetach(BarTargetHandler bar)
    {
        if (cameraFollowPoint != null && playerRoot != null)
        {
            cameraFollowPoint.SetParent(playerRoot.Transform, true);
            cameraFollowPoint.Position = centerOfMass;
        }
        Haptic(HapticTypes.LightImpact);

        // The fixed launch must be set before the helping hand runs, because that reads
        // BodyVelocity and may still correct it.
        if (IsTutorialLevel && OnTutorialRelease is { } tutorial && tutorial(bar))
        {
            if (playerRoot != null) playerRoot.AngularVelocity = new Vector3(490f, 0f, 0f);
            BodyVelocity = new Vector3(0f, 9.5f, 2f);
            SetBodyVelocity(BodyVelocity);
        }

        // The search is centred on the bar just left, though the aim itself is computed from the
        // centre of mass.
        var v = HelpingHandProcedure(bar.Transform.Position, false);
        RunRoutine(VelocitySetRoutine(v));
        SetBodyVelocity(v);
        previousAngle = AngleOfBody();
        CharacterMissionEvents.Report(MissionsType.Jumps, 1);
        UpdateTimeScale(1f);
    }

    /// <summary>
    /// Asked on a release in the tutorial level: true when the released grip was a tutorial bar
    /// (its guide is closed by the tutorial), which gives the fixed tutorial launch.
    /// </summary>
    public Func<BarTargetHandler, bool>? OnTutorialRelease { get; set; }

    /// <summary>The launch velocity corrected toward the best reachable aim target, or the body's own.</summary>
    public Vector3 HelpingHandProcedure(Vector3 fromPos, bool isFromBounce)
    {
        var v = BodyVelocity;
        // With almost no speed along Z the velocity is returned as it is, before any search, and
        // the reach fields keep their values.
        if (MathF.Abs(v.Z) < 0.01f) return v;
        FindNearBars(fromPos, isFromBounce);
        bool tutorial = IsTutorialLevel;
        bool found = false;
        AimResult best = default;
        float bestKey = float.PositiveInfinity;
        for (int i = 0; i < nearTargets.Count; i++)
        {
            if (nearTargets[i].VelocityToReach(v, centerOfMass) is not { } r) continue;
            // In the tutorial the helping hand does not aim back at the bar last held.
            if (tutorial && r.AimBar != null && ReferenceEquals(r.AimBar, lastHeldBar)) continue;
            float change = (v - r.NewVelocity).LengthSquared();
            // This is a squared distance with a floor of 49, so all targets within 7 units count
            // as equally near.
            float dist = MathF.Max((centerOfMass - r.TargetPosition).LengthSquared(), 49f);
            // Lowest key wins, and distance weighs heavily. A target 5 units away needing a
            // squared change of 4 scores 4 × 49 × 49 = 9604 and beats one 10 units away needing 1,
            // which scores 10000. On a tie the earlier target stays.
            float key = change * dist * dist;
            if (!found || key < bestKey)
            {
                found = true;
                best = r;
                bestKey = key;
            }
        }
        nearTargets.Clear();
        if (!found)
        {
            Log.Debug(NotHelpedLine);
            return v;
        }
        // Both fields come from the same winner. AimBar can be null, and then the magnet has
        // nothing to pull toward.
        currentReachTarget = best.ReachTarget;
        currentReachBar = best.AimBar;
        Log.Debug(HelpedLine);
        return best.NewVelocity;
    }

    /// <summary>Aim targets within 17 units of <paramref name="fromPos"/>, in query order, into a reused list.</summary>
    public IReadOnlyList<AimableTarget> FindNearBars(Vector3 fromPos, bool isFromBounce)
    {
        nearTargets.Clear();
        int n = Physics.OverlapSphere(fromPos, BarSearchRadius, overlapResults, LevelLayers.BarBaseMask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
        {
            var target = overlapResults[i].GetComponent<AimableTarget>();
            // Emptying the slot keeps the reused buffer from holding on to colliders after the
            // search.
            overlapResults[i] = null!;
            if (target == null) continue;
            // After a bounce, targets marked as bounce targets are left out.
            if (isFromBounce && target is IBounceAimTarget) continue;
            nearTargets.Add(target);
        }
        return nearTargets;
    }

    public void HandleMagnetReach()
    {
        if (currentReachBar == null || barHolder == null || playerSpine == null) return;
        barHolder.MagnetAttractTo(playerSpine.Position, currentReachBar);
    }

    /// <summary>
    /// Here the search is centred on the body, as no bar was left, and bounce targets stay
    /// eligible.
    /// </summary>
    public void AimAfterHoop()
    {
        var v = HelpingHandProcedure(centerOfMass, false);
        RunRoutine(VelocitySetRoutine(v));
        SetBodyVelocity(v);
    }

    private Vector3 SpinePosition => playerSpine != null ? playerSpine.Position : centerOfMass;
}
