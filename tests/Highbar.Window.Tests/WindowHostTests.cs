/*
 * Runs a real window for 12 frames and checks what the host reports about time and allocation.
 * Components added before Run take part in each step, one logging its delta time and the other
 * allocating, and the results are read once Run has returned. Dispose resets the engine, whose
 * runtime is shared state.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Raylib;

namespace Highbar.Window.Tests;

public sealed class WindowHostTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    /// <summary>Notes the world's step each frame.</summary>
    private sealed class StepLog : Component
    {
        /// <summary>
        /// Filled from OnUpdate, so it holds the game's delta times and not the real time frames
        /// took.
        /// </summary>
        public readonly List<float> Steps = new();
        protected override void OnUpdate() => Steps.Add(Time.DeltaTime);
    }

    [WindowTheory]
    [InlineData(0, 1 / 60f)]  // unpaced: as fast as it can, still 1/60 of game time a frame
    [InlineData(30, 1 / 30f)]
    public void A_fixed_step_window_advances_the_game_by_one_frame_of_its_rate_however_long_frames_take(int frameRate, float step)
    {
        var runtime = EngineRuntime.Reset();
        var log = new SceneObject("Log").AddComponent<StepLog>();
        var host = new WindowHost(runtime, new WindowOptions
        {
            Width = 160,
            Height = 160,
            Frames = 12,
            FrameRate = frameRate,
            VSync = false,
            FixedStep = true,
            ShaderFolder = Path.Combine(AppContext.BaseDirectory, "content", "shaders"),
        });
        host.Run();
        Assert.NotEmpty(log.Steps);
        Assert.All(log.Steps, s => Assert.Equal(step, s, 5));
        // Twelve frames come to 0.2 seconds at 1/60 and 0.4 seconds at 1/30.
        Assert.Equal(12 * step, (float)runtime.Clock.GameTime, 3);
    }

    /// <summary>Makes garbage in its frame, so the count told after the frame has something to show.</summary>
    private sealed class Litter : Component
    {
        /// <summary>
        /// Being static, it keeps the newest array reachable, so the allocation has a visible
        /// effect and each frame replaces the last one.
        /// </summary>
        public static object? Kept;
        protected override void OnUpdate() => Kept = new byte[1000];
    }

    [WindowFact]
    public void Every_frame_is_told_to_the_caller_with_its_work_time_and_the_bytes_its_step_allocated()
    {
        var runtime = EngineRuntime.Reset();
        new SceneObject("Litter").AddComponent<Litter>();
        var told = new List<(double Seconds, long Bytes)>();
        var host = new WindowHost(runtime, new WindowOptions
        {
            Width = 160,
            Height = 160,
            Frames = 12,
            FrameRate = 0,
            VSync = false,
            FixedStep = true,
            ShaderFolder = Path.Combine(AppContext.BaseDirectory, "content", "shaders"),
            FrameDone = (seconds, bytes) => told.Add((seconds, bytes)),
        });
        host.Run();
        Assert.Equal(12, told.Count);
        Assert.All(told, f => Assert.True(f.Seconds > 0));
        // The array's 1000 elements alone take 1000 bytes, so its header and anything else the
        // step allocates can only raise the figure.
        Assert.All(told, f => Assert.True(f.Bytes >= 1000, $"{f.Bytes} bytes"));
    }
}
