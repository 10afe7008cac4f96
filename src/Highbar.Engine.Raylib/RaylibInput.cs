/*
 * Turns Raylib's polled window state into one engine input frame per Poll call. Poll sets the
 * screen size, cancels old pointers if focus was lost, then adds the mouse, extra touches, keys
 * and typed text. Positions are flipped on the way, from Raylib's top-left origin to one at the
 * bottom left.
 */
using System.Numerics;
using Highbar.Engine.Input;
using Raylib_cs;

namespace Highbar.Engine.Raylib;

/// <summary>
/// Feeds the window's mouse, touches and keys to the engine's input system. The left mouse
/// button is pointer 0; extra touch points follow as pointers 1, 2, …
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Built once and shared by all instances; Poll walks it in full on each call.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private bool focusLost;

    /// <summary>Set by the host when the window loses focus: touches in progress are cancelled once.</summary>
    public void OnFocusLost() => focusLost = true;

    public void Poll(InputFrame frame)
    {
        int width = Raylib_cs.Raylib.GetScreenWidth(), height = Raylib_cs.Raylib.GetScreenHeight();
        frame.SetScreenSize(width, height);
        // The flag is cleared once used, so several focus losses between two polls cancel only
        // once. Cancelling comes first so that pointers added below belong to the new state.
        if (focusLost)
        {
            frame.CancelPointers();
            focusLost = false;
        }

        // The frame of the release counts too: the pointer is then added once more with its down
        // argument false, which reports the lift.
        if (Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            var m = Raylib_cs.Raylib.GetMousePosition();
            // With a height of 720, a mouse Y of 100 becomes 620.
            frame.AddPointer(0, new Vector2(m.X, height - m.Y), Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        // The first touch point mirrors the mouse on desktops; further ones are extra fingers.
        int touches = Raylib_cs.Raylib.GetTouchPointCount();
        for (int i = 1; i < touches; i++)
        {
            var t = Raylib_cs.Raylib.GetTouchPosition(i);
            frame.AddPointer(i, new Vector2(t.X, height - t.Y));
        }

        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, rl) = KeyMap[i];
            // A key that is neither down nor released this frame is not reported at all.
            if (Raylib_cs.Raylib.IsKeyDown(rl)) frame.SetKey(key);
            else if (Raylib_cs.Raylib.IsKeyReleased(rl)) frame.SetKey(key, down: false);
        }

        // Raylib queues typed characters and returns 0 once the queue is empty, so this drains
        // everything typed since the last poll.
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c > 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            // Code points above 0xFFFF do not fit in one char and are skipped.
            if (c <= 0xFFFF) frame.AddText((char)c);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
        };
        // Relies on both enums numbering these keys consecutively: i = 2 pairs C with C.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
