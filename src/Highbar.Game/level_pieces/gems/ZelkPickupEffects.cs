using System.Numerics;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// Where a collected gem asks for its particle burst. The effects system sets <see cref="Spawner"/>;
/// until one does, a pickup shows no burst.
/// </summary>
public static class ZelkPickupEffects
{
    static ZelkPickupEffects() => EngineRuntime.RegisterStaticReset(() => Spawner = null);

    /// <summary>Spawns the gem burst at a world position.</summary>
    public static Action<Vector3>? Spawner { get; set; }

    public static void SpawnZelkParticle(Vector3 position) => Spawner?.Invoke(position);
}
