using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Randomness;

/// <summary>
/// The game's one random stream. Every random draw in the game goes through here, so a run
/// started with the same seed (--seed) plays out the same. An engine reset starts it again
/// from <see cref="DefaultSeed"/>; the executable reseeds it from --seed or from the clock.
/// </summary>
public static class Rng
{
    public const int DefaultSeed = 20240101;

    static Rng() => EngineRuntime.RegisterStaticReset(ResetToDefault);

    public static RandomGenerator Shared { get; } = new(DefaultSeed);

    public static int Seed => Shared.Seed;

    private static void ResetToDefault() => Shared.ReSeed(DefaultSeed);

    public static void ReSeed(int seed) => Shared.ReSeed(seed);

    /// <summary>Reseeds from the clock and returns the seed used.</summary>
    public static int ReSeedFromClock() => Shared.ReSeedFromClock();

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Shared.Value;

    /// <summary>A float between min and max, both included.</summary>
    public static float Range(float min, float max) => Shared.Range(min, max);

    /// <summary>An integer in [min, max): the upper bound is excluded.</summary>
    public static int Range(int min, int max) => Shared.Range(min, max);

    public static Vector2 InsideUnitCircle => Shared.InsideUnitCircle();
    public static Vector3 InsideUnitSphere => Shared.InsideUnitSphere();
    public static Vector3 OnUnitSphere => Shared.OnUnitSphere();
    public static Vector2 OnUnitCircle => Shared.OnUnitCircle();

    public static uint NextUInt() => Shared.NextUInt();
}
