using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Hosting;
using Highbar.Engine.Storage;

namespace Highbar;

/// <summary>Sets the engine up from the options and runs the frame loop.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        Log.MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info;
        try
        {
            string dataDir = DataPaths.Resolve(options.DataDir);
            var runtime = EngineRuntime.Current;
            runtime.UsePreferences(new Preferences(dataDir));
            runtime.UseContent(new ContentLibrary(options.ContentDir));
            if (!Directory.Exists(runtime.Content.Root))
            {
                Log.Error($"content folder not found: {runtime.Content.Root}");
                return 1;
            }
            Log.Debug($"data folder: {dataDir}");

            if (!options.Headless)
                Log.Warning("no window backend in this build yet; running headless");

            using var cancel = new CancelOnCtrlC(runtime);
            var host = new HeadlessHost(runtime);
            host.Run(options.Frames ?? long.MaxValue);
            runtime.Quit();
            runtime.Shutdown();
            return 0;
        }
        catch (Exception e)
        {
            Log.Error($"Highbar stopped: {e}");
            return 1;
        }
        finally
        {
            Log.RemoveSink(console);
        }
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
