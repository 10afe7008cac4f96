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
}
