using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;
using ZelkGames;

namespace Highbar.Bench;

/// <summary>
/// The game scene's managers: one frame of steady play with the near-death slow motion
/// following the character's height (the game spine's only per-frame work), and a whole
/// retry, from the reload call to the fresh game manager, with the loading fade cut to zero.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameSpineBench
{
    private const double FrameTime = 1.0 / 60.0;
    private EngineRuntime runtime = null!;
    private float height = 2f;

    [GlobalSetup(Target = nameof(SlowMotionFrame))]
    public void SetupSlowMotion()
    {
        runtime = EngineRuntime.Reset();
        var manager = LoadGameScene();
        manager.CharacterHeight = () => height;
        manager.PlayerTouchedNearDeath();
        for (int i = 0; i < 60; i++) runtime.Step(FrameTime);
    }

    [Benchmark]
    public void SlowMotionFrame()
    {
        height = height > 1f ? height - 0.001f : 2f;
        runtime.Step(FrameTime);
    }

    [GlobalSetup(Target = nameof(Retry))]
    public void SetupRetry()
    {
        runtime = EngineRuntime.Reset();
        LoadGameScene();
        for (int i = 0; i < 60; i++) runtime.Step(FrameTime);
    }

    /// <summary>Reload to the new manager's first frame; the game's own fade time is not counted.</summary>
    [Benchmark]
    public void Retry()
    {
        var old = GameManager.Instance!;
        old.uiHandler![UIHandlerType.Loading]!.GetComponent<UIFadeCanvasGroupFade>()!.fadeTime = 0f;
        old.ReloadLevel();
        while (ReferenceEquals(GameManager.Instance, old)) runtime.Step(FrameTime);
        runtime.Step(FrameTime);
    }

    private GameManager LoadGameScene()
    {
        GameSceneBuilder.Register(runtime);
        runtime.Scenes.Load(GameSceneBuilder.SceneName, LoadSceneMode.Additive);
        runtime.Step(FrameTime);
        return GameManager.Instance!;
    }
}
