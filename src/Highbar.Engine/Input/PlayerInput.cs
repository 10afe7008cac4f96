namespace Highbar.Engine.Input;

/// <summary>
/// This frame's input, as game code reads it. Everything here was read once at the start of
/// the frame, so every reader in the frame sees the same values. Touch positions are pixels
/// from the bottom-left corner, y up. (Named apart from its namespace so engine code inside
/// Highbar.Engine can use it without qualification.)
/// </summary>
public static class PlayerInput
{
    private static InputSystem S => InputSystem.Current;

    /// <summary>Touches in the order their fingers came down, including those ending this frame.</summary>
    public static ReadOnlySpan<Touch> Touches => S.Touches;

    public static int TouchCount => S.Touches.Length;

    public static Touch GetTouch(int index) => S.Touches[index];

    public static bool MultiTouchEnabled
    {
        get => S.MultiTouchEnabled;
        set => S.MultiTouchEnabled = value;
    }

    /// <summary>Held down this frame.</summary>
    public static bool GetKey(Key key) => S.GetKey(key);

    /// <summary>Went down this frame.</summary>
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);

    /// <summary>Came up this frame.</summary>
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    /// <summary>Characters typed since the last frame.</summary>
    public static ReadOnlySpan<char> TypedText => S.TypedText;

    public static void AddSource(IInputSource source) => S.AddSource(source);

    public static bool RemoveSource(IInputSource source) => S.RemoveSource(source);
}

/// <summary>The window's size in pixels and the frame rate the host aims for.</summary>
public static class Screen
{
    public static int Width => InputSystem.Current.ScreenWidth;
    public static int Height => InputSystem.Current.ScreenHeight;

    /// <summary>Frames per second to aim for; −1 leaves it to the host.</summary>
    public static int TargetFrameRate
    {
        get => InputSystem.Current.TargetFrameRate;
        set => InputSystem.Current.TargetFrameRate = value;
    }
}
