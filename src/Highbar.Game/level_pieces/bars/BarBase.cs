using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>Root of the bar family: sets itself up when it starts (Init, then its looks, then its pivots).</summary>
public abstract class BarBase : AimableTarget
{
#pragma warning disable IDE1006
    /// <summary>Where the themed look of the bar is placed.</summary>
    public Transform? visualRoot;
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        Init();
        UpdateVisuals();
        UpdatePivots();
    }

    protected virtual void Init() { }

    protected virtual void UpdateVisuals() { }

    protected virtual void UpdatePivots() { }
}
