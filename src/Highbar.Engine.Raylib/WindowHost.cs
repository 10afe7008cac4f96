using System.Diagnostics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Input;
using Highbar.Engine.Rendering;
using Raylib_cs;

namespace Highbar.Engine.Raylib;

/// <summary>
/// Runs the engine in a native window: one <see cref="EngineRuntime.Step"/> per frame with the
/// measured frame time, drawn through <see cref="RaylibRenderer"/>. Focus loss or minimising
/// pauses the application, their return resumes it, and closing the window quits.
/// </summary>
public sealed class WindowHost
{
    private readonly EngineRuntime runtime;
    private readonly WindowOptions options;

    public WindowHost(EngineRuntime runtime, WindowOptions options)
    {
        this.runtime = runtime;
        this.options = options;
    }

    /// <summary>Frames after which allocations are counted: start-up, first draws and shader warm-up come before.</summary>
    public const int SteadyAfterFrames = 60;

    public FrameTimes Times { get; } = new();

    /// <summary>Managed bytes allocated on the loop's thread from frame <see cref="SteadyAfterFrames"/> to the end.</summary>
    public long SteadyAllocatedBytes { get; private set; }

    /// <summary>Frames counted in <see cref="SteadyAllocatedBytes"/>.</summary>
    public long SteadyFrames { get; private set; }
    public long FramesRun { get; private set; }
    /// <summary>The screenshot written at the end, if one was asked for and saved.</summary>
    public string? SavedScreenshot { get; private set; }
    /// <summary>Batches and instances drawn in the last frame.</summary>
    public int LastBatchCount { get; private set; }
    public int LastInstanceCount { get; private set; }

    /// <summary>True when a window can be opened here: a Wayland display, or an X display whose local socket exists.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no DISPLAY or WAYLAND_DISPLAY is set (run under xvfb-run for a virtual display)";
            return false;
        }
        // ":N" or ":N.S" is a local server listening on /tmp/.X11-unix/XN; a host name means a remote one.
        if (display.StartsWith(':'))
        {
            string number = display[1..].Split('.')[0];
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !Directory.Exists($"/tmp/.X11-unix/X{number}"))
            {
                reason = $"DISPLAY={display} is set but no X server listens on /tmp/.X11-unix/X{number}";
                return false;
            }
        }
        return true;
    }

    public void Run()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync && options.FrameRate > 0) flags |= ConfigFlags.VSyncHint;
        if (options.Antialias) flags |= ConfigFlags.Msaa4xHint;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no display or no OpenGL 3.3)");
        RaylibRenderer? renderer = null;
        var input = new RaylibInput();
        var renderSystem = RenderSystem.Get();
        try
        {
            Raylib_cs.Raylib.SetWindowMinSize(160, 160);
            Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
            Raylib_cs.Raylib.SetTargetFPS(0); // paced here, so the frame's own work can be timed
            renderer = new RaylibRenderer(options.ShaderFolder);
            renderSystem.Renderer = renderer;
            InputSystem.Current.AddSource(input);
            InputSystem.Current.SetScreenSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            Loop(renderer, input);
        }
        finally
        {
            InputSystem.Current.RemoveSource(input);
            if (ReferenceEquals(renderSystem.Renderer, renderer)) renderSystem.Renderer = NullRenderer.Instance;
            renderer?.Dispose();
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    private void Loop(RaylibRenderer renderer, RaylibInput input)
    {
        long limit = options.Frames ?? long.MaxValue;
        double tick = Stopwatch.Frequency;
        long last = Stopwatch.GetTimestamp();
        long nextDue = last;
        bool active = true;
        long steadyStart = 0;
        while (FramesRun < limit && !runtime.QuitRequested)
        {
            if (FramesRun == SteadyAfterFrames) steadyStart = GC.GetAllocatedBytesForCurrentThread();
            if (Raylib_cs.Raylib.WindowShouldClose())
            {
                runtime.Quit();
                break;
            }
            bool nowActive = Raylib_cs.Raylib.IsWindowFocused() && !Raylib_cs.Raylib.IsWindowMinimized();
            if (nowActive != active)
            {
                active = nowActive;
                if (!active) input.OnFocusLost();
                Log.Debug(active ? "window active: resuming" : "window inactive: pausing");
                runtime.SetPaused(!active);
            }

            long start = Stopwatch.GetTimestamp();
            double dt = (start - last) / tick;
            last = start;

            Raylib_cs.Raylib.BeginDrawing();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            if (options.FixedStep) runtime.Step(1.0 / (options.FrameRate > 0 ? options.FrameRate : 60));
            else runtime.Step(FramesRun == 0 ? 1.0 / Math.Max(1, options.FrameRate) : dt);
            FramesRun++;
            long stepBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            if (FramesRun > SteadyAfterFrames)
            {
                // Read before any screenshot is written: saving one is not part of a frame.
                SteadyFrames = FramesRun - SteadyAfterFrames;
                SteadyAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - steadyStart;
            }
            bool lastFrame = FramesRun >= limit || runtime.QuitRequested;
            if (lastFrame && options.ScreenshotPath is { } path && Screenshot.Save(path)) SavedScreenshot = path;
            if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F12))
            {
                string shot = Screenshot.NextPath(options.ScreenshotFolder ?? Directory.GetCurrentDirectory());
                if (Screenshot.Save(shot)) Log.Info($"screenshot saved: {shot}");
            }
            Raylib_cs.Raylib.EndDrawing();
            LastBatchCount = renderer.LastBatchCount;
            LastInstanceCount = renderer.LastInstanceCount;

            long end = Stopwatch.GetTimestamp();
            Times.Add((end - start) / tick, dt);
            options.FrameDone?.Invoke((end - start) / tick, stepBytes);
            Pace(ref nextDue, end, active);
        }
    }

    /// <summary>Waits for the next frame slot: sleeps most of the gap, then spins the last bit.</summary>
    private void Pace(ref long nextDue, long now, bool active)
    {
        int fps = options.FrameRate > 0 ? options.FrameRate : 0;
        if (!active && fps == 0) fps = 30; // nobody is looking: do not burn a core
        if (fps == 0) return;
        long period = Stopwatch.Frequency / fps;
        nextDue += period;
        if (nextDue < now - period) nextDue = now; // fell far behind: start again from now
        while (true)
        {
            long left = nextDue - Stopwatch.GetTimestamp();
            if (left <= 0) break;
            double ms = left * 1000.0 / Stopwatch.Frequency;
            if (ms > 2) Thread.Sleep((int)(ms - 1));
            else Thread.SpinWait(50);
        }
    }
}
