using System.Numerics;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;
using Highbar.Engine.Tweening;

namespace Highbar.Bench;

/// <summary>
/// One frame with 2,000 running tweens of the kinds the game uses: bobbing and spinning gems,
/// pulsing values, looping squash sequences. Compared with the same frame with no tweens.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int Tweens = 2000;
    private EngineRuntime runtime = null!;
    private float[] values = null!;

    [Params(0, Tweens)]
    public int Running { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        values = new float[Running];
        int made = 0;
        int i = 0;
        while (made < Running)
        {
            var t = new SceneObject("tweened " + i).Transform;
            switch (i % 4)
            {
                case 0: // gem: spin and bob, 2 tweens
                    t.TweenRotateBy(new Vector3(0, 60, 0), 1.5f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Incremental);
                    t.TweenLocalPositionBy(new Vector3(0, 0.1f, 0), 1.5f + (i % 7) * 0.05f).SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.BackAndForth);
                    made += 2;
                    break;
                case 1: // popup scale with an overshooting ease
                    t.TweenLocalScale(1.2f, 0.5f).SetEase(Ease.OutBack).SetLoops(-1, LoopKind.BackAndForth).SetRealTime();
                    made += 1;
                    break;
                case 2: // a float through a setter (fades, fill amounts)
                    int slot = made;
                    Tween.To(() => values[slot], v => values[slot] = v, 1f, 0.8f).SetEase(Ease.InOutQuart).SetLoops(-1, LoopKind.BackAndForth);
                    made += 1;
                    break;
                default: // a looping squash sequence of two tweens
                    Sequence.Create()
                        .Append(t.TweenLocalScaleY(2f, 0.1f).SetEase(Ease.OutSine))
                        .Append(t.TweenLocalScaleY(1f, 0.1f).SetEase(Ease.InSine))
                        .SetLoops(-1);
                    made += 2;
                    break;
            }
            i++;
        }
        for (int f = 0; f < 30; f++) runtime.Step(1.0 / 60.0); // starts, pools and lists settle
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [Benchmark]
    public void Frame() => runtime.Step(1.0 / 60.0);
}

/// <summary>
/// The game's own tween load: a level's gems, each a trigger with a stone and a twinkle under it,
/// spinning and bobbing (two tweens a gem), stepped one frame.
/// </summary>
[MemoryDiagnoser]
public class GemTweenBench
{
    private EngineRuntime runtime = null!;

    [Params(0, 16)]
    public int Gems { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        var level = new SceneObject("level").Transform;
        for (int i = 0; i < Gems; i++)
        {
            var gem = new SceneObject("gem " + i, level).Transform;
            gem.LocalPosition = new Vector3(0f, 2f, 3f * i);
            new SceneObject("stone", gem);
            new SceneObject("twinkle", gem);
            gem.TweenRotateBy(new Vector3(0, 60, 0), 1.5f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Incremental).SetTarget(gem.SceneObject);
            gem.TweenLocalPositionBy(new Vector3(0, 0.1f, 0), 1.5f + (i % 7) * 0.05f).SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.BackAndForth).SetTarget(gem.SceneObject);
        }
        for (int f = 0; f < 30; f++) runtime.Step(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [Benchmark]
    public void Frame() => runtime.Step(1.0 / 60.0);
}
