/*
 * Defines the command line and turns it into a LaunchOptions record for the launcher. Build
 * attaches the range and name checks to the static option objects and gathers them under one root
 * command; Parse runs that command over the arguments and reads the values back through the same
 * static objects. Parse returns null when the process should stop at once, after a usage error or
 * after printing help or the version, and the out exit code then says how it ended.
 */
using System.CommandLine;

namespace Highbar;

/// <summary>The executable's options and their parsing.</summary>
public static class CommandLineOptions
{
    /// <summary>
    /// Differs from the 1 that Launcher.Run returns when a run fails, so a script can tell bad
    /// arguments from a failed run.
    /// </summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Null when not given, and the launcher relies on that: --autoplay without a data folder keeps
    /// its progress in memory only.
    /// </summary>
    private static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder for preferences, logs and analytics (default: $XDG_DATA_HOME/highbar or ~/.local/share/highbar)",
    };

    private static readonly Option<string?> ContentDir = new("--content-dir")
    {
        Description = "Folder of authored content (default: the content folder next to the executable)",
    };

    private static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run without a window, every frame taking 1/60 s",
    };

    private static readonly Option<long?> Frames = new("--frames")
    {
        Description = "Run this many frames, then exit",
    };

    private static readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "Write debug lines to the log",
    };

    /// <summary>
    /// Nullable so that an absent option can be told from a given one; Parse puts in
    /// LaunchOptions.DefaultWidth when it is null.
    /// </summary>
    private static readonly Option<int?> Width = new("--width")
    {
        Description = "Window width in pixels (default 540)",
    };

    private static readonly Option<int?> Height = new("--height")
    {
        Description = "Window height in pixels (default 960)",
    };

    /// <summary>
    /// Stays null in LaunchOptions when absent, unlike width and height, so that the launcher can
    /// prefer the game's own target rate before falling back to 60.
    /// </summary>
    private static readonly Option<int?> Fps = new("--fps")
    {
        Description = "Frames per second to aim for in a window (default 60; 0 runs as fast as it can)",
    };

    private static readonly Option<bool> FixedStep = new("--fixed-step")
    {
        Description = "In a window, every frame advances the game by one frame of --fps (default 1/60 s) however long it took, so --frames N reaches the same moment on any machine",
    };

    private static readonly Option<string?> ScreenshotFile = new("--screenshot")
    {
        Description = "Save the last frame as a PNG file before exiting (use with --frames)",
    };

    /// <summary>
    /// The scene names are read while the static fields are being set up, so Showcases.Names must
    /// work before the engine has started.
    /// </summary>
    private static readonly Option<string?> Scene = new("--scene")
    {
        Description = "Open one showcase scene instead of the game: " + string.Join(", ", Showcase.Showcases.Names),
    };

    private static readonly Option<int?> Seed = new("--seed")
    {
        Description = "Seed for the game's random numbers (default: from the clock, written to the log)",
    };

    private static readonly Option<bool> Autoplay = new("--autoplay")
    {
        Description = "The built-in player plays, through the touch input",
    };

    private static readonly Option<int?> Levels = new("--levels")
    {
        Description = "Stop after this many finished attempts at levels (with --autoplay)",
    };

    private static readonly Option<int?> Level = new("--level")
    {
        Description = "Start at this level, 1-based (with --autoplay)",
    };

    private static readonly Option<string?> ReportFile = new("--report")
    {
        Description = "Write a JSON run report to this file at the end",
    };

    /// <summary>
    /// Returns the root command with its checks in place. An option that was not given reads as
    /// null, and null matches none of the range patterns below, so absent options pass.
    /// </summary>
    public static RootCommand Build()
    {
        Levels.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is < 1) result.AddError("--levels must be 1 or more");
        });
        Level.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is < 1) result.AddError("--level must be 1 or more");
        });
        // Zero is accepted here, unlike for --levels and --level: a headless run then ends without
        // stepping a frame.
        Frames.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<long?>() is < 0) result.AddError("--frames must be 0 or more");
        });
        // Both ends are allowed: 64 and 16384 pass, 63 and 16385 are refused.
        Width.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is < 64 or > 16384) result.AddError("--width must be 64 to 16384 pixels");
        });
        Height.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is < 64 or > 16384) result.AddError("--height must be 64 to 16384 pixels");
        });
        // 0 must pass, because it asks for an uncapped window rather than for the default.
        Fps.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is < 0 or > 1000) result.AddError("--fps must be 0 to 1000");
        });
        // Refusing an unknown name here lets the launcher build the scene without checking the
        // name again.
        Scene.Validators.Add(result =>
        {
            var name = result.GetValueOrDefault<string?>();
            if (name is not null && !Showcase.Showcases.Exists(name))
                result.AddError($"unknown scene '{name}'; known scenes: {string.Join(", ", Showcase.Showcases.Names)}");
        });
        // Only the ending is checked, in any letter case, so shot.PNG passes and shot.jpg does
        // not; whether the file can be written shows only at the end of the run.
        ScreenshotFile.Validators.Add(result =>
        {
            var file = result.GetValueOrDefault<string?>();
            if (file is not null && !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) result.AddError("--screenshot must name a .png file");
        });
        // An option must be listed here as well as declared above, or the parser treats it as
        // unknown.
        var root = new RootCommand("Highbar: swing, let go, flip, catch the next bar.")
        {
            DataDir, ContentDir, Headless, Frames, Verbose, Width, Height, Fps, FixedStep, ScreenshotFile, Scene, Seed,
            Autoplay, Levels, Level, ReportFile,
        };
        return root;
    }

    /// <summary>Parses the arguments; on failure writes the errors and usage to stderr and returns null.</summary>
    public static LaunchOptions? Parse(string[] args, TextWriter error, out int exitCode, out bool helpShown)
    {
        var root = Build();
        var result = root.Parse(args);
        helpShown = false;
        exitCode = 0;
        // Every parse and validator message is written, not just the first, so the user can
        // correct them all in one go.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            error.WriteLine();
            error.WriteLine("Usage: Highbar [options]   (--help lists them)");
            exitCode = UsageExitCode;
            return null;
        }
        // Help and version are actions the library attaches to the result; Invoke runs the chosen
        // one and gives its exit code. helpShown is therefore true for --version as well.
        if (result.Action is not null && result.CommandResult.Command == root && args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            helpShown = true;
            exitCode = result.Invoke();
            return null;
        }
        // Reached only with valid arguments, so the values copied here already satisfy the
        // validators in Build.
        return new LaunchOptions
        {
            DataDir = result.GetValue(DataDir),
            ContentDir = result.GetValue(ContentDir),
            Seed = result.GetValue(Seed),
            Headless = result.GetValue(Headless),
            Frames = result.GetValue(Frames),
            Verbose = result.GetValue(Verbose),
            Width = result.GetValue(Width) ?? LaunchOptions.DefaultWidth,
            Height = result.GetValue(Height) ?? LaunchOptions.DefaultHeight,
            FrameRate = result.GetValue(Fps),
            FixedStep = result.GetValue(FixedStep),
            ScreenshotPath = result.GetValue(ScreenshotFile),
            Scene = result.GetValue(Scene),
            Autoplay = result.GetValue(Autoplay),
            Levels = result.GetValue(Levels),
            Level = result.GetValue(Level),
            ReportPath = result.GetValue(ReportFile),
        };
    }
}
