using System.Numerics;

namespace ZelkGames;

/// <summary>
/// A corrected launch found by the aim solver. A value type, so that ranking a dozen candidates
/// on every release allocates nothing; "no result" is a null <c>AimResult?</c>.
/// </summary>
public readonly struct AimResult
{
    public AimResult(Vector3 newVelocity, Vector3 targetPosition, Vector3? reachTarget, bool? isForward, BarTargetHandler? aimBar)
    {
        NewVelocity = newVelocity;
        TargetPosition = targetPosition;
        ReachTarget = reachTarget;
        IsForward = isForward;
        AimBar = aimBar;
    }

    /// <summary>The corrected launch velocity for the character.</summary>
    public Vector3 NewVelocity { get; }

    /// <summary>The point the corrected flight aims at.</summary>
    public Vector3 TargetPosition { get; }

    /// <summary>Where the hands should reach (for a bar, the bar itself); none for targets without a grip.</summary>
    public Vector3? ReachTarget { get; }

    /// <summary>False for regular bars that aim behind themselves; otherwise none.</summary>
    public bool? IsForward { get; }

    /// <summary>The grip the flight ends at; none for targets without a grip.</summary>
    public BarTargetHandler? AimBar { get; }

    public AimResult WithVelocity(Vector3 velocity) => new(velocity, TargetPosition, ReachTarget, IsForward, AimBar);

    public override string ToString() => $"AimResult(velocity {NewVelocity}, target {TargetPosition})";
}
