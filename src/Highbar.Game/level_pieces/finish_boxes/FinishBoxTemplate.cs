/*
 * Supplies the template from which LevelPiecePool makes its box copies; Build gives one root the
 * FinishBox type the pool is keyed by, along with its body, collider and look.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>The pooled finish box: a light unit box tagged "Box"; the layout scales it to 0.4 × 0.5 × 0.5.</summary>
public static class FinishBoxTemplate
{
    public const string Name = "FinishBox";
    public const float Mass = 0.25f;

    public static void Register(TemplateRegistry templates) => PieceLookTemplates.Add(templates, Name, Build);

    private static void Build(SceneObject root)
    {
        root.Tag = LevelLayers.BoxTag;
        root.AddComponent<FinishBox>();
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        // Kinematic from the outset, so gravity and contacts leave a box in place until this flag
        // is cleared.
        body.IsKinematic = true;
        var collider = root.AddComponent<BoxCollider>();
        collider.Friction = 0.7f;
        var look = root.AddComponent<MeshRenderer>();
        look.Mesh = LevelMeshes.TopBox;
        look.Material = LevelMaterials.Box;
    }
}
