using System.Numerics;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using ZelkGames;
using ZelkGames.Framework;

namespace Highbar.Bench;

/// <summary>
/// The scenery in steady play: one frame of the second level dressed by a theme (its floor and
/// background built, the camera's play view following a point that moves along the course), for
/// the neon night (a wall of cubes rippling every frame), the seaside (water, palms) and the city
/// (rooftops, skyline); and building a theme's level dressing: floor and background for a level.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SceneryBench
{
    private const double FrameTime = 1.0 / 60.0;
    private EngineRuntime runtime = null!;
    private Transform follow = null!;
    private float z;

    [Params("neon_night", "seaside", "city_dusk")]
    public string Theme { get; set; } = "neon_night";

    [GlobalSetup(Target = nameof(DressedFrame))]
    public void SetupFrame()
    {
        runtime = EngineRuntime.Reset();
        runtime.UseContent(FindContent());
        ZelkFramework.RemoteConfig.IsGeneratingZelk = true;
        using (runtime.Construct())
        {
            new SceneObject("hub").AddComponent<EventDelegateManager>();
            new SceneObject("settings").AddComponent<SettingsManager>();
            var pool = new SceneObject("pool").AddComponent<ObjectPooler>();
            LevelPiecePool.AddTo(pool, runtime.Templates);
            var scenery = new GameScenery(runtime.Content);
            scenery.AddPoolItems(pool);
            scenery.Build();
            scenery.ThemeManager!.themeSetups = [new ThemeSetup { Themes = [ThemeLibrary.Themes[Theme]] }];
        }
        LevelScenes.RegisterAll(runtime.Scenes, runtime.Content);
        runtime.Scenes.Load("level_02", LoadSceneMode.Additive);
        for (int i = 0; i < 5; i++) runtime.Step(FrameTime);
        follow = new SceneObject("follow").Transform;
        follow.Position = new Vector3(1f, 9f, 10f);
        Component.FindFirst<CameraFollowTargets>()!.SetFollowTarget(follow);
        EventDelegateManager.Instance!.RaiseCharacterInitialJump();
        for (int i = 0; i < 120; i++) runtime.Step(FrameTime);
    }

    [Benchmark]
    public void DressedFrame()
    {
        z = z > 30f ? 0f : z + 0.1f;
        follow.Position = new Vector3(1f, 9f, 10f + z);
        runtime.Step(FrameTime);
    }

    /// <summary>The repository's content folder, found upward from the benchmark's own folder.</summary>
    private static ContentLibrary FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ThemeSetsFile.ContentPath))) return new ContentLibrary(candidate);
        }
        throw new InvalidOperationException("content folder not found above " + AppContext.BaseDirectory);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();
}
