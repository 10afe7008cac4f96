using Highbar.Engine.Core;

namespace Highbar.Engine.UI;

/// <summary>How a widget looks now.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>How a widget shows its state on its target graphic.</summary>
public enum SelectableTransition { None, ColorTint }

/// <summary>The tints of the states, times a multiplier, faded over a duration of real time.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float ColorMultiplier, float FadeDuration)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        1f,
        0.1f);

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the widgets a finger works (buttons, toggles, fields, scroll views take part
/// through their groups): an interactable switch, combined with the switches of the groups
/// above, and a colour tint of the target graphic for normal, pressed and disabled.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private bool groupsAllow = true;
    private bool pointerDown;
    private bool pointerInside;
    private Graphic? targetGraphic;
    private bool targetSearched;
    private ColorBlock colors = ColorBlock.Default;
    private SelectionState shown = SelectionState.Normal;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            Refresh(instant: false);
        }
    }

    /// <summary>The graphic tinted by the state; the first graphic on this object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (targetGraphic is null && !targetSearched && owner is not null)
            {
                targetGraphic = GetComponent<Graphic>();
                targetSearched = true;
            }
            return targetGraphic;
        }
        set
        {
            targetGraphic = value;
            targetSearched = true;
            Refresh(instant: true);
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            Refresh(instant: true);
        }
    }

    /// <summary>Its own switch, every group above and its own enabled state all allow input.</summary>
    public bool IsInteractable() => interactable && groupsAllow && IsActiveAndEnabled;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected bool IsPointerDown => pointerDown;

    internal void SetGroupsAllowInteraction(bool allow)
    {
        if (groupsAllow == allow) return;
        groupsAllow = allow;
        Refresh(instant: false);
    }

    public virtual void OnPointerDown(PointerEventData pointer)
    {
        if (!IsInteractable()) return;
        pointerDown = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData pointer)
    {
        pointerDown = false;
        Refresh(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData pointer)
    {
        pointerInside = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData pointer)
    {
        pointerInside = false;
        Refresh(instant: false);
    }

    protected override void OnEnable() => Refresh(instant: true);

    protected override void OnDisable()
    {
        pointerDown = false;
        pointerInside = false;
        if (Transition == SelectableTransition.ColorTint) TargetGraphic?.CrossFadeColor(Color.White, 0);
        shown = SelectionState.Normal;
    }

    private void Refresh(bool instant)
    {
        if (owner is null) return;
        var state = CurrentState;
        if (state == shown && !instant) return;
        shown = state;
        if (Transition != SelectableTransition.ColorTint) return;
        var tint = colors.For(state) * colors.ColorMultiplier;
        TargetGraphic?.CrossFadeColor(tint, instant ? 0 : colors.FadeDuration);
    }
}
