using System.Collections;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>A pooled splash: played where something fell into the water, back in the pool 3 s later.</summary>
public sealed class WaterSplashHandler : PoolableObject
{
    /// <summary>Seconds of game time a splash stays out of the pool, however long its drops fly.</summary>
    public const float Lifetime = 3f;

    /// <summary>Takes a splash from the pool and plays it at <paramref name="pos"/>; nothing when the pool has none.</summary>
    public static WaterSplashHandler? SplashAt(Vector3 pos)
    {
        var pool = ObjectPooler.Instance;
        var splash = pool != null ? pool.GetPooledObject<WaterSplashHandler>() : null;
        if (splash == null) return null;
        splash.Transform.Position = pos;
        if (splash.particleSystem is { } effect) effect.Play(withChildren: true);
        splash.StartRoutine(splash.CleanUpAfterLifetime());
        return splash;
    }

    private IEnumerator CleanUpAfterLifetime()
    {
        yield return new WaitForSeconds(Lifetime);
        Deactivate();
    }

    public override void Init() { }

    public override void CleanUp()
    {
        if (particleSystem is { } effect) effect.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        StopAllRoutines();
    }
}
