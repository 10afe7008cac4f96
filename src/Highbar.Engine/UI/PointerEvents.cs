/*
 * Keeps one entry per finger id and takes it through press, move and release, driven by the input
 * system's touches in ProcessFrame or by direct calls such as PointerDown. Press and move steps
 * hit-test the position, update the shared PointerEventData, send exits and enters, then walk up
 * from the hit object to find who receives the event. Entries outlive the release, which lets a
 * later press count as a repeat click and lets IsPointerOver answer for a touch that ended this
 * frame. The focused input field is held here too.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Input;

namespace Highbar.Engine.UI;

/// <summary>
/// Turns pointers into interface events: each frame every touch is hit-tested against the
/// targets of the last layout (what is on screen), and presses, releases, clicks, drags and
/// enter/exit go to the topmost element's handlers. A press that turns into a drag of
/// something else (a list under a button) is no longer a click.
/// </summary>
internal sealed class PointerEvents
{
    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool Active;
        /// <summary>
        /// False for pointers driven by direct calls. The sweep in ProcessFrame skips those, since
        /// they need not appear in the touch list.
        /// </summary>
        public bool FromInput;
        /// <summary>
        /// Saved at release, because Release then clears PointerEnter.
        /// </summary>
        public bool OverAtEnd;
        public int EndedFrame = -1;
        public int SeenFrame = -1;
        /// <summary>
        /// The object that still held the press at the last release. It is null when a drag took
        /// the press away, so the next press counts as 1.
        /// </summary>
        public SceneObject? LastPress;
    }

    private readonly UISystem system;
    private readonly List<PointerState> pointers = new(8);

    public PointerEvents(UISystem system) => this.system = system;

    /// <summary>Pixels a pressed pointer must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    public InputField? Focused { get; private set; }

    /// <summary>
    /// Forgets pointers and focus without sending up, exit, end-drag or focus-lost events. A touch
    /// still held has no entry afterwards, so its next Moved or Stationary phase starts a new
    /// press.
    /// </summary>
    public void Clear()
    {
        pointers.Clear();
        Focused = null;
    }

    // ---- per frame --------------------------------------------------------------------------

    public void ProcessFrame()
    {
        var touches = InputSystem.Current.Touches;
        int frame = Time.FrameCount;
        for (int i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            var state = Find(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    // The finger went down again with its last press still open: close that one
                    // first, so its handlers get their up and end-drag before the new down.
                    if (state is { Active: true }) Release(state, click: false);
                    state = Press(touch.FingerId, touch.Position, fromInput: true);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (state is { Active: true }) Move(state, touch.Position);
                    else state = Press(touch.FingerId, touch.Position, fromInput: true);
                    break;
                case TouchPhase.Ended:
                    if (state is { Active: true })
                    {
                        // The last position is applied before the release, so CurrentHit is what
                        // lies under the lifted finger, and a final jump past the drag threshold
                        // still counts as a drag.
                        Move(state, touch.Position);
                        Release(state, click: true);
                    }
                    break;
                case TouchPhase.Canceled:
                    if (state is { Active: true }) Release(state, click: false);
                    break;
            }
            // Also covers the entry Press has just returned; without the mark the sweep below
            // would cancel a touch that is still reported.
            if (state is not null) state.SeenFrame = frame;
        }
        // A touch the input system no longer reports has gone without an ending: cancel it.
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.Active && p.FromInput && p.SeenFrame != frame) Release(p, click: false);
        }
        // Runs after the touches, so a field that gained or lost focus this frame is treated
        // accordingly.
        Focused?.ProcessKeyboard();
    }

    // ---- entry points (input, tests, the built-in player) -------------------------------------

    public void PointerDown(int fingerId, Vector2 position)
    {
        var state = Find(fingerId);
        if (state is { Active: true }) Release(state, click: false);
        Press(fingerId, position, fromInput: false);
    }

    /// <summary>
    /// Ignored unless the pointer is down, so there is no hover: enter and exit are sent only
    /// between a press and its release.
    /// </summary>
    public void PointerMove(int fingerId, Vector2 position)
    {
        var state = Find(fingerId);
        if (state is { Active: true }) Move(state, position);
    }

    public void PointerUp(int fingerId, Vector2 position)
    {
        var state = Find(fingerId);
        if (state is not { Active: true }) return;
        Move(state, position);
        Release(state, click: true);
    }

    public void PointerCancel(int fingerId)
    {
        var state = Find(fingerId);
        if (state is { Active: true }) Release(state, click: false);
    }

    /// <summary>
    /// Stays true for the rest of the frame in which a touch ended over an element, so game code
    /// that runs after the release can still tell that the interface had it.
    /// </summary>
    public bool IsPointerOver(int fingerId)
    {
        var state = Find(fingerId);
        if (state is null) return false;
        if (state.Active) return state.Data.PointerEnter is not null;
        return state.EndedFrame == Time.FrameCount && state.OverAtEnd;
    }

    public bool IsAnyPointerOver()
    {
        for (int i = 0; i < pointers.Count; i++)
            if (IsPointerOver(pointers[i].Data.FingerId)) return true;
        return false;
    }

    public PointerEventData? Pointer(int fingerId) => Find(fingerId)?.Data;

    public void Focus(InputField? field)
    {
        if (ReferenceEquals(Focused, field)) return;
        var old = Focused;
        // Changed before the callbacks, so OnFocusLost and OnFocusGained both read the new value.
        Focused = field;
        old?.OnFocusLost();
        field?.OnFocusGained();
    }

    // ---- hit testing ----------------------------------------------------------------------

    /// <summary>The topmost live target under a window pixel (y up).</summary>
    public Graphic? Raycast(Vector2 pixel)
    {
        var targets = system.Targets;
        // Targets are listed bottom to top, so the search runs from the end.
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (Hits(t, pixel)) return t.Graphic;
        }
        return null;
    }

    /// <summary>Every live target under a window pixel, topmost first.</summary>
    public void RaycastAll(Vector2 pixel, List<Graphic> results)
    {
        var targets = system.Targets;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (Hits(t, pixel)) results.Add(t.Graphic);
        }
    }

    /// <summary>
    /// Targets date from the last layout, so the graphic may since have been destroyed, disabled or
    /// made transparent to pointers; that is checked first. The clip is tested against the window
    /// pixel itself, the rectangle against the pixel taken into the element's own space. A matrix
    /// with no inverse, such as one scaled to zero, is never hit.
    /// </summary>
    private static bool Hits(in RaycastTarget t, Vector2 pixel)
    {
        var g = t.Graphic;
        if (!EngineObject.IsAlive(g) || !g.IsActiveAndEnabled || !g.RaycastTarget) return false;
        if (t.HasClip && !t.Clip.Contains(pixel)) return false;
        if (!Matrix4x4.Invert(t.World, out var inverse)) return false;
        var local = Vector2.Transform(pixel, inverse);
        return t.LocalRect.Contains(local);
    }

    // ---- the pointer's life ----------------------------------------------------------------------

    private PointerState Press(int fingerId, Vector2 position, bool fromInput)
    {
        var state = Find(fingerId);
        if (state is null)
        {
            state = new PointerState();
            pointers.Add(state);
        }
        var data = state.Data;
        var lastPress = state.LastPress;
        data.ResetForPress(fingerId, position);
        state.Active = true;
        state.FromInput = fromInput;
        state.SeenFrame = Time.FrameCount;

        var hit = Raycast(position);
        data.CurrentHit = hit;
        var over = hit?.SceneObject;
        EnterExit(data, over);

        // A press on the focused field or on anything inside it keeps the focus; any other press
        // drops it. This comes before the down handlers, so one of them can give focus to another
        // field.
        if (Focused is not null && (over is null || !ReferenceEquals(Find<InputField>(over), Focused.SceneObject)))
            Focus(null);

        var down = Find<IPointerDownHandler>(over);
        if (down is not null) Send<IPointerDownHandler>(down, data, static (h, e) => h.OnPointerDown(e));
        // Without a down handler the press belongs to the nearest click handler. If a child
        // handles only down and its parent only clicks, the child owns the press and Release sends
        // no click.
        var press = down ?? Find<IPointerClickHandler>(over);
        float now = Time.RealTime;
        // Counts on when the same object is pressed within 0.3 s of its last click. After a click
        // at 2.0 s, a press at 2.2 s gives 2, while one at 2.4 s gives 1.
        data.ClickCount = press is not null && ReferenceEquals(press, lastPress) && now - data.ClickTime < 0.3f ? data.ClickCount + 1 : 1;
        data.PointerPress = press;
        data.RawPointerPress = over;
        data.PressTime = now;

        var drag = Find<IDragHandler>(over);
        data.PointerDrag = drag;
        if (drag is not null) Send<IInitializePotentialDragHandler>(drag, data, static (h, e) => h.OnInitializePotentialDrag(e));
        return state;
    }

    private void Move(PointerState state, Vector2 position)
    {
        var data = state.Data;
        data.Delta = position - data.Position;
        data.Position = position;

        // Hit-test every frame, moved or not: what lies under a still finger can change.
        var hit = Raycast(position);
        data.CurrentHit = hit;
        EnterExit(data, hit?.SceneObject);

        // Distance is measured from the press, not from the last event, so slow movement adds up.
        // With a threshold of 10, a press at (100, 100) becomes a drag at (106, 108), exactly 10
        // away.
        if (data.PointerDrag is { } dragObject && !data.Dragging && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Send<IBeginDragHandler>(dragObject, data, static (h, e) => h.OnBeginDrag(e));
            // If the pressed object is also the dragged one, it keeps its press and can still be
            // clicked on release. Otherwise it gets its up event now, and clearing PointerPress
            // keeps Release from sending a second.
            if (!ReferenceEquals(data.PointerPress, dragObject))
            {
                if (data.PointerPress is { } pressed) Send<IPointerUpHandler>(pressed, data, static (h, e) => h.OnPointerUp(e));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        // The first drag event follows begin-drag in the same call and carries only the latest
        // step. Movement before the threshold is not in Delta; a handler that needs it can use
        // PressPosition.
        if (data.Dragging && data.PointerDrag is { } dragging && data.Delta != Vector2.Zero)
            Send<IDragHandler>(dragging, data, static (h, e) => h.OnDrag(e));
    }

    /// <summary>
    /// Sends up, click, end-drag and exit in that order. A cancelled pointer gets all but the
    /// click, so handlers can always undo their pressed or dragging state.
    /// </summary>
    private void Release(PointerState state, bool click)
    {
        var data = state.Data;
        data.IsPointerDown = false;
        if (data.PointerPress is { } pressed)
        {
            Send<IPointerUpHandler>(pressed, data, static (h, e) => h.OnPointerUp(e));
            // The click needs the pointer to end over the pressed object or something inside it
            // that leads up to the same click handler.
            if (click && data.EligibleForClick && ReferenceEquals(Find<IPointerClickHandler>(data.CurrentHit?.SceneObject), pressed))
            {
                data.ClickTime = Time.RealTime;
                Send<IPointerClickHandler>(pressed, data, static (h, e) => h.OnPointerClick(e));
            }
        }
        if (data.Dragging && data.PointerDrag is { } dragging)
            Send<IEndDragHandler>(dragging, data, static (h, e) => h.OnEndDrag(e));
        // Cleared only after end-drag, so its handlers still see Dragging and PointerDrag.
        data.Dragging = false;
        data.PointerDrag = null;
        data.RawPointerPress = null;
        // Must be read before EnterExit below sets PointerEnter to null.
        state.OverAtEnd = data.PointerEnter is not null;
        state.EndedFrame = Time.FrameCount;
        state.Active = false;
        // A lifted finger is over nothing.
        EnterExit(data, null);
        state.LastPress = data.PointerPress;
        data.PointerPress = null;
    }

    // ---- sending ---------------------------------------------------------------------------

    private static void EnterExit(PointerEventData data, SceneObject? now)
    {
        var old = data.PointerEnter;
        if (ReferenceEquals(old, now)) return;
        // Shared ancestors get neither event. Moving from an icon in button A to button B of the
        // same panel exits the icon and A and enters B, while the panel hears nothing. With
        // nothing on one side there is no common ancestor, and the walk goes up to the root.
        var common = CommonAncestor(old, now);
        for (var t = old?.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
            Send<IPointerExitHandler>(t.SceneObject, data, static (h, e) => h.OnPointerExit(e));
        // Set between the two walks: exit handlers still see the old object, enter handlers the
        // new one.
        data.PointerEnter = now;
        for (var t = now?.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
            Send<IPointerEnterHandler>(t.SceneObject, data, static (h, e) => h.OnPointerEnter(e));
    }

    private static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t;
        return null;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with a live handler of type T.</summary>
    internal static SceneObject? Find<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            // A disabled handler does not count, so the event passes on to the parents.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls every live handler of type T on the object.</summary>
    private static void Send<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            // Caught for each handler, so one that throws neither stops the others nor leaves the
            // pointer's press or release half done.
            try { call(handler, data); }
            catch (Exception e) { Log.Error($"{comps[i].GetType().Name} on '{target.Name}' threw handling {typeof(T).Name}: {e}"); }
        }
    }

    private PointerState? Find(int fingerId)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Data.FingerId == fingerId) return pointers[i];
        return null;
    }
}
