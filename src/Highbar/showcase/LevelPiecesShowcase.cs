using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using ZelkGames;
using ZelkGames.Framework;

namespace Highbar.Showcase;

/// <summary>The level pieces: each one alone on a shelf of the course, and a whole level built from its file.</summary>
internal static class LevelPiecesShowcase
{
    /// <summary>Every piece side by side along the course, seen from the side.</summary>
    public static void BuildPieces()
    {
        Prepare();
        ShowcaseKit.Lighting(fogStart: 45, fogEnd: 160);
        ShowcaseKit.Camera(new Vector3(26f, 15f, -8f), new Vector3(1f, 6f, 19f), fov: 45);
        Ground(-10f, 70f);
        var templates = EngineRuntime.Current.Templates;
        LevelPieceTemplates.Register(templates);
        LevelPiecePool.Ensure();

        templates.Get(StartPlatformTemplate.Name).Instantiate(null, new Vector3(1f, 4f, -4f));
        var still = templates.Get(RegularBarTemplate.Name).Instantiate(null, new Vector3(1f, 9f, 5f));
        var held = templates.Get(RegularBarTemplate.Name).Instantiate(null, new Vector3(1f, 9f, 10f));
        held.AddComponent<HeldBarDemo>().bar = held.GetComponent<RegularBar>();
        for (int i = 0; i < 4; i++)
            templates.Get(ZelkTemplates.ZelkPoint).Instantiate(null, new Vector3(1f, 6f + 0.1f * i, 3.5f + i * 1.2f));
        var obstacle = templates.Get(ObstacleTemplate.Name).Instantiate(null, new Vector3(1f, 12.5f, 14.5f));
        ObstacleTemplate.Resize(obstacle, new Vector3(3f, 1.2f, 1.2f));
        var pole = templates.Get(FinishPoleTemplate.Name).Instantiate(null, new Vector3(1f, 2f, 18f));
        var poleHandler = pole.GetComponentInChildren<FinishPoleHandler>()!;
        poleHandler.poleHeight = 9f;
        poleHandler.polePointCount = 4;
        poleHandler.polePointBottomOffset = 3f;
        FinishPoleTemplate.Layout(poleHandler);
        templates.Get(FinishPlatformTemplate.Name).Instantiate(null, new Vector3(1f, 2f, 34f));
        templates.Get(FinishPoolTemplate.Name).Instantiate(null, new Vector3(1f, 1f, 52f));
        // A stack of each other pattern on the floor beside the course.
        string[] patterns = [BoxPatterns.Pyramid, BoxPatterns.Tower, BoxPatterns.Cylinder];
        for (int i = 0; i < patterns.Length; i++)
        {
            var stack = templates.Get(BoxStackTemplate.Name).Instantiate(null, new Vector3(-6f, 0f, 20f + i * 9f)).GetComponent<BoxStackHandler>()!;
            stack.pattern = patterns[i];
        }
        _ = still;
    }

    /// <summary>The first level as its file builds it, with the camera drifting along the course.</summary>
    public static void BuildLevel()
    {
        Prepare();
        ShowcaseKit.Lighting(fogStart: 40, fogEnd: 150);
        var camera = ShowcaseKit.Camera(new Vector3(24f, 14f, -6f), new Vector3(1f, 7f, 18f), fov: 45);
        Ground(-20f, 70f);
        var content = EngineRuntime.Current.Content;
        var scenes = EngineRuntime.Current.Scenes;
        LevelScenes.RegisterAll(scenes, content);
        scenes.Load("level_01", LoadSceneMode.Additive);
        camera.SceneObject.AddComponent<Sway>().Offset = new Vector3(0f, 0f, 3f);
    }

    /// <summary>Gems show as the shipped configuration has them, and the pool is the level's own.</summary>
    private static void Prepare() => ZelkFramework.RemoteConfig.IsGeneratingZelk = true;

    /// <summary>A plain floor for the pieces to stand over; the scenery brings the real one.</summary>
    private static void Ground(float fromZ, float toZ)
    {
        var floor = ShowcaseKit.Lit("Floor", Color.FromHex("#DCD5EA"), Color.FromHex("#C4BBDB"));
        ShowcaseKit.Shape("Floor", LevelMeshes.TopBox, floor, new Vector3(-10f, -0.5f, (fromZ + toZ) / 2), new Vector3(60f, 1f, toZ - fromZ + 60f));
    }

    /// <summary>Shows a grip's held look: the bar bends toward a body swinging round it.</summary>
    private sealed class HeldBarDemo : Component
    {
        public RegularBar? bar;
        private bool held;

        protected override void OnUpdate()
        {
            var grip = bar?.bar;
            if (grip is null || grip.VisualObject is null) return;
            if (!held)
            {
                grip.VisualObject.SetSkinnedBar(true);
                held = true;
            }
            grip.UpdateBarAngle(270f + 50f * MathF.Sin(Time.GameTime * 2.2f));
        }
    }
}
