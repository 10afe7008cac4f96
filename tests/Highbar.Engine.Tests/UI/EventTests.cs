/*
 * These tests check how touches become clicks, drags, hovers and toggle changes, and which element
 * receives them. Most queue input on Script with Press, MoveTo and Release and then call Frame()
 * to have it handled, while Tap() does a whole press and release at a point. Canvas changes are
 * followed by Frame() before the next tap where the new order or group state matters. Click
 * counters are one-element arrays handed back by NewButton. Two small recorder components at the
 * end collect drag and hover events, and one test calls EventSystem directly without frames.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.UI;

namespace Highbar.Engine.Tests.UI;

public class EventTests : UITest
{
    [Fact]
    public void AClickReachesOnlyTheTopmostElement()
    {
        var canvas = NewCanvas();
        // Both buttons are centred. The second is created later, which makes it the later sibling
        // and puts it on top.
        var (under, underClicks) = NewButton("Under", canvas, new Vector2(400, 400));
        var (over, overClicks) = NewButton("Over", canvas, new Vector2(200, 200));
        Frame();

        Tap(Center);
        Assert.Equal((0, 1), (underClicks[0], overClicks[0]));
        Tap(Center + new Vector2(150, 0)); // outside the top button, inside the lower one
        Assert.Equal((1, 1), (underClicks[0], overClicks[0]));

        // A top element that cannot be used still covers what is below it.
        over.Interactable = false;
        Tap(Center);
        Assert.Equal((1, 1), (underClicks[0], overClicks[0]));
        Assert.Equal(SelectionState.Disabled, over.CurrentState);
        // Only the counter of the lower button is used, and the discard marks the button itself as
        // deliberately unused.
        _ = under;
    }

    [Fact]
    public void SiblingOrderAndCanvasOrderDecideWhatIsOnTop()
    {
        var low = NewCanvas(sortOrder: 0);
        var high = NewCanvas(sortOrder: 5);
        var (_, highClicks) = NewButton("High", high, new Vector2(300, 300));
        var (_, lowClicks) = NewButton("Low", low, new Vector2(300, 300));
        Frame();
        Tap(Center);
        Assert.Equal((0, 1), (lowClicks[0], highClicks[0]));

        // Drops this canvas below the other, which is at 0, so the same tap now reaches the low
        // button.
        high.SortOrder = -1;
        Frame();
        Tap(Center);
        Assert.Equal((1, 1), (lowClicks[0], highClicks[0]));

        // Inside a canvas the later sibling is on top; moving it first hands the touch back.
        var (first, firstClicks) = NewButton("First", low, new Vector2(100, 100), new Vector2(-400, 0));
        var (_, secondClicks) = NewButton("Second", low, new Vector2(100, 100), new Vector2(-400, 0));
        Frame();
        Tap(Center + new Vector2(-400, 0));
        Assert.Equal((0, 1), (firstClicks[0], secondClicks[0]));
        // The last sibling is the topmost, so the first button now lies over the second and takes
        // the next tap.
        first.Transform.SetAsLastSibling();
        Frame();
        Tap(Center + new Vector2(-400, 0));
        Assert.Equal((1, 1), (firstClicks[0], secondClicks[0]));
    }

    [Fact]
    public void AGroupThatBlocksInputStopsEveryTouchBelowIt()
    {
        var canvas = NewCanvas();
        var (_, clicks) = NewButton("Play", canvas, new Vector2(300, 120));
        // An invisible full-screen blocker, as the input-lock popup is.
        var blocker = Box("Blocker", canvas, Vector2.Zero);
        // Stretching fills the parent, so the zero size given above does not matter. Being fully
        // transparent does not stop the image from catching touches.
        blocker.RectTransform.Stretch();
        blocker.Color = Color.Clear;
        var group = blocker.SceneObject.AddComponent<CanvasGroup>();
        Frame();
        Tap(Center);
        Assert.Equal(0, clicks[0]);

        // Not blocking raycasts, the same layer lets the touch through.
        group.BlocksRaycasts = false;
        Frame();
        Tap(Center);
        Assert.Equal(1, clicks[0]);

        // The group lets touches through already. This shows that an inactive blocker does not get
        // in the way either.
        blocker.SceneObject.SetActive(false);
        Frame();
        Tap(Center);
        Assert.Equal(2, clicks[0]);
    }

    /// <summary>
    /// The group sits two levels above the button, so its state has to pass through the plain node
    /// between them.
    /// </summary>
    [Fact]
    public void AGroupThatIsNotInteractableDisablesEveryWidgetInside()
    {
        var canvas = NewCanvas();
        var panel = Node("Panel", canvas, new Vector2(800, 800));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var inner = Node("Inner", panel, new Vector2(600, 600));
        var (button, clicks) = NewButton("Deep", inner, new Vector2(200, 100));
        group.Interactable = false;
        Frame();
        Tap(Center);
        Assert.Equal(0, clicks[0]);
        Assert.False(button.IsInteractable());

        // A nested group that ignores its parents turns it back on.
        var own = inner.SceneObject.AddComponent<CanvasGroup>();
        // The outer group is still switched off. Ignoring it leaves only this group's own setting,
        // which was not changed, to decide for the button.
        own.IgnoreParentGroups = true;
        Frame();
        Tap(Center);
        Assert.Equal(1, clicks[0]);
    }

    /// <summary>
    /// The finger goes down on the button and lifts 400 above it, well past its half height of 60.
    /// The pressed look ends as soon as the finger leaves, even though it is still down.
    /// </summary>
    [Fact]
    public void AReleaseOffThePressedButtonIsNoClick()
    {
        var canvas = NewCanvas();
        var (button, clicks) = NewButton("Play", canvas, new Vector2(300, 120));
        Frame();
        Script.Press(0, Center);
        Frame();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Script.MoveTo(0, Center + new Vector2(0, 400));
        Frame();
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        Script.Release(0);
        Frame();
        Assert.Equal(0, clicks[0]);
    }

    [Fact]
    public void ThePressedTintFadesInAndBackOnRelease()
    {
        var canvas = NewCanvas();
        var (button, _) = NewButton("Play", canvas, new Vector2(300, 120));
        var image = (Image)button.TargetGraphic!;
        Frame();
        Script.Press(0, Center);
        // The tint fades over several frames, so ten are run to let it arrive before the exact
        // comparison. The release below is given the same time.
        Frame(10);
        Assert.Equal(ColorBlock.Default.Pressed, image.Tint);
        Script.Release(0);
        Frame(10);
        Assert.Equal(Color.White, image.Tint);
    }

    /// <summary>
    /// The answer is kept per finger: finger 3 is over the button while finger 4, which never
    /// touched, is over nothing.
    /// </summary>
    [Fact]
    public void ThePointerOverTestIsTrueOnlyOverAnElement()
    {
        var canvas = NewCanvas();
        NewButton("Play", canvas, new Vector2(300, 120));
        var label = Box("Decoration", canvas, new Vector2(300, 120), new Vector2(0, 500));
        label.RaycastTarget = false; // drawn but not touchable: the game sees touches on it
        Frame();

        Script.Press(3, Center);
        Frame();
        Assert.True(EventSystem.IsPointerOverElement(3));
        Assert.False(EventSystem.IsPointerOverElement(4));

        Script.MoveTo(3, Center + new Vector2(0, 500));
        Frame();
        Assert.False(EventSystem.IsPointerOverElement(3));

        Script.MoveTo(3, Center);
        Frame();
        Assert.True(EventSystem.IsPointerOverElement(3));
        // In the frame the finger lifts it still counts as over the button, then not at all.
        Script.Release(3);
        Frame();
        Assert.True(EventSystem.IsPointerOverElement(3));
        Frame();
        Assert.False(EventSystem.IsPointerOverElement(3));
    }

    [Fact]
    public void APressThatBecomesADragIsNoLongerAClick()
    {
        var canvas = NewCanvas();
        // The area records drags and the button on it takes clicks. The press lands on the button,
        // so the drag has to find its way up to the parent.
        var area = Box("Area", canvas, new Vector2(800, 800));
        var drags = area.SceneObject.AddComponent<DragRecorder>();
        var (_, clicks) = NewButton("Item", area, new Vector2(200, 200));
        Frame();

        Script.Press(0, Center);
        Frame();
        Script.MoveTo(0, Center + new Vector2(5, 0)); // under the drag threshold
        Frame();
        Assert.Equal(0, drags.Began);
        Script.MoveTo(0, Center + new Vector2(60, 0));
        Frame();
        Script.MoveTo(0, Center + new Vector2(90, 0));
        Frame();
        // The last move and the release are handled in one frame. The move still has to count
        // towards the drag before it ends.
        Script.MoveTo(0, Center + new Vector2(20, 0));
        Script.Release(0);
        Frame();
        Assert.Equal((1, 1), (drags.Began, drags.Ended));
        // The drag's moves add up from where the finger was when it crossed the threshold.
        Assert.Equal(new Vector2(15, 0), drags.Total);
        // The finger never left the button, whose half width is 100, and lifted on it. It is the
        // drag that cancels the click.
        Assert.Equal(0, clicks[0]);
    }

    /// <summary>
    /// An element counts as hovered while the finger is over one of its children. Moving from the
    /// outer box onto the inner one adds an enter there and no exit on the outer.
    /// </summary>
    [Fact]
    public void EnterAndExitFollowTheFingerAcrossNestedElements()
    {
        var canvas = NewCanvas();
        var outer = Box("Outer", canvas, new Vector2(600, 600));
        var outerLog = outer.SceneObject.AddComponent<HoverRecorder>();
        var inner = Box("Inner", outer, new Vector2(200, 200));
        var innerLog = inner.SceneObject.AddComponent<HoverRecorder>();
        Frame();

        // 250 is inside the outer box, whose half width is 300, and outside the inner one, whose
        // half width is 100.
        Script.Press(0, Center + new Vector2(250, 0)); // outer only
        Frame();
        Script.MoveTo(0, Center); // into the inner one: the outer is not left
        Frame();
        Script.MoveTo(0, Center + new Vector2(0, 1000)); // off both
        Frame();
        Assert.Equal(new[] { "enter", "exit" }, innerLog.Log);
        Assert.Equal(new[] { "enter", "exit" }, outerLog.Log);
    }

    [Fact]
    public void AClickThatClosesItsPanelOrThrowsLeavesTheEventsWorking()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var canvas = NewCanvas();
            var popup = Node("Popup", canvas, new Vector2(600, 600));
            var (close, _) = NewButton("Close", popup, new Vector2(200, 100));
            // Destroys the button's own parent while its click is still being handled, so the
            // event code must cope with its target vanishing during the call.
            close.OnClick.AddListener(() => EngineObject.DestroyImmediate(popup.SceneObject));
            var (faulty, _) = NewButton("Faulty", canvas, new Vector2(200, 100), new Vector2(0, 600));
            // Drops the counting listener that NewButton attached, so the throwing listener comes
            // first and the new counter after it.
            faulty.OnClick.RemoveAllListeners();
            var faultyClicks = new int[1];
            faulty.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            faulty.OnClick.AddListener(() => faultyClicks[0]++);
            Frame();
            Tap(Center);
            Assert.False(EngineObject.IsAlive(popup));
            Tap(Center + new Vector2(0, 600));
            Tap(Center + new Vector2(0, 600));
            Assert.Equal(2, faultyClicks[0]); // the listener after the faulty one still ran, both times
            Assert.True(log.Contains(LogLevel.Error, "boom"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_widget_events_first_call_allocates_nothing_and_a_listener_added_during_a_call_hears_the_next()
    {
        var clicked = new UIEvent();
        var changed = new UIEvent<bool>();
        // The capacity is set up front so that adding to the list cannot grow it, and so allocate,
        // inside the measured part.
        var heard = new List<string>(8);
        // The delegates are created before the measurement as well, which leaves the two Invoke
        // calls as the only thing measured. There is no warm-up, because the very first call is
        // what must not allocate.
        Action late = () => heard.Add("late");
        Action first = () => heard.Add("first");
        Action<bool> value = on => heard.Add(on ? "on" : "off");
        clicked.AddListener(first);
        changed.AddListener(value);

        long before = GC.GetAllocatedBytesForCurrentThread();
        clicked.Invoke();
        changed.Invoke(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Action adder = () => clicked.AddListener(late);
        clicked.AddListener(adder);
        clicked.Invoke(); // first, then adder: late joins for the next call
        clicked.RemoveListener(adder);
        clicked.Invoke();
        // The measured calls add "first" and "on". The next call adds "first" and registers late
        // without running it, and the last one adds "first" and "late".
        Assert.Equal(new[] { "first", "on", "first", "first", "late" }, heard);
    }

    /// <summary>
    /// Layout() alone is enough here: the static calls act at once, so the counter can be read
    /// straight after them.
    /// </summary>
    [Fact]
    public void PointerEntryPointsDriveEventsWithoutFrames()
    {
        var canvas = NewCanvas();
        var (_, clicks) = NewButton("Play", canvas, new Vector2(300, 120));
        Layout();
        // The raycast returns the graphic that was hit, here the image on the button's object, and
        // not the button.
        Assert.Same(canvas.Transform.GetChild(0).SceneObject.GetComponent<Image>(), EventSystem.Raycast(Center));
        EventSystem.Tap(Center, fingerId: 7);
        Assert.Equal(1, clicks[0]);
        EventSystem.PointerDown(7, Center);
        // A cancelled press ends without a click, so the counter stays at 1.
        EventSystem.PointerCancel(7);
        Assert.Equal(1, clicks[0]);
    }

    /// <summary>
    /// The button is 800 wide inside a window of 200. The first tap at 300 is within the button's
    /// half width of 400 but beyond the mask's 100, and the second at 50 is within both.
    /// </summary>
    [Fact]
    public void AMaskClipsTouchesToItsRectangle()
    {
        var canvas = NewCanvas();
        var window = Node("Window", canvas, new Vector2(200, 200));
        window.SceneObject.AddComponent<RectMask>();
        var (_, clicks) = NewButton("Wide", window, new Vector2(800, 200));
        Frame();
        Tap(Center + new Vector2(300, 0)); // on the button, outside the mask
        Assert.Equal(0, clicks[0]);
        Tap(Center + new Vector2(50, 0));
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void ATogglesClickFlipsItAndAGroupKeepsOneOn()
    {
        var canvas = NewCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var box = Box($"Option {i}", canvas, new Vector2(100, 100), new Vector2(-200 + 200 * i, 0));
            var check = Box("Check", box, new Vector2(60, 60));
            check.Shape = ImageShape.Check;
            var t = box.SceneObject.AddComponent<Toggle>();
            t.Indicator = check;
            t.Group = group;
            // A for loop has a single variable shared by its lambdas. Without this copy the
            // listeners would all report the final value 3.
            int index = i;
            t.OnValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
            toggles[i] = t;
        }
        // Setting the value from code also notifies listeners, which is where "0:True" in the list
        // below comes from.
        toggles[0].IsOn = true;
        Frame();
        Assert.Equal(0, toggles[1].Indicator!.Tint.A);

        Tap(Center + new Vector2(200, 0));
        // Gives the indicators time to finish fading before their alpha is compared exactly.
        Frame(10);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        Assert.Equal(1, toggles[2].Indicator!.Tint.A);
        Assert.Equal(0, toggles[0].Indicator!.Tint.A);
        // The one that is on cannot be switched off by a tap in a group that keeps one on.
        Tap(Center + new Vector2(200, 0));
        Assert.True(toggles[2].IsOn);
        // The group switches the old toggle off before the new one reports that it is on. The last
        // tap adds nothing, since the toggle stayed as it was.
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, changes);
    }

    /// <summary>
    /// Counts the beginnings and ends of drags and sums the deltas, so the total is the net
    /// distance moved and not the length of the path.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Began, Ended;
        public Vector2 Total;
        public void OnBeginDrag(PointerEventData pointer) => Began++;
        public void OnDrag(PointerEventData pointer) => Total += pointer.Delta;
        public void OnEndDrag(PointerEventData pointer) => Ended++;
    }

    /// <summary>
    /// Keeps enter and exit in the order they arrive, so a repeated or missing event shows up when
    /// the list is compared.
    /// </summary>
    private sealed class HoverRecorder : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerEnter(PointerEventData pointer) => Log.Add("enter");
        public void OnPointerExit(PointerEventData pointer) => Log.Add("exit");
    }
}
