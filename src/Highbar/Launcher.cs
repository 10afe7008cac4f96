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
    public static int Run(LaunchOptions options)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        Log.Verbose = options.Verbose;
        FileLogSink? file = null;
        try
        {
            string dataDir = DataPaths.Resolve(options.DataDir);
            file = new FileLogSink(dataDir);
            Log.AddSink(file);
            int seed = options.Seed ?? Rng.ReSeedFromClock();
            if (options.Seed is { } s) Rng.ReSeed(s);
            Log.Info($"random seed {seed}");
            var runtime = EngineRuntime.Current;
            runtime.UseDataDirectory(dataDir);
            runtime.UsePreferences(new Preferences(dataDir));
            runtime.UseContent(new ContentLibrary(options.ContentDir));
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

            using var cancel = new CancelOnCtrlC(runtime);
            int code = options.Headless ? RunHeadless(runtime, options) : RunWindow(runtime, options, dataDir);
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
            Log.RemoveSink(console);
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    private static int RunHeadless(EngineRuntime runtime, LaunchOptions options)
    {
        if (options.ScreenshotPath is not null) Log.Warning("--screenshot needs a window; ignored with --headless");
        var host = new HeadlessHost(runtime);
        host.Run(options.Frames ?? long.MaxValue);
        return 0;
    }

    private static int RunWindow(EngineRuntime runtime, LaunchOptions options, string dataDir)
    {
        if (!WindowHost.DisplayAvailable(out string reason))
        {
            Log.Error($"cannot open a window: {reason}; use --headless to run without one");
            return 1;
        }
        int fps = options.FrameRate ?? (Engine.Input.Screen.TargetFrameRate > 0 ? Engine.Input.Screen.TargetFrameRate : LaunchOptions.DefaultFrameRate);
        var host = new WindowHost(runtime, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            FrameRate = fps,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath),
            ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
            ShaderFolder = Path.Combine(runtime.Content.Root, "shaders"),
        });
        host.Run();
        var t = host.Times;
        Log.Info(FormattableString.Invariant(
            $"window: {host.FramesRun} frames at {options.Width}x{options.Height}, median frame work {t.MedianWork() * 1000:0.00} ms (p95 {t.PercentileWork(0.95) * 1000:0.00} ms), median frame interval {t.MedianInterval() * 1000:0.00} ms, last frame {host.LastBatchCount} batches / {host.LastInstanceCount} instances, {host.SteadyAllocatedBytes} bytes allocated over {host.SteadyFrames} steady frames"));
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
            Console.CancelKeyPress += OnCancel;
        }

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            runtime.QuitFromAnyThread();
        }

        public void Dispose() => Console.CancelKeyPress -= OnCancel;
    }
}
