using BenchmarkDotNet.Attributes;
using Highbar.Engine.Core;
using ZelkGames;
using ZelkGames.Framework;

namespace Highbar.Bench;

/// <summary>
/// Taking gems from the pool and giving them back, as a level does when gems are collected
/// and splats land: one request and one return with 60 gems in the pool and half of them
/// in use, so the request walks past busy copies first. Then one haptic request.
/// </summary>
[MemoryDiagnoser]
public class PoolingBench
{
    public sealed class BenchGem : PoolableObject
    {
        public int Uses;
        public override void Init() => Uses++;
        public override void CleanUp() { }
    }

    private EngineRuntime runtime = null!;
    private ObjectPooler pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        var template = new Template("Gem", o => o.AddComponent<BenchGem>());
        pool = new SceneObject("Pool").AddComponent<ObjectPooler>();
        pool.ItemsToPool.Add(ObjectPoolItem.Of<BenchGem>(template, 60));
        runtime.Step(1.0 / 60.0);
        for (int i = 0; i < 30; i++) pool.GetPooledObject<BenchGem>();
        for (int i = 0; i < 30; i++) runtime.Step(1.0 / 60.0);
        // Every copy has been woken once, as in play.
        var spare = new List<BenchGem>();
        for (int i = 0; i < 30; i++) spare.Add(pool.GetPooledObject<BenchGem>()!);
        foreach (var g in spare) g.Deactivate();
    }

    [Benchmark]
    public int TakeAndGiveBack()
    {
        var gem = pool.GetPooledObject<BenchGem>()!;
        gem.Deactivate();
        return gem.Uses;
    }

    [Benchmark]
    public void HapticRequest() => ZelkHapticManager.Haptic(HapticTypes.LightImpact);
}
