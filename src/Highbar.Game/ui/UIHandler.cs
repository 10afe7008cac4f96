using Highbar.Engine.Diagnostics;

namespace ZelkGames;

/// <summary>
/// Switches between the full-window panels. Nothing is destroyed: a hidden panel's object is
/// deactivated once its fade has ended, a shown one is reactivated.
/// </summary>
public sealed class UIHandler : ZGBehaviour
{
    public const int PanelCount = 8;

#pragma warning disable IDE1006
    /// <summary>Entry i is the panel of the <see cref="UIHandlerType"/> whose value is i; an entry may be empty.</summary>
    public readonly MenuFadeHandler?[] uis = new MenuFadeHandler?[PanelCount];
#pragma warning restore IDE1006

    public MenuFadeHandler? this[UIHandlerType type]
    {
        get => Panel(type);
        set => uis[(int)type] = value;
    }

    /// <summary>Hides one panel and shows another after it; returns when the new one begins to come in.</summary>
    public float Transition(UIHandlerType fromType, UIHandlerType toType, float betweenDelay)
    {
        float t = Panel(fromType) is { } from ? from.Disappear(false) : MissingPanel(fromType, 0f);
        if (Panel(toType) is { } to) to.Appear(t + betweenDelay, false);
        else MissingPanel(toType, 0f);
        return t + betweenDelay;
    }

    /// <summary>Shows one panel without hiding another; returns its fade time plus the delay.</summary>
    public float TransitionTo(UIHandlerType toType, float initialDelay)
    {
        if (Panel(toType) is { } to) return to.Appear(initialDelay, false) + initialDelay;
        Log.Error(string.Format("Null To Type: {0}", toType));
        return initialDelay;
    }

    /// <summary>Hides one panel; returns its hide time.</summary>
    public float FadeOutSingle(UIHandlerType ui) =>
        Panel(ui) is { } panel ? panel.Disappear(false) : MissingPanel(ui, 0f);

    private MenuFadeHandler? Panel(UIHandlerType type)
    {
        int i = (int)type;
        var panel = i >= 0 && i < uis.Length ? uis[i] : null;
        return panel == null ? null : panel;
    }

    private int reportedMissing;

    // A scene without the panel is misconfigured; say so once and carry on rather than stop the game flow.
    private float MissingPanel(UIHandlerType type, float result)
    {
        int bit = 1 << (int)type;
        if ((reportedMissing & bit) == 0)
        {
            reportedMissing |= bit;
            Log.Warning($"no panel for {type} in the screen list; switches to and from it are skipped");
        }
        return result;
    }
}
