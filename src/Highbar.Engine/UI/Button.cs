namespace Highbar.Engine.UI;

/// <summary>A pressable widget: a click on it (press and release over it, not dragged away) calls its listeners while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData pointer) => Press();

    /// <summary>Clicks the button from code, with the same checks as a finger.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
