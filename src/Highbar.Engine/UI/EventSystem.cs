using System.Numerics;

namespace Highbar.Engine.UI;

/// <summary>
/// The interface's side of input, as game code reads and drives it. Touches reach the
/// interface by themselves; the entry points below let tests and the built-in player drive
/// pointers directly. Positions are window pixels from the bottom left, y up.
/// </summary>
public static class EventSystem
{
    private static PointerEvents E => UISystem.Current.Events;

    /// <summary>
    /// True while the finger is over an interface element that takes touches (and in the
    /// frame it lifts, if it lifted over one): the game ignores such touches.
    /// </summary>
    public static bool IsPointerOverElement(int fingerId) => E.IsPointerOver(fingerId);

    /// <summary>Any pointer over an element.</summary>
    public static bool IsPointerOverElement() => E.IsAnyPointerOver();

    /// <summary>The topmost graphic under a pixel that takes touches, as last laid out.</summary>
    public static Graphic? Raycast(Vector2 pixel) => E.Raycast(pixel);

    /// <summary>Every graphic under a pixel that takes touches, topmost first.</summary>
    public static void RaycastAll(Vector2 pixel, List<Graphic> results) => E.RaycastAll(pixel, results);

    /// <summary>How far in pixels a press must move before it becomes a drag.</summary>
    public static float DragThreshold
    {
        get => E.DragThreshold;
        set => E.DragThreshold = MathF.Max(0, value);
    }

    /// <summary>The text field taking keyboard input, or null.</summary>
    public static InputField? FocusedField => E.Focused;

    public static void Focus(InputField? field) => E.Focus(field);

    public static PointerEventData? GetPointer(int fingerId) => E.Pointer(fingerId);

    public static void PointerDown(int fingerId, Vector2 pixel) => E.PointerDown(fingerId, pixel);

    public static void PointerMove(int fingerId, Vector2 pixel) => E.PointerMove(fingerId, pixel);

    public static void PointerUp(int fingerId, Vector2 pixel) => E.PointerUp(fingerId, pixel);

    public static void PointerCancel(int fingerId) => E.PointerCancel(fingerId);

    /// <summary>A press and release at a pixel: a click on whatever takes it there.</summary>
    public static void Tap(Vector2 pixel, int fingerId = 0)
    {
        PointerDown(fingerId, pixel);
        PointerUp(fingerId, pixel);
    }
}
