using System.Numerics;

namespace Highbar.Engine.Input;

/// <summary>
/// Something that feeds raw input to the engine: the window backend, a test, the built-in
/// player. The input system calls <see cref="Poll"/> on every source once at the start of
/// each frame; the source reports what is true at that moment into the frame it is given.
/// From those reports the engine works out touch phases, movement and key presses itself.
/// </summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

/// <summary>One pointer as a source saw it: a mouse button or a finger.</summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Down);

/// <summary>
/// What the sources report for one frame. The rules, for a source:
/// <list type="bullet">
/// <item>Report every pointer that is down, each frame, with <c>down: true</c>. A pointer that is
/// no longer reported has lifted (it ends at its last position); reporting it once with
/// <c>down: false</c> ends it at that position instead.</item>
/// <item>A pointer reported with <c>down: false</c> that was not down before is a tap inside one
/// frame: it begins this frame and ends the next.</item>
/// <item>Positions are pixels, origin at the window's bottom-left corner, y up (flip the y of
/// a top-left backend: <c>y = height − rawY</c>). The mouse's left button is pointer 0.</item>
/// <item>Keys work the same way: report held keys each frame; <c>down: false</c> for a key that
/// was not held is a press and release inside one frame.</item>
/// </list>
/// </summary>
public sealed class InputFrame
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    internal readonly List<PointerSample> pointers = new(8);
    internal readonly bool[] keysDown = new bool[KeyCount];
    internal readonly bool[] keysReleased = new bool[KeyCount];
    internal bool anyKey; // some key was reported this frame
    internal readonly List<char> text = new(16);

    internal int screenWidth;
    internal int screenHeight;
    internal bool cancelPointers;

    public IReadOnlyList<PointerSample> Pointers => pointers;

    public void AddPointer(int id, Vector2 position, bool down = true) => pointers.Add(new PointerSample(id, position, down));

    public void SetKey(Key key, bool down = true)
    {
        int k = (int)key;
        if (k <= 0 || k >= KeyCount) return;
        if (down) keysDown[k] = true;
        else keysReleased[k] = true;
        anyKey = true;
    }

    /// <summary>Characters typed since the last frame, for text fields.</summary>
    public void AddText(char c) => text.Add(c);

    /// <summary>The drawable size in pixels; a source that does not know it leaves it alone.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        screenWidth = width;
        screenHeight = height;
    }

    /// <summary>Every touch in progress is cancelled this frame (the window lost focus, say).</summary>
    public void CancelPointers() => cancelPointers = true;

    internal bool IsKeyDown(Key key) => keysDown[(int)key];

    internal void Clear()
    {
        pointers.Clear();
        if (anyKey)
        {
            Array.Clear(keysDown);
            Array.Clear(keysReleased);
            anyKey = false;
        }
        text.Clear();
        screenWidth = 0;
        screenHeight = 0;
        cancelPointers = false;
    }
}
