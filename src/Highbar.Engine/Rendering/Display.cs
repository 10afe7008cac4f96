namespace Highbar.Engine.Rendering;

/// <summary>
/// The drawing surface's size in pixels and the frame rate asked for. The window backend
/// keeps the size current (the window is resizable); headless it stays at the default portrait size.
/// </summary>
public static class Display
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultFrameRate = 60;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = DefaultFrameRate;

    public static float Aspect => Height > 0 ? (float)Width / Height : 1f;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        TargetFrameRate = DefaultFrameRate;
    }
}
