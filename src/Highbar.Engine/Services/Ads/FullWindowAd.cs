using System.Numerics;
using Highbar.Engine.Input;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Services.Ads;

/// <summary>What a frame of input did to a shown full-window ad.</summary>
internal enum FullWindowAdInput
{
    None,
    Close,
    Click,
}

/// <summary>
/// One interstitial or rewarded video on screen: its countdown in real time, where its parts
/// sit in the window, and what a finger does to it (a tap on the close control closes it, a
/// tap on the creative is a click). Rectangles are window pixels from the top left, y down,
/// as the 2D layer draws them.
/// </summary>
public sealed class FullWindowAd
{
    private enum Pressed { Nothing, Close, Creative }

    private int pressedFinger = -1;
    private Pressed pressedOn;

    internal FullWindowAd(AdFormat format, string adUnit, string filledBy, float durationSeconds, float startedAt, bool personalised)
    {
        Format = format;
        AdUnit = adUnit;
        FilledBy = filledBy;
        DurationSeconds = durationSeconds;
        StartedAt = startedAt;
        Personalised = personalised;
    }

    public AdFormat Format { get; }
    public string AdUnit { get; }

    /// <summary>The mediated network that filled the request (empty when none is configured).</summary>
    public string FilledBy { get; }

    public float DurationSeconds { get; }

    /// <summary>Real time (<see cref="Core.Time.RealTime"/>) when it came up.</summary>
    public float StartedAt { get; }

    /// <summary>Served with the player's consent to personalised ads.</summary>
    public bool Personalised { get; }

    /// <summary>Real seconds left on the countdown, as of the last frame.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>The countdown has run out (a rewarded video has earned its reward).</summary>
    public bool IsFinished => SecondsLeft <= 0;

    public ScreenRect Window { get; private set; }
    public ScreenRect CloseControl { get; private set; }
    public ScreenRect Creative { get; private set; }
    public ScreenRect Countdown { get; private set; }
    public ScreenRect ProgressBar { get; private set; }

    /// <summary>Pixels per point of a 540-wide portrait window: the layout scales with the window.</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>Centre of the close control in touch space (pixels from the bottom left, y up).</summary>
    public Vector2 CloseControlTouchPoint => ToTouch(Centre(CloseControl));

    /// <summary>Centre of the creative in touch space.</summary>
    public Vector2 CreativeTouchPoint => ToTouch(Centre(Creative));

    /// <summary>Share of the countdown gone, 0 to 1.</summary>
    public float Progress => DurationSeconds <= 0 ? 1 : Math.Clamp(1 - SecondsLeft / DurationSeconds, 0, 1);

    internal void Advance(float realTimeNow) => SecondsLeft = MathF.Max(0, DurationSeconds - (realTimeNow - StartedAt));

    internal void Layout(int width, int height)
    {
        float s = MathF.Max(0.25f, MathF.Min(width / 540f, height / 960f));
        Scale = s;
        Window = new ScreenRect(0, 0, width, height);
        float margin = 18 * s;
        float close = 46 * s;
        CloseControl = new ScreenRect(width - margin - close, margin, close, close);
        Countdown = new ScreenRect(margin, margin, 190 * s, close);
        float top = margin * 2 + close;
        float bottomSpace = 130 * s;
        Creative = new ScreenRect(margin * 1.5f, top, width - margin * 3, MathF.Max(close, height - top - bottomSpace));
        ProgressBar = new ScreenRect(Creative.X, Creative.Bottom + 26 * s, Creative.Width, 10 * s);
    }

    /// <summary>Reads this frame's touches (and the Escape key, the desktop's back button).</summary>
    internal FullWindowAdInput ReadInput(ReadOnlySpan<Touch> touches, bool escapePressed)
    {
        if (escapePressed) return FullWindowAdInput.Close;
        var result = FullWindowAdInput.None;
        for (int i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            var at = ToScreen(touch.Position);
            if (touch.Phase == TouchPhase.Began && pressedFinger < 0)
            {
                pressedOn = Hit(at);
                if (pressedOn != Pressed.Nothing) pressedFinger = touch.FingerId;
                continue;
            }
            if (touch.FingerId != pressedFinger) continue;
            if (touch.Phase == TouchPhase.Canceled)
            {
                pressedFinger = -1;
                continue;
            }
            if (touch.Phase != TouchPhase.Ended) continue;
            // A tap counts where it lifts over the part it went down on.
            if (Hit(at) == pressedOn)
                result = pressedOn == Pressed.Close ? FullWindowAdInput.Close : FullWindowAdInput.Click;
            pressedFinger = -1;
        }
        return result;
    }

    private Pressed Hit(Vector2 at)
    {
        // The close control takes a little more than it shows: it is small and in a corner.
        float pad = 10 * Scale;
        var close = CloseControl;
        var grown = new ScreenRect(close.X - pad, close.Y - pad, close.Width + 2 * pad, close.Height + 2 * pad);
        if (grown.Contains(at)) return Pressed.Close;
        return Creative.Contains(at) ? Pressed.Creative : Pressed.Nothing;
    }

    private Vector2 ToScreen(Vector2 touch) => new(touch.X, Window.Height - touch.Y);

    private Vector2 ToTouch(Vector2 screen) => new(screen.X, Window.Height - screen.Y);

    private static Vector2 Centre(ScreenRect r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
}
