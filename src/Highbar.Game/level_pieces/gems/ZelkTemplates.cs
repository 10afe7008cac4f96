/*
 * Registers the templates behind gem pickups. LevelBuilder places gem points rather than gems: a
 * point's ZelkGenerationHandler takes a pooled Zelk when it starts and parents it to itself. The
 * coin is a separate pickup that does not go through a point.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>The pooled gem (a trigger with a spinning cut stone and a twinkle) and the empty gem point that places one.</summary>
public static class ZelkTemplates
{
    public const string Zelk = "Zelk";
    public const string ZelkPoint = "ZelkPoint";
    public const string Coin = "Coin";
    public const float PickupRadius = 0.5f;
    public static readonly Vector3 StoneSize = new(0.62f, 0.8f, 0.62f);

    public static void Register(TemplateRegistry templates)
    {
        PieceLookTemplates.Add(templates, Zelk, BuildZelk);
        PieceLookTemplates.Add(templates, ZelkPoint, o => o.AddComponent<ZelkGenerationHandler>());
        PieceLookTemplates.Add(templates, Coin, BuildCoin);
    }

    private static void BuildZelk(SceneObject root)
    {
        root.AddComponent<ZelkObject>();
        var pickup = root.AddComponent<SphereCollider>();
        // A trigger reports the touch to ZelkObject.OnTriggerEnter without pushing the character
        // off course.
        pickup.IsTrigger = true;
        pickup.Radius = PickupRadius;
        // StoneSize goes to the stone part alone, so resizing the stone leaves the pickup radius
        // as it is.
        PieceLookTemplates.Part("Stone", LevelMeshes.Gem, LevelMaterials.Zelk, root.Transform, Vector3.Zero, StoneSize);
        LevelEffects.Twinkle(root.Transform);
    }

    private static void BuildCoin(SceneObject root)
    {
        var look = root.AddComponent<Highbar.Engine.Rendering.MeshRenderer>();
        look.Mesh = LevelMeshes.Gem;
        look.Material = LevelMaterials.Zelk;
        var pickup = root.AddComponent<SphereCollider>();
        pickup.IsTrigger = true;
        pickup.Radius = PickupRadius;
        root.AddComponent<CoinBehavior>();
    }
}
