using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Input;

/// <summary>
/// Reads every input source once at the start of each frame and keeps what the game reads
/// for the rest of it: the touches with their phases and movement, the keys, the typed text
/// and the screen size. Read it through <see cref="PlayerInput"/> and <see cref="Screen"/>.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public const int DefaultScreenWidth = 540;
    public const int DefaultScreenHeight = 960;

    private static EngineRuntime? cachedRuntime;
    private static InputSystem? cachedSystem;

    private struct Tracked
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Delta;
        public TouchPhase Phase;
    }

    private readonly List<IInputSource> sources = new();
    private readonly InputFrame frame = new();
    private readonly List<Tracked> tracked = new(8);
    private readonly List<int> ignored = new(4);
    private readonly List<int> claimed = new(8);
    private Touch[] touches = new Touch[8];
    private int touchCount;
    private readonly bool[] held = new bool[InputFrame.KeyCount];
    private readonly bool[] pressedNow = new bool[InputFrame.KeyCount];
    private readonly bool[] releasedNow = new bool[InputFrame.KeyCount];
    private bool keysQuiet = true; // no key held, pressed or released as of the last frame
    private char[] typed = new char[16];
    private int typedCount;
    private bool shutDown;
    private bool holdBackLiveTouches;

    public override int Order => -1000;

    // Whatever covers a suspended world (a full-window ad) still needs the touches.
    protected internal override bool RunsWhileSuspended => true;

    // Fingers down when the world stops or goes on belong to neither side: held back until they lift.
    protected internal override void OnSuspendChanged(bool suspended) => holdBackLiveTouches = true;

    /// <summary>The input system of the current runtime, made on first use.</summary>
    public static InputSystem Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (ReferenceEquals(runtime, cachedRuntime) && cachedSystem is { shutDown: false }) return cachedSystem;
            var system = runtime.GetSystem<InputSystem>() ?? runtime.AddSystem(new InputSystem());
            cachedRuntime = runtime;
            cachedSystem = system;
            return system;
        }
    }

    /// <summary>When off, only the first finger down is seen; others are ignored until they lift.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The space bar acts as finger 0 pressed at the centre of the window.</summary>
    public bool SpaceBarIsFinger { get; set; } = true;

    public int ScreenWidth { get; private set; } = DefaultScreenWidth;
    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    /// <summary>Frames per second the host should aim for; −1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public ReadOnlySpan<Touch> Touches => new(touches, 0, touchCount);
    public ReadOnlySpan<char> TypedText => new(typed, 0, typedCount);

    public void AddSource(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!sources.Contains(source)) sources.Add(source);
    }

    public bool RemoveSource(IInputSource source) => sources.Remove(source);

    /// <summary>Sets the screen size directly (a headless host with a chosen size).</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public bool GetKey(Key key) => InRange(key) && held[(int)key];
    public bool GetKeyDown(Key key) => InRange(key) && pressedNow[(int)key];
    public bool GetKeyUp(Key key) => InRange(key) && releasedNow[(int)key];

    private static bool InRange(Key key) => (int)key > 0 && (int)key < InputFrame.KeyCount;

    protected internal override void OnFrameStart()
    {
        frame.Clear();
        for (int i = 0; i < sources.Count; i++)
        {
            try { sources[i].Poll(frame); }
            catch (Exception e) { Log.Error($"input source {sources[i].GetType().Name} threw: {e}"); }
        }
        if (frame.screenWidth > 0) SetScreenSize(frame.screenWidth, frame.screenHeight);
        UpdateKeys();
        if (SpaceBarIsFinger && held[(int)Key.Space] && !HasPointer(0))
            frame.AddPointer(0, new Vector2(ScreenWidth * 0.5f, ScreenHeight * 0.5f), down: true);
        UpdateTouches();
        CopyText();
    }

    private void UpdateKeys()
    {
        // Most frames (every frame of a touch game) report no key and none was held: nothing changes.
        if (keysQuiet && !frame.anyKey) return;
        bool quiet = true;
        for (int k = 1; k < held.Length; k++)
        {
            bool was = held[k];
            bool now = frame.keysDown[k] || (frame.keysReleased[k] && !was);
            held[k] = now;
            pressedNow[k] = now && !was;
            releasedNow[k] = was && !now;
            quiet &= !was && !now;
        }
        keysQuiet = quiet;
    }

    private bool HasPointer(int id)
    {
        var p = frame.pointers;
        for (int i = 0; i < p.Count; i++) if (p[i].Id == id) return true;
        return false;
    }

    /// <summary>The sample for an id: a down one if any source has it down, else the first.</summary>
    private bool FindSample(int id, out PointerSample sample)
    {
        var p = frame.pointers;
        bool found = false;
        sample = default;
        for (int i = 0; i < p.Count; i++)
        {
            if (p[i].Id != id) continue;
            if (!found || (p[i].Down && !sample.Down)) sample = p[i];
            found = true;
        }
        return found;
    }

    private void UpdateTouches()
    {
        // Touches that ended or were cancelled last frame are gone now.
        int write = 0;
        for (int read = 0; read < tracked.Count; read++)
        {
            var t = tracked[read];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            tracked[write++] = t;
        }
        if (write < tracked.Count) tracked.RemoveRange(write, tracked.Count - write);

        if (holdBackLiveTouches)
        {
            holdBackLiveTouches = false;
            for (int i = 0; i < tracked.Count; i++) ignored.Add(tracked[i].Id);
            tracked.Clear();
        }

        if (frame.cancelPointers)
        {
            for (int i = 0; i < tracked.Count; i++)
            {
                var t = tracked[i];
                t.Delta = Vector2.Zero;
                t.Phase = TouchPhase.Canceled;
                tracked[i] = t;
            }
            ignored.Clear();
            PublishTouches();
            return;
        }

        claimed.Clear();
        for (int i = 0; i < tracked.Count; i++)
        {
            var t = tracked[i];
            claimed.Add(t.Id);
            if (FindSample(t.Id, out var s))
            {
                t.Delta = s.Position - t.Position;
                t.Position = s.Position;
                t.Phase = !s.Down ? TouchPhase.Ended : t.Delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                t.Delta = Vector2.Zero;
                t.Phase = TouchPhase.Ended;
            }
            tracked[i] = t;
        }

        // Fingers held back while multi-touch was off are forgotten once they lift.
        for (int i = ignored.Count - 1; i >= 0; i--)
        {
            bool reported = FindSample(ignored[i], out var s);
            if (reported && s.Down) continue;
            if (reported) claimed.Add(ignored[i]); // its lift is not a new tap
            ignored.RemoveAt(i);
        }

        var samples = frame.pointers;
        for (int i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            if (claimed.Contains(s.Id) || ignored.Contains(s.Id)) continue;
            claimed.Add(s.Id);
            FindSample(s.Id, out s);
            if (!MultiTouchEnabled && HasLiveTouch())
            {
                if (s.Down) ignored.Add(s.Id);
                continue;
            }
            tracked.Add(new Tracked { Id = s.Id, Position = s.Position, Delta = Vector2.Zero, Phase = TouchPhase.Began });
        }
        PublishTouches();
    }

    private bool HasLiveTouch()
    {
        for (int i = 0; i < tracked.Count; i++)
            if (tracked[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        return false;
    }

    private void PublishTouches()
    {
        if (touches.Length < tracked.Count) touches = new Touch[Math.Max(tracked.Count, touches.Length * 2)];
        touchCount = tracked.Count;
        for (int i = 0; i < tracked.Count; i++)
        {
            var t = tracked[i];
            touches[i] = new Touch(t.Id, t.Position, t.Delta, t.Phase);
        }
    }

    private void CopyText()
    {
        var text = frame.text;
        if (typed.Length < text.Count) typed = new char[Math.Max(text.Count, typed.Length * 2)];
        typedCount = text.Count;
        for (int i = 0; i < text.Count; i++) typed[i] = text[i];
    }

    protected internal override void OnShutdown()
    {
        shutDown = true;
        sources.Clear();
        if (ReferenceEquals(cachedSystem, this))
        {
            cachedSystem = null;
            cachedRuntime = null;
        }
    }
}
