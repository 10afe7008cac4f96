using Highbar.Engine.Core;

namespace Highbar.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window, every frame taking the same real time, so runs
/// repeat exactly. Used by tests, benchmarks and the executable's headless mode.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFrameTime = 1.0 / 60.0;

    public HeadlessHost(EngineRuntime runtime, double frameTime = DefaultFrameTime)
    {
        if (!(frameTime > 0) || !double.IsFinite(frameTime)) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "a frame must take some time");
        Runtime = runtime;
        FrameTime = frameTime;
    }

    public EngineRuntime Runtime { get; }
    public double FrameTime { get; }
    public long FramesRun { get; private set; }

    /// <summary>Runs up to <paramref name="frames"/> frames, fewer if the runtime is asked to quit.</summary>
    public long Run(long frames)
    {
        long ran = 0;
        while (ran < frames && !Runtime.QuitRequested)
        {
            Runtime.Step(FrameTime);
            ran++;
        }
        FramesRun += ran;
        return ran;
    }

    /// <summary>Runs until the condition holds (checked after each frame) or the frame budget is spent.</summary>
    public bool RunUntil(Func<bool> condition, long maxFrames)
    {
        for (long i = 0; i < maxFrames && !Runtime.QuitRequested; i++)
        {
            Runtime.Step(FrameTime);
            FramesRun++;
            if (condition()) return true;
        }
        return condition();
    }

    /// <summary>Runs for this many seconds of real time.</summary>
    public long RunSeconds(double seconds) => Run((long)Math.Ceiling(seconds / FrameTime - 1e-9));
}
