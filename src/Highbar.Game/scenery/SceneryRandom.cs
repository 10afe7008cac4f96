using Highbar.Engine.Core;
using Highbar.Engine.Randomness;

namespace ZelkGames;

/// <summary>
/// The random numbers of decoration (heights of scenery, which building comes next, which variant
/// of a tree): a stream of its own, so dressing a level never shifts the game's shared stream that
/// the helping hand and the built-in player draw from. Seeded from the shared stream's seed.
/// </summary>
public static class SceneryRandom
{
    private static RandomGenerator? stream;

    static SceneryRandom() => EngineRuntime.RegisterStaticReset(() => stream = null);

    public static RandomGenerator Stream => stream ??= new RandomGenerator(unchecked(Rng.Seed * 31 + 7));

    /// <summary>A uniform value in [min, max].</summary>
    public static float Range(float min, float max) => Stream.Range(min, max);

    /// <summary>A uniform index in [0, count).</summary>
    public static int Index(int count) => Stream.Range(0, count);

    /// <summary>A uniformly picked element, or default for an empty list.</summary>
    public static T? Pick<T>(IList<T> list) => list.Count == 0 ? default : list[Index(list.Count)];
}
