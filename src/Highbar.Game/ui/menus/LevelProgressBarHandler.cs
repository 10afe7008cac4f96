using System.Numerics;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>The HUD's course bar: a fill and an indicator that travel with the character's progress.</summary>
public sealed class LevelProgressBarHandler : ZGBehaviour
{
    private EventDelegateManager? hub;

#pragma warning disable IDE1006
    public Image? barFill;
    public Image? indicator;
    public RectTransform? minPos;
    public RectTransform? maxPos;
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        hub = EventDelegateManager.Instance;
        if (hub is not null) hub.OnProgressChange += OnProgressChange;
    }

    protected override void OnDestroy()
    {
        // The hub may already be gone when the scene is taken down.
        if (hub != null) hub.OnProgressChange -= OnProgressChange;
    }

    public void OnProgressChange(float progressT)
    {
        if (barFill is not null) barFill.FillAmount = progressT;
        if (indicator is null || minPos is null || maxPos is null) return;
        float t = Math.Clamp(progressT, 0f, 1f);
        indicator.Transform.Position = Vector3.Lerp(minPos.Transform.Position, maxPos.Transform.Position, t);
    }
}
