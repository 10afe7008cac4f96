using System.Numerics;

namespace Highbar.Engine.Input;

/// <summary>
/// Input played by code: tests and the built-in player press, move and lift fingers and keys,
/// and the engine sees them at the start of the next frame, exactly as if a person had.
/// Positions are pixels from the bottom-left corner, y up.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        public bool TapOnly;
        public bool Lifting;
    }

    private readonly List<Finger> fingers = new(4);
    private readonly HashSet<Key> heldKeys = new();
    private readonly List<Key> tappedKeys = new(4);
    private readonly List<char> text = new(16);
    private bool cancel;
    private int width;
    private int height;

    /// <summary>Puts a finger down; it stays down until <see cref="Release"/>.</summary>
    public void Press(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        var f = new Finger { Id = fingerId, Position = position };
        if (i >= 0) fingers[i] = f;
        else fingers.Add(f);
    }

    public void Press(Vector2 position) => Press(0, position);

    /// <summary>Moves a finger that is down; nothing happens for a finger that is not.</summary>
    public void MoveTo(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        if (i < 0) return;
        var f = fingers[i];
        f.Position = position;
        fingers[i] = f;
    }

    /// <summary>Lifts a finger: its touch ends in the next frame.</summary>
    public void Release(int fingerId = 0)
    {
        int i = IndexOf(fingerId);
        if (i < 0) return;
        var f = fingers[i];
        f.Lifting = true;
        fingers[i] = f;
    }

    /// <summary>A press and lift inside one frame: the touch begins next frame and ends the one after.</summary>
    public void Tap(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        var f = new Finger { Id = fingerId, Position = position, TapOnly = true };
        if (i >= 0) fingers[i] = f;
        else fingers.Add(f);
    }

    /// <summary>Cancels every touch next frame (as when the window loses focus) and lifts all fingers.</summary>
    public void CancelTouches()
    {
        cancel = true;
        fingers.Clear();
    }

    public bool IsPressed(int fingerId) => IndexOf(fingerId) is >= 0 and var i && !fingers[i].Lifting && !fingers[i].TapOnly;

    public void HoldKey(Key key) => heldKeys.Add(key);

    public void ReleaseKey(Key key) => heldKeys.Remove(key);

    /// <summary>A key pressed and released inside one frame.</summary>
    public void TapKey(Key key)
    {
        heldKeys.Remove(key);
        tappedKeys.Add(key);
    }

    public void Type(string characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        foreach (char c in characters) text.Add(c);
    }

    public void SetScreenSize(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    /// <summary>Lifts everything without a trace (no ended phase is reported for a tap in flight).</summary>
    public void Clear()
    {
        fingers.Clear();
        heldKeys.Clear();
        tappedKeys.Clear();
        text.Clear();
        cancel = false;
    }

    public void Poll(InputFrame frame)
    {
        if (width > 0 && height > 0) frame.SetScreenSize(width, height);
        if (cancel)
        {
            frame.CancelPointers();
            cancel = false;
        }
        int keep = 0;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            bool lifting = f.Lifting || f.TapOnly;
            frame.AddPointer(f.Id, f.Position, down: !lifting);
            if (!lifting) fingers[keep++] = f;
        }
        if (keep < fingers.Count) fingers.RemoveRange(keep, fingers.Count - keep);
        foreach (var key in heldKeys) frame.SetKey(key, down: true);
        for (int i = 0; i < tappedKeys.Count; i++) frame.SetKey(tappedKeys[i], down: false);
        tappedKeys.Clear();
        for (int i = 0; i < text.Count; i++) frame.AddText(text[i]);
        text.Clear();
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].Id == id) return i;
        return -1;
    }
}
