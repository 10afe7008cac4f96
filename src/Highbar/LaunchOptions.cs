namespace Highbar;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; null runs until the game quits.</summary>
    public long? Frames { get; init; }
    public bool Verbose { get; init; }
    /// <summary>Seed for the shared random stream; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultFrameRate = 60;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>Frames per second asked for on the command line; null leaves it to the game (else 60).</summary>
    public int? FrameRate { get; init; }
    /// <summary>A window steps its world by exactly one frame of the frame rate, whatever the clock says.</summary>
    public bool FixedStep { get; init; }
    /// <summary>PNG to save the last frame to (window runs).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>A showcase scene to open instead of the game.</summary>
    public string? Scene { get; init; }
    /// <summary>The built-in player plays.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Stop after this many finished attempts (with <see cref="Autoplay"/>).</summary>
    public int? Levels { get; init; }
    /// <summary>The 1-based level to start at (with <see cref="Autoplay"/>).</summary>
    public int? Level { get; init; }
    /// <summary>JSON run report to write at the end.</summary>
    public string? ReportPath { get; init; }
}
