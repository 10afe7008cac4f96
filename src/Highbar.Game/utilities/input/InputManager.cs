using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>Says whether a touch at a screen position (pixels) is to be left out of the filtered readings.</summary>
public delegate bool TouchOverrideCheck(Vector2 screenPosition);

/// <summary>
/// This frame's touches as the game reads them: touching, touch down and touch up on each
/// half of the screen, the first touch's drag and position. The plain readings ignore
/// touches over the interface; the <c>Regardless</c> ones count every touch.
/// </summary>
public sealed class InputManager : MonoSingleton<InputManager>
{
    private struct SideReadings
    {
        public bool Touching;
        public bool TouchDown;
        public bool TouchUp;

        public SideReadings(in Touch touch)
        {
            Touching = !touch.IsEnding;
            TouchDown = touch.Phase == TouchPhase.Began;
            TouchUp = touch.IsEnding;
        }
    }

    private SideReadings left;
    private SideReadings right;
    private SideReadings leftRegardless;
    private SideReadings rightRegardless;
    private InputReadingSystem? readingSystem;

    public bool LeftSideTouchingReading => left.Touching;
    public bool RightSideTouchingReading => right.Touching;
    public bool LeftSideTouchDownReading => left.TouchDown;
    public bool RightSideTouchDownReading => right.TouchDown;
    public bool LeftSideTouchUpReading => left.TouchUp;
    public bool RightSideTouchUpReading => right.TouchUp;

    public bool LeftSideTouchingReadingRegardless => leftRegardless.Touching;
    public bool RightSideTouchingReadingRegardless => rightRegardless.Touching;
    public bool LeftSideTouchDownReadingRegardless => leftRegardless.TouchDown;
    public bool RightSideTouchDownReadingRegardless => rightRegardless.TouchDown;
    public bool LeftSideTouchUpReadingRegardless => leftRegardless.TouchUp;
    public bool RightSideTouchUpReadingRegardless => rightRegardless.TouchUp;

    /// <summary>Movement of the first touch since the last frame, in pixels.</summary>
    public Vector2 DragDeltaReading { get; private set; }

    /// <summary>Position of the first touch, in pixels from the bottom left.</summary>
    public Vector2 TouchPosReading { get; private set; }

    /// <summary>When set and true for a touch, that touch is left out of the filtered readings.</summary>
    public TouchOverrideCheck? TouchOverride { get; set; }

    public static bool LeftSideTouching => Instance?.LeftSideTouchingReading ?? false;
    public static bool RightSideTouching => Instance?.RightSideTouchingReading ?? false;
    public static bool LeftSideTouchDown => Instance?.LeftSideTouchDownReading ?? false;
    public static bool RightSideTouchDown => Instance?.RightSideTouchDownReading ?? false;
    public static bool LeftSideTouchUp => Instance?.LeftSideTouchUpReading ?? false;
    public static bool RightSideTouchUp => Instance?.RightSideTouchUpReading ?? false;

    public static bool LeftSideTouchingRegardless => Instance?.LeftSideTouchingReadingRegardless ?? false;
    public static bool RightSideTouchingRegardless => Instance?.RightSideTouchingReadingRegardless ?? false;
    public static bool LeftSideTouchDownRegardless => Instance?.LeftSideTouchDownReadingRegardless ?? false;
    public static bool RightSideTouchDownRegardless => Instance?.RightSideTouchDownReadingRegardless ?? false;
    public static bool LeftSideTouchUpRegardless => Instance?.LeftSideTouchUpReadingRegardless ?? false;
    public static bool RightSideTouchUpRegardless => Instance?.RightSideTouchUpReadingRegardless ?? false;

    public static bool ScreenTouching => LeftSideTouching || RightSideTouching;
    public static bool ScreenTouchDown => LeftSideTouchDown || RightSideTouchDown;
    public static bool ScreenTouchUp => LeftSideTouchUp || RightSideTouchUp;
    public static bool ScreenTouchingRegardless => LeftSideTouchingRegardless || RightSideTouchingRegardless;
    public static bool ScreenTouchDownRegardless => LeftSideTouchDownRegardless || RightSideTouchDownRegardless;
    public static bool ScreenTouchUpRegardless => LeftSideTouchUpRegardless || RightSideTouchUpRegardless;

    public static Vector2 DragDelta => Instance?.DragDeltaReading ?? Vector2.Zero;
    public static Vector2 TouchPos => Instance?.TouchPosReading ?? Vector2.Zero;

    // Its own creation hook: found on first use, and each game scene brings a fresh one.
    protected override void OnCreate() { }

    protected override void OnEnable()
    {
        readingSystem = InputReadingSystem.For(EngineRuntime.Current);
        readingSystem.Add(this);
    }

    protected override void OnDisable()
    {
        readingSystem?.Remove(this);
        readingSystem = null;
        // Switched off, it reads nothing: a touch held at that moment must not stay down.
        ClearReadings();
    }

    protected override void OnStart()
    {
        // The touch that started this scene (a retry tap, say) is not a fresh press in it.
        left.Touching = left.TouchDown = false;
        right.Touching = right.TouchDown = false;
        leftRegardless.Touching = leftRegardless.TouchDown = false;
        rightRegardless.Touching = rightRegardless.TouchDown = false;
        StartRoutine(ClearTouchDownsAtEndOfFrame());
    }

    private IEnumerator ClearTouchDownsAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        left.TouchDown = right.TouchDown = false;
        leftRegardless.TouchDown = rightRegardless.TouchDown = false;
    }

    /// <summary>Recomputes every reading from the engine's touches; the reading system calls it once a frame.</summary>
    internal void ReadTouches()
    {
        ClearReadings();
        var touches = PlayerInput.Touches;
        if (touches.Length == 0) return;

        float width = Screen.Width;
        for (int i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            bool onLeft = touch.Position.X / width <= 0.5f;
            var reading = new SideReadings(touch);
            // Each touch overwrites its side's readings: with several on one half, the last decides.
            if (onLeft) leftRegardless = reading;
            else rightRegardless = reading;

            if (TouchOverride is { } overrideCheck && overrideCheck(touch.Position)) continue;
            if (EventSystem.IsPointerOverElement(touch.FingerId)) continue;

            if (onLeft) left = reading;
            else right = reading;
        }

        var first = touches[0];
        if (first.Phase is TouchPhase.Moved or TouchPhase.Ended or TouchPhase.Canceled)
            DragDeltaReading = first.DeltaPosition;
        // A finger held still is still somewhere.
        TouchPosReading = first.Position;
    }

    private void ClearReadings()
    {
        left = right = leftRegardless = rightRegardless = default;
        DragDeltaReading = Vector2.Zero;
        TouchPosReading = Vector2.Zero;
    }
}
