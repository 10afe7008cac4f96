using System.Numerics;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// A standing bar with one grip. The helping hand aims slightly behind it by default, so that a
/// flight arrives with the bar a little ahead of the hands.
/// </summary>
public class RegularBar : BarBase
{
#pragma warning disable IDE1006
    /// <summary>The grip of this bar.</summary>
    public BarTargetHandler? bar;
    /// <summary>If set, becomes the grip's pivot point.</summary>
    public Transform? barPivot;
    /// <summary>Aim a little behind the bar.</summary>
    public bool willAimBack = true;
#pragma warning restore IDE1006

    /// <summary>The frame look instantiated from the theme, if any.</summary>
    public SceneObject? FrameVisual { get; private set; }

    protected override void UpdateVisuals()
    {
        var looks = PieceLooks.Current;
        if (looks.RegularBarVisual is { } frame && visualRoot != null)
            FrameVisual = PieceLooks.Place(frame, visualRoot);
        if (bar != null && bar.VisualRoot != null && looks.StationaryBarVisual is { } grip)
            bar.VisualObject = PieceLooks.Place(grip, bar.VisualRoot).GetComponent<BarVisualHandler>();
    }

    protected override void UpdatePivots()
    {
        if (bar != null && barPivot != null) bar.PivotPoint = barPivot;
    }

    public override AimResult? VelocityToReach(Vector3 velo, Vector3 pos)
    {
        if (bar == null) return null;
        var p = bar.Transform.Position;
        AimResult? result;
        if (willAimBack)
        {
            var aimPoint = p + backVector;
            // A second, independent read: the hands reach for a point within 0.1 of the bar.
            var reachTarget = aimPoint - backVector;
            result = VelocityToReachPoint(velo, pos, aimPoint, reachTarget, false, bar);
        }
        else
        {
            result = VelocityToReachPoint(velo, pos, p, p, null, bar);
        }
        return ValidateResult(velo, result, pos);
    }
}
