/*
 * Carries one run of the program from parsed options to exit code. Run sets up logging, the random
 * seed, storage and content, starts either a showcase scene or the game's loader, and then hands
 * the frame loop to a headless or a window host. When autoplay or a report is asked for, a
 * recorder joins the runtime before the loop and is written out after it. The order matters:
 * scenes are built only once the runtime has its seed, preferences and content.
 */
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Hosting;
using Highbar.Engine.Randomness;
using Highbar.Engine.Raylib;
using Highbar.Engine.Storage;
using Highbar.Showcase;
using ZelkGames;

namespace Highbar;

/// <summary>Sets the engine up from the options and runs the frame loop.</summary>
public static class Launcher
{
    /// <summary>
    /// Returns 0 after a normal run and 1 when the content folder is missing, no window can be
    /// opened, the screenshot was not saved or an exception ended the run.
    /// </summary>
    public static int Run(LaunchOptions options)
    {
        // The console sink comes first, so a failure to resolve the data folder or open the log
        // file is still reported.
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        Log.Verbose = options.Verbose;
        FileLogSink? file = null;
        try
        {
            string dataDir = DataPaths.Resolve(options.DataDir);
            file = new FileLogSink(dataDir);
            Log.AddSink(file);
            // A given seed is applied on the next line; otherwise the clock seeds the stream and
            // returns the number used. Either way the log holds a value that can be passed to
            // --seed to repeat the run.
            int seed = options.Seed ?? Rng.ReSeedFromClock();
            if (options.Seed is { } s) Rng.ReSeed(s);
            Log.Info($"random seed {seed}");
            var runtime = EngineRuntime.Current;
            runtime.UseDataDirectory(dataDir);
            // The built-in player starts from a new player's progress and leaves the stored one alone,
            // so a run is repeatable; an explicit data folder plays on from what it holds.
            bool throwawayProgress = options.Autoplay && options.DataDir is null;
            runtime.UsePreferences(throwawayProgress ? Preferences.InMemory() : new Preferences(dataDir));
            if (throwawayProgress) Log.Info("autoplay: progress is kept in memory only (give --data-dir to keep it)");
            runtime.UseContent(new ContentLibrary(options.ContentDir));
            // Checked after UseContent because the library works out the root, including the
            // default one when no folder was given.
            if (!Directory.Exists(runtime.Content.Root))
            {
                Log.Error($"content folder not found: {runtime.Content.Root}");
                return 1;
            }
            Log.Debug($"data folder: {dataDir}");

            if (options.Scene is { } scene)
            {
                Showcases.Build(scene);
                Log.Info($"showcase scene '{scene}'");
            }
            else
            {
                // The loader shows the splash while the framework starts, then brings in the game scene.
                LoaderSceneBuilder.Start(runtime);
                Log.Info($"loader scene '{LoaderSceneBuilder.SceneName}'");
            }

            // Null for a plain game run and for a showcase scene, even with --report; the hosts
            // then run without recording.
            var play = options.Scene is null && (options.Autoplay || options.ReportPath is not null) ? StartAutoplay(runtime, options, seed) : null;

            using var cancel = new CancelOnCtrlC(runtime);
            int code = options.Headless ? RunHeadless(runtime, options, play) : RunWindow(runtime, options, dataDir, play?.Recorder);
            // Written whatever the exit code, so a window run that failed to save its screenshot
            // still leaves its report.
            if (play is { } p && options.ReportPath is { } report)
            {
                p.Recorder.Write(report);
                Log.Info($"run report: {Path.GetFullPath(report)}");
            }
            runtime.Quit();
            runtime.Shutdown();
            return code;
        }
        catch (Exception e)
        {
            Log.Error($"Highbar stopped: {e}");
            return 1;
        }
        finally
        {
            // Sinks are detached before the file is disposed, so no later log line reaches a
            // closed file. The file is null if setup failed before it was opened.
            Log.RemoveSink(console);
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    /// <summary>
    /// Player is null when only a report was asked for; the recorder is present in both cases.
    /// </summary>
    private sealed record Autoplay(RunRecorder Recorder, AutoPlayer? Player);

    /// <summary>The run recorder, and with --autoplay the built-in player on a touch source of its own.</summary>
    private static Autoplay StartAutoplay(EngineRuntime runtime, LaunchOptions options, int seed)
    {
        var recorder = runtime.AddSystem(new RunRecorder(seed));
        if (!options.Autoplay) return new Autoplay(recorder, null);
        var finger = new Engine.Input.ScriptedInputSource();
        // Without a window nothing else supplies a screen size for the touches, so the requested
        // one is used.
        if (options.Headless) finger.SetScreenSize(options.Width, options.Height);
        Engine.Input.PlayerInput.AddSource(finger);
        // Settings that fail to load don't stop the run: the errors are logged and the player uses
        // the defaults of AutoPlaySettings.
        var settings = runtime.Content.TryLoadWithErrors<AutoPlaySettings>(AutoPlaySettings.ContentPath, out var loaded, out var errors) ? loaded : null;
        if (settings is null) foreach (var e in errors) Log.Error($"{AutoPlaySettings.ContentPath}: {e}");
        // The game scene picks its level when it is built, so the start level is stored before the loader runs.
        if (options.Level is { } level) Prefs.SetInt(UserDataManager.CurrentLevelKey, level - 1);
        var player = runtime.AddSystem(new AutoPlayer(finger, settings ?? new AutoPlaySettings(), seed, recorder)
        {
            MaxAttempts = options.Levels,
        });
        Log.Info("autoplay: the built-in player plays");
        return new Autoplay(recorder, player);
    }

    private static int RunHeadless(EngineRuntime runtime, LaunchOptions options, Autoplay? play)
    {
        if (options.ScreenshotPath is not null) Log.Warning("--screenshot needs a window; ignored with --headless");
        var host = new HeadlessHost(runtime);
        // Headless frames don't follow the clock: a run repeats only if off-thread work lands on set frames.
        runtime.WaitsForOffThreadWork = true;
        // With no frame limit the run goes on until a quit is requested or, with autoplay, the
        // player has finished.
        long limit = options.Frames ?? long.MaxValue;
        if (play is null)
        {
            host.Run(limit);
            return 0;
        }
        var recorder = play.Recorder;
        long frequency = System.Diagnostics.Stopwatch.Frequency;
        for (long i = 0; i < limit && !runtime.QuitRequested; i++)
        {
            // Tested before each frame, so no frame is stepped after the player finishes. With a
            // null Player the pattern never matches.
            if (play.Player is { Finished: true }) break;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            // One frame per call, so that each can be measured on its own. Ticks divided by the
            // frequency give seconds: 50,000 ticks at 10,000,000 per second are 0.005 s. The byte
            // count covers this thread only.
            host.Run(1);
            long ticks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
            recorder.FrameDone((double)ticks / frequency, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        return 0;
    }

    private static int RunWindow(EngineRuntime runtime, LaunchOptions options, string dataDir, RunRecorder? recorder)
    {
        if (!WindowHost.DisplayAvailable(out string reason))
        {
            Log.Error($"cannot open a window: {reason}; use --headless to run without one");
            return 1;
        }
        // The command line wins, 0 included, since only null falls through; next comes the game's
        // target if positive, then 60.
        int fps = options.FrameRate ?? (Engine.Input.Screen.TargetFrameRate > 0 ? Engine.Input.Screen.TargetFrameRate : LaunchOptions.DefaultFrameRate);
        var host = new WindowHost(runtime, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            FrameRate = fps,
            FixedStep = options.FixedStep,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath),
            ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
            ShaderFolder = Path.Combine(runtime.Content.Root, "shaders"),
            FrameDone = recorder is null ? null : recorder.FrameDone,
        });
        host.Run();
        var t = host.Times;
        // Times come in seconds and are shown in milliseconds, 0.0042 as 4.20; invariant
        // formatting keeps the decimal point in any locale.
        Log.Info(FormattableString.Invariant(
            $"window: {host.FramesRun} frames at {options.Width}x{options.Height}, median frame work {t.MedianWork() * 1000:0.00} ms (p95 {t.PercentileWork(0.95) * 1000:0.00} ms), median frame interval {t.MedianInterval() * 1000:0.00} ms, last frame {host.LastBatchCount} batches / {host.LastInstanceCount} instances, {host.SteadyAllocatedBytes} bytes allocated over {host.SteadyFrames} steady frames"));
        // A requested screenshot counts as part of the result, so its absence fails the run even
        // though the frames ran.
        if (options.ScreenshotPath is not null)
        {
            if (host.SavedScreenshot is null)
            {
                Log.Error($"screenshot was not saved: {options.ScreenshotPath}");
                return 1;
            }
            Log.Info($"screenshot: {host.SavedScreenshot} ({Screenshot.CountColors(host.SavedScreenshot)} colours)");
        }
        return 0;
    }

    /// <summary>Turns Ctrl+C into an orderly quit at the next frame.</summary>
    private sealed class CancelOnCtrlC : IDisposable
    {
        private readonly EngineRuntime runtime;

        public CancelOnCtrlC(EngineRuntime runtime)
        {
            this.runtime = runtime;
            // The event is static and would hold this object and its runtime until Dispose
            // unsubscribes.
            Console.CancelKeyPress += OnCancel;
        }

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            // Keeps the process alive, so the loop can end normally and Run can still write the
            // report and shut down.
            e.Cancel = true;
            // The console raises this event on another thread than the frame loop's, hence the
            // call meant for any thread.
            runtime.QuitFromAnyThread();
        }

        public void Dispose() => Console.CancelKeyPress -= OnCancel;
    }
}
