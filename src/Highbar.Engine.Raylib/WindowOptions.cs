namespace Highbar.Engine.Raylib;

/// <summary>How the window host runs.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Highbar";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Frames per second to pace to; 0 runs as fast as it can (and turns vsync off).</summary>
    public int FrameRate { get; init; } = 60;
    public bool VSync { get; init; } = true;
    /// <summary>Step the world by exactly 1/<see cref="FrameRate"/> (1/60 when unpaced) each frame instead of the time the frame took: repeatable runs and screenshots.</summary>
    public bool FixedStep { get; init; }
    public bool Antialias { get; init; } = true;
    /// <summary>Frames to run before closing; null runs until the game quits or the window closes.</summary>
    public long? Frames { get; init; }
    /// <summary>Save the last frame here as PNG before closing.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Where F12 saves screenshots.</summary>
    public string? ScreenshotFolder { get; init; }
    /// <summary>
    /// Told after every frame: the seconds of work it took (pacing left out) and the managed bytes
    /// the loop's thread allocated in the engine's step (a screenshot's save left out).
    /// </summary>
    public Action<double, long>? FrameDone { get; init; }
    /// <summary>The folder with the GLSL sources.</summary>
    public required string ShaderFolder { get; init; }
}
