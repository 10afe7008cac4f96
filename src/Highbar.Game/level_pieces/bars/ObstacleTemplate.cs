using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// A solid block on the "Obstacle" layer hanging in the course: flights predicted to pass within a
/// unit of it are not offered by the helping hand. The level file sets its size.
/// </summary>
public static class ObstacleTemplate
{
    public const string Name = "Obstacle";

    public static void Register(TemplateRegistry templates) => PieceLookTemplates.Add(templates, Name, Build);

    private static void Build(SceneObject root)
    {
        LevelLayers.Define();
        root.Layer = LevelLayers.Obstacle;
        root.AddComponent<BoxCollider>();
        PieceLookTemplates.Part("Block", LevelMeshes.TopBox, LevelMaterials.Obstacle, root.Transform, Vector3.Zero, Vector3.One);
    }

    /// <summary>Sizes the block: <paramref name="size"/> along (x, y, z).</summary>
    public static void Resize(SceneObject obstacle, Vector3 size)
    {
        if (obstacle.GetComponent<BoxCollider>() is { } solid) solid.Size = size;
        var look = obstacle.Transform.Find("Block");
        if (look is not null) look.LocalScale = size;
    }
}
