using System.Numerics;
using Highbar.Engine.Tweening;

namespace ZelkGames;

/// <summary>Moves a bar once in its lifetime: along <see cref="MoveVector"/> for <see cref="moveLength"/> units, optionally looping back and forth.</summary>
public sealed class BarAnimator : ZGBehaviour
{
    public const float DefaultMoveLength = 5f;

    // Every bar starts with it, and bars are built again with every level scene.
    private static readonly EasingCurve LinearCurve = EasingCurve.Linear();

#pragma warning disable IDE1006 // scene fields keep the game's names
    /// <summary>Easing of the move; the shared linear one unless set (curves never change).</summary>
    public EasingCurve animationCurve = LinearCurve;
    /// <summary>Distance of the move, in units.</summary>
    public float moveLength = DefaultMoveLength;
    /// <summary>Loop count of the move (back-and-forth loops; 0 and 1 both play once, −1 for ever).</summary>
    public int Loops;
    public bool playAtStart;
    /// <summary>Set once the move has been started; blocks a second start.</summary>
    public bool isAnimDone;
#pragma warning restore IDE1006

    /// <summary>Direction of the move; its length is the speed in units per second.</summary>
    public Vector3 MoveVector;

    protected override void OnStart()
    {
        isAnimDone = false;
        if (playAtStart) DropTheBar();
    }

    public void DropTheBar()
    {
        if (isAnimDone) return;
        isAnimDone = true;
        float speed = MoveVector.Length();
        // Without a direction there is nothing to move along (and no finite duration).
        if (!(speed > 1e-6f) || !float.IsFinite(speed)) return;
        Transform.TweenLocalPositionBy(MoveVector / speed * moveLength, moveLength / speed)
            .SetEase(animationCurve)
            .SetLoops(Loops, LoopKind.BackAndForth);
    }
}
