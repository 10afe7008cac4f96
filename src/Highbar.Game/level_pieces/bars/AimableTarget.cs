using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Randomness;

namespace ZelkGames;

/// <summary>
/// Something the character can be steered to in flight (bars, the finish pole, landing spots).
/// Its collider lies on the "BarBase" layer, where the character's bar search finds it; the
/// solver corrects the character's launch so that the flight ends here, within the tolerance the
/// current level allows and clear of obstacles. No result means "not reachable from here".
/// </summary>
public class AimableTarget : ZGBehaviour
{
    /// <summary>The base form refuses targets closer than this (3 units).</summary>
    public const float MinAimDistance = 3f;
    public const float TutorialBackOffset = 0.4f;
    public const float MinBackOffset = 0.4f;
    public const float MaxBackOffset = 0.5f;

#pragma warning disable IDE1006 // scene fields keep the game's names
    /// <summary>The point the base solver aims at.</summary>
    public Transform? aimTarget;

    /// <summary>Scratch buffer of the obstacle test: one hit is enough to refuse a flight.</summary>
    protected readonly Collider[] hitResults = new Collider[1];

    /// <summary>A small offset behind the target (along −z): 0.4 in the tutorial, else a fresh 0.4..0.5 at each read.</summary>
    public Vector3 backVector => new(0f, 0f, -(PieceContext.IsTutorialLevel ? TutorialBackOffset : Rng.Range(MinBackOffset, MaxBackOffset)));

    /// <summary>The largest change of vertical speed the helping hand may make at the player's level.</summary>
    public float yChangeThreshold
    {
        get
        {
            var s = SettingsManager.Settings;
            return AimSolver.ChangeThreshold(s.HelpingHandMaxYThreshold, s.HelpingHandMinYThreshold, PieceContext.CurrentLevel, s.MaxDifficultyLevel, PieceContext.HelpingHandMultiplier);
        }
    }

    /// <summary>The largest change of forward (z) speed the helping hand may make at the player's level.</summary>
    public float xChangeThreshold
    {
        get
        {
            var s = SettingsManager.Settings;
            return AimSolver.ChangeThreshold(s.HelpingHandMaxXThreshold, s.HelpingHandMinXThreshold, PieceContext.CurrentLevel, s.MaxDifficultyLevel, PieceContext.HelpingHandMultiplier);
        }
    }
#pragma warning restore IDE1006

    /// <summary>The corrected launch from <paramref name="pos"/> (the character's centre of mass) at <paramref name="velo"/>, or none.</summary>
    public virtual AimResult? VelocityToReach(Vector3 velo, Vector3 pos)
    {
        if (aimTarget == null) return null;
        var target = aimTarget.Position;
        if (Vector3.DistanceSquared(pos, target) < MinAimDistance * MinAimDistance) return null;
        var result = VelocityToReachPoint(velo, pos, target, null, null, null);
        return ValidateObstacles(ValidateSpeed(velo, result), pos);
    }

    /// <summary>The core solver: the smaller of the vertical and the forward fix that meets <paramref name="to"/>.</summary>
    protected AimResult? VelocityToReachPoint(Vector3 velo, Vector3 from, Vector3 to, Vector3? reachTarget, bool? isForward, BarTargetHandler? aimBar)
    {
        if (!AimSolver.TryReach(velo, from, to, Physics.Gravity.Y, out var newVelocity)) return null;
        return new AimResult(newVelocity, to, reachTarget, isForward, aimBar);
    }

    public float FindYForDistance(float t, float d) => AimSolver.FindYForDistance(t, d, Physics.Gravity.Y);

    public float FindTForY(float y, float d) => AimSolver.FindTForY(y, d, Physics.Gravity.Y);

    /// <summary>The speed check, then the obstacle test.</summary>
    public AimResult? ValidateResult(Vector3 velo, AimResult? result, Vector3 from) => ValidateObstacles(ValidateSpeed(velo, result), from);

    /// <summary>The better of two candidates that both pass (nearer to <paramref name="velo"/>; the second on a tie), the one that passes, or none.</summary>
    public AimResult? ValidateResults(Vector3 velo, AimResult? first, AimResult? second, Vector3 from)
    {
        var a = ValidateResult(velo, first, from);
        var b = ValidateResult(velo, second, from);
        if (a is { } x && b is { } y)
            return Vector3.DistanceSquared(velo, x.NewVelocity) < Vector3.DistanceSquared(velo, y.NewVelocity) ? x : y;
        return a ?? b;
    }

    /// <summary>None when the correction is larger than the level allows on either axis or as a whole.</summary>
    public AimResult? ValidateSpeed(Vector3 velo, AimResult? result)
    {
        if (result is not { } r) return null;
        return AimSolver.WithinThresholds(velo, r.NewVelocity, yChangeThreshold, xChangeThreshold) ? r : null;
    }

    /// <summary>None when the corrected flight from <paramref name="from"/> passes within 1 unit of an obstacle.</summary>
    public AimResult? ValidateObstacles(AimResult? result, Vector3 from)
    {
        if (result is not { } r) return null;
        var probe = new ObstacleProbe(hitResults);
        bool clear = AimSolver.FlightIsClear(from, r.NewVelocity, r.TargetPosition, Physics.Gravity, 2f * Time.FixedDeltaTime, ref probe);
        return clear ? r : null;
    }

    /// <summary>Sphere queries against the "Obstacle" layer into the target's one-slot buffer.</summary>
    private readonly struct ObstacleProbe(Collider[] buffer) : IObstacleProbe
    {
        public bool Touches(Vector3 center, float radius) =>
            Physics.OverlapSphere(center, radius, buffer, LevelLayers.ObstacleMask, QueryTriggerInteraction.Ignore) > 0;
    }
}
