using System.Numerics;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Randomness;
using ZelkGames;
using ZelkGames.Framework;
using PhysicsApi = Highbar.Engine.Physics.Physics;

namespace Highbar.Bench;

/// <summary>
/// The helping hand's search at a release: the bar-search query (100 slots, 17 units) around the
/// character, then every aim target's corrected launch with its speed check and obstacle flight,
/// ranked as the character ranks them. 20 bars lie within reach and two blocks hang among them.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HelpingHandBench
{
    private const float SearchRadius = 17f;
    private readonly Collider[] overlapResults = new Collider[100];
    private EngineRuntime runtime = null!;
    private Vector3 centerOfMass;
    private Vector3 velocity;
    private int found;

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        ZelkFramework.RemoteConfig.IsGeneratingZelk = false;
        // The game scene's managers that the aim tolerance reads, at a mid-game level.
        using (runtime.Construct())
        {
            new SceneObject("settings").AddComponent<SettingsManager>();
            new SceneObject("hub").AddComponent<EventDelegateManager>();
            new SceneObject("store").AddComponent<UserDataManager>();
            new SceneObject("game").AddComponent<GameManager>();
        }
        UserDataManager.Instance!.CurrentLevel = 12;
        LevelLayers.Define();
        var templates = runtime.Templates;
        LevelPieceTemplates.Register(templates);
        var bar = templates.Get(RegularBarTemplate.Name);
        // Bars within 17 units ahead, behind, above and below: a dense patch of course.
        for (int i = 0; i < 20; i++)
        {
            float z = -6f + (i % 10) * 2.4f;
            float y = 7f + (i / 10) * 4f + (i % 3) * 0.6f;
            bar.Instantiate(null, new Vector3(1f, y, z));
        }
        var block = templates.Get(ObstacleTemplate.Name);
        ObstacleTemplate.Resize(block.Instantiate(null, new Vector3(1f, 14.5f, 4f)), new Vector3(3f, 1.5f, 1.5f));
        ObstacleTemplate.Resize(block.Instantiate(null, new Vector3(1f, 3.5f, 12f)), new Vector3(3f, 1.5f, 1.5f));
        for (int i = 0; i < 10; i++) runtime.Step(1 / 60.0);
        centerOfMass = new Vector3(1f, 8.5f, 2f);
        velocity = new Vector3(0f, 6f, 9f);
        if (Search() == 0) throw new InvalidOperationException("the search found nothing to aim at");
        if (found != 20) throw new InvalidOperationException($"the search saw {found} targets, not 20");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    /// <summary>Returns how many targets passed; the best launch is kept as the character keeps it.</summary>
    [Benchmark]
    public int Search()
    {
        found = PhysicsApi.OverlapSphere(centerOfMass, SearchRadius, overlapResults, LevelLayers.BarBaseMask);
        float bestKey = float.MaxValue;
        int passed = 0;
        for (int i = 0; i < found; i++)
        {
            var target = overlapResults[i].GetComponent<AimableTarget>();
            if (target is null || target.VelocityToReach(velocity, centerOfMass) is not { } r) continue;
            passed++;
            float distance = MathF.Max(Vector3.DistanceSquared(centerOfMass, r.TargetPosition), 49f);
            float key = Vector3.DistanceSquared(velocity, r.NewVelocity) * distance * distance;
            if (key < bestKey) bestKey = key;
        }
        return passed;
    }
}

/// <summary>
/// Building a level scene from its file and running its first frame, when every piece sets itself
/// up (looks from the theme, gems and boxes from the pool), for the largest shipped levels.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelBuildBench
{
    private EngineRuntime runtime = null!;
    private Scene? built;

    [Params("level_20", "bonus_03", "bonus_04")]
    public string Level { get; set; } = "level_20";

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        runtime.UseContent(FindContent());
        ZelkFramework.RemoteConfig.IsGeneratingZelk = true;
        // The game scene's pool, made and filled before any level, as the game has it.
        var pool = LevelPiecePool.Create();
        runtime.Scenes.MoveToPersistent(pool.SceneObject);
        runtime.Step(1 / 60.0);
        LevelScenes.RegisterAll(runtime.Scenes, runtime.Content);
        for (int i = 0; i < 3; i++)
        {
            Build();
            Unload();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [IterationCleanup]
    public void Unload()
    {
        if (built is null) return;
        ObjectPooler.CallAllPooledObjects(true);
        runtime.Scenes.UnloadAsync(built);
        runtime.Step(1 / 60.0);
        runtime.Step(1 / 60.0);
        built = null;
    }

    [Benchmark]
    public void Build()
    {
        Rng.ReSeed(3); // the same finish stack every time
        built = runtime.Scenes.Load(Level, LoadSceneMode.Additive);
        runtime.Step(1 / 60.0);
    }

    private static ContentLibrary FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "levels/level_01.json"))) return new ContentLibrary(candidate);
        }
        throw new DirectoryNotFoundException("content folder not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// The game scene's pool of level-piece copies (80 gems, 140 boxes) made when a game scene starts,
/// which every retry pays again.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelPoolBench
{
    private EngineRuntime runtime = null!;
    private ObjectPooler? pool;

    [GlobalSetup]
    public void Setup()
    {
        runtime = EngineRuntime.Reset();
        LevelPieceTemplates.Register(runtime.Templates);
        for (int i = 0; i < 3; i++)
        {
            Create();
            Destroy();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [IterationCleanup]
    public void Destroy()
    {
        if (pool is null) return;
        EngineObject.Destroy(pool.SceneObject);
        runtime.Step(1 / 60.0);
        pool = null;
    }

    [Benchmark]
    public void Create()
    {
        pool = LevelPiecePool.Create();
        runtime.Step(1 / 60.0);
    }
}
