using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.UI;

/// <summary>
/// One pointer (a finger, or the mouse as pointer 0) as the interface sees it. The same
/// object is handed to every event of that pointer and reused for its next touch.
/// Positions are window pixels from the bottom left, y up.
/// </summary>
public sealed class PointerEventData
{
    public int FingerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object the pointer is over (the top hit graphic's object), or null.</summary>
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object hit when the pointer went down.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    /// <summary>The object that receives drag events for this press, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The graphic under the pointer at the last event.</summary>
    public Graphic? CurrentHit { get; internal set; }

    public bool IsPointerDown { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Still a click if released now: it has not turned into a drag of something else.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Real time of the press.</summary>
    public float PressTime { get; internal set; }
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }

    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;

    internal void ResetForPress(int fingerId, Vector2 position)
    {
        FingerId = fingerId;
        Position = position;
        PressPosition = position;
        Delta = Vector2.Zero;
        PointerPress = null;
        RawPointerPress = null;
        PointerDrag = null;
        Dragging = false;
        EligibleForClick = true;
        IsPointerDown = true;
        Used = false;
    }

    public override string ToString() => $"pointer {FingerId} at {Position} (over {PointerEnter?.Name ?? "nothing"})";
}

// Components implement these to receive pointer events; every handler on the receiving
// object is called. Presses, clicks and drags bubble up from the hit object to the first
// object that handles them; enter and exit go to each object the pointer moves into or out of.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData pointer); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData pointer); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData pointer); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData pointer); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData pointer); }

/// <summary>Told when a press lands that may become a drag (a scroll view stops gliding here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData pointer); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData pointer); }

public interface IDragHandler { void OnDrag(PointerEventData pointer); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData pointer); }
