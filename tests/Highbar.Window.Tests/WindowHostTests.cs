using Highbar.Engine.Core;
using Highbar.Engine.Raylib;

namespace Highbar.Window.Tests;

public sealed class WindowHostTests : IDisposable
{
    public void Dispose() => EngineRuntime.Reset();

    /// <summary>Notes the world's step each frame.</summary>
    private sealed class StepLog : Component
    {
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
        Assert.Equal(12 * step, (float)runtime.Clock.GameTime, 3);
    }
}
