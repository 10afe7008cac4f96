using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// The finish pool piece, placed at the water's surface over the middle of its near rim: a basin
/// of water between two rims, the trigger under the surface that completes the level on the first
/// splash, the finish area and a spot over the water for the helping hand.
/// </summary>
public static class FinishPoolTemplate
{
    public const string Name = "FinishPool";
    public const float Length = 12f;
    public const float Depth = 3f;
    public const float RimHeight = 0.6f;
    public const float RimThickness = 0.8f;

    public static void Register(TemplateRegistry templates) => PieceLookTemplates.Add(templates, Name, Build);

    private static void Build(SceneObject root)
    {
        var platform = root.AddComponent<FinishPlatformHandler>();
        var finish = new SceneObject("FinishPoint", root.Transform);
        finish.Transform.LocalPosition = new Vector3(0f, 0f, Length / 2);
        platform.FinishPoint = finish.Transform;

        float width = PieceLookTemplates.PlatformWidth + 3f;
        var water = new SceneObject("Water", root.Transform);
        water.Transform.LocalPosition = new Vector3(0f, 0f, Length / 2);
        var surface = water.AddComponent<WaterSurface>();
        surface.Material = LevelMaterials.Water;
        surface.CellSize = 0.75f;
        surface.GridSizeX = (int)MathF.Ceiling(width / surface.CellSize);
        surface.GridSizeZ = (int)MathF.Ceiling(Length / surface.CellSize);

        // Rims at both ends and a basin floor below: the pool sits on its own block.
        Rim(root.Transform, -RimThickness / 2, width);
        Rim(root.Transform, Length + RimThickness / 2, width);
        PieceLookTemplates.Part("Basin", LevelMeshes.Box, LevelMaterials.Stage, root.Transform,
            new Vector3(0f, -Depth - PieceLookTemplates.PlatformDepth / 2, Length / 2), new Vector3(width, PieceLookTemplates.PlatformDepth, Length + RimThickness * 2));
        FinishParts.Ground(root.Transform, -RimThickness, 0f);
        var far = FinishParts.Ground(root.Transform, Length, Length + RimThickness);
        far.SceneObject.Name = "FarGround";

        var splash = new SceneObject("Splash", root.Transform);
        var pool = splash.AddComponent<FinishPoolHandler>();
        var trigger = splash.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(width, Depth, Length);
        trigger.Center = new Vector3(0f, -Depth / 2 - 0.3f, Length / 2);
        pool.confetti = LevelEffects.Confetti(splash.Transform, new Vector3(0f, 0.2f, Length + 1f), 48);

        var floor = new SceneObject("PoolFloor", root.Transform);
        var solid = floor.AddComponent<BoxCollider>();
        solid.Size = new Vector3(width, 1f, Length);
        solid.Center = new Vector3(0f, -Depth - 0.5f, Length / 2);

        FinishParts.Area(root.Transform, -4f, Length);
        FinishParts.AimSpot(root.Transform, new Vector3(0f, 0.5f, Length / 2));
    }

    private static void Rim(Transform parent, float z, float width) =>
        PieceLookTemplates.Part("Rim", LevelMeshes.TopBox, LevelMaterials.Main, parent,
            new Vector3(0f, RimHeight / 2 - PieceLookTemplates.PlatformDepth / 2, z), new Vector3(width, PieceLookTemplates.PlatformDepth + RimHeight, RimThickness));
}
