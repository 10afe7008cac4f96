using Highbar.Engine.Core;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>The screen logic of a panel: told when its show and hide begin and end.</summary>
public class BaseUIHandler : ZGBehaviour
{
    private CanvasGroup? _cg;
    private Action<BaseUIHandler>? contentBuilder;

#pragma warning disable IDE1006
    /// <summary>The panel's group opacity.</summary>
    public CanvasGroup? cg => _cg ??= GetComponent<CanvasGroup>();
#pragma warning restore IDE1006

    // Panels are authored fully visible; their fade elements take them to the hidden or shown look.
    protected override void OnStart()
    {
        if (cg is { } group) group.Alpha = 1f;
    }

    /// <summary>False while the panel's content waits for its first show (see <see cref="DeferContent"/>).</summary>
    public bool HasContent => contentBuilder is null;

    /// <summary>
    /// Builds the panel's content when the panel first appears rather than now: a game scene is
    /// built for every attempt, and of its end screens at most one or two are ever seen.
    /// </summary>
    public void DeferContent(Action<BaseUIHandler> build) => contentBuilder = build;

    /// <summary>Builds the deferred content now, if it is still waiting; the panel's fade calls it before every show.</summary>
    public void EnsureContent()
    {
        if (contentBuilder is not { } build) return;
        contentBuilder = null;
        using (EngineRuntime.Current.Construct()) build(this);
        ContentBuilt();
    }

    /// <summary>The deferred content was just built and wired to this handler.</summary>
    protected virtual void ContentBuilt() { }

    public virtual void AppearStarted() { }
    public virtual void AppearCompleted() { }
    public virtual void DisappearStarted() { }
    public virtual void DisappearCompleted() { }
}
