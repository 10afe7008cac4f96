namespace ZelkGames;

/// <summary>Starts the bar's move when the character first grips it: a bar that gives way under the hands.</summary>
public sealed class BarDropOnAttach : ZGBehaviour
{
#pragma warning disable IDE1006
    public BarTargetHandler? grip;
    public BarAnimator? barAnimator;
#pragma warning restore IDE1006

    private BarTargetHandler? listening;

    protected override void OnStart()
    {
        listening = grip;
        if (listening != null) listening.OnPlayerAttach += OnGripped;
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.OnPlayerAttach -= OnGripped;
        listening = null;
    }

    private void OnGripped(BarTargetHandler _)
    {
        if (barAnimator != null) barAnimator.DropTheBar();
    }
}
