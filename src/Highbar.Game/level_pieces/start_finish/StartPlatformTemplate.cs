using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The start platform piece, placed at the character's start point on its top: ground to run on
/// from 3.5 units behind the start to 4.5 ahead (the run-up ends at the front edge), the look root,
/// and the barrier wall over the front edge that appears once play has begun.
/// </summary>
public static class StartPlatformTemplate
{
    public const string Name = "StartPlatform";
    public const float Back = -3.5f;
    public const float Front = 4.5f;
    public const float BarrierHeight = 30f;
    public const float BarrierThickness = 0.4f;

    public static void Register(TemplateRegistry templates) => PieceLookTemplates.Add(templates, Name, Build);

    private static void Build(SceneObject root)
    {
        var platform = root.AddComponent<StartPlatformHandler>();
        platform.StartPoint = new SceneObject("StartPoint", root.Transform).Transform;
        platform.visualRoot = new SceneObject("Visual", root.Transform).Transform;

        var ground = new SceneObject("Ground", root.Transform);
        var solid = ground.AddComponent<BoxCollider>();
        solid.Size = new Vector3(PieceLookTemplates.PlatformWidth, PieceLookTemplates.GroundDepth, Front - Back);
        solid.Center = new Vector3(0f, -PieceLookTemplates.GroundDepth / 2, (Front + Back) / 2);

        var barrier = new SceneObject("LevelStartBarrier", root.Transform);
        barrier.Transform.LocalPosition = new Vector3(0f, 0f, Front + BarrierThickness / 2);
        barrier.AddComponent<LevelStartBarrierHandler>();
        var wall = barrier.AddComponent<BoxCollider>();
        wall.Size = new Vector3(PieceLookTemplates.PlatformWidth, BarrierHeight, BarrierThickness);
        wall.Center = new Vector3(0f, BarrierHeight / 2 + 0.5f, 0f);
    }
}
