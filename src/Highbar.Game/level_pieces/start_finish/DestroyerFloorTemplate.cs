using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The destroyer floor piece: a wide trigger slab far below the course. It rides on a kinematic
/// body so that it also meets objects without bodies of their own (gems, dropped bars).
/// </summary>
public static class DestroyerFloorTemplate
{
    public const string Name = "DestroyerFloor";
    public const float Thickness = 2f;
    public const float Width = 30f;

    public static void Register(TemplateRegistry templates) => PieceLookTemplates.Add(templates, Name, Build);

    private static void Build(SceneObject root)
    {
        root.AddComponent<DestroyerFloorHandler>();
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var slab = root.AddComponent<BoxCollider>();
        slab.IsTrigger = true;
        slab.Size = new Vector3(Width, Thickness, 1f);
    }

    /// <summary>Stretches the floor along the course, from <paramref name="fromZ"/> to <paramref name="toZ"/>.</summary>
    public static void Span(SceneObject floor, float fromZ, float toZ)
    {
        var slab = floor.GetComponent<BoxCollider>();
        if (slab is null) return;
        slab.Size = new Vector3(Width, Thickness, MathF.Max(1f, toZ - fromZ));
        slab.Center = new Vector3(0f, 0f, (fromZ + toZ) / 2 - floor.Transform.Position.Z);
    }
}
