using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>The screen logic of a panel: told when its show and hide begin and end.</summary>
public class BaseUIHandler : ZGBehaviour
{
    private CanvasGroup? _cg;

#pragma warning disable IDE1006
    /// <summary>The panel's group opacity.</summary>
    public CanvasGroup? cg => _cg ??= GetComponent<CanvasGroup>();
#pragma warning restore IDE1006

    // Panels are authored fully visible; their fade elements take them to the hidden or shown look.
    protected override void OnStart()
    {
        if (cg is { } group) group.Alpha = 1f;
    }

    public virtual void AppearStarted() { }
    public virtual void AppearCompleted() { }
    public virtual void DisappearStarted() { }
    public virtual void DisappearCompleted() { }
}
