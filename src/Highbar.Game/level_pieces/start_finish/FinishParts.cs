using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>The parts every finish shares: solid ground, the finish area over it, and a spot the helping hand can aim at.</summary>
internal static class FinishParts
{
    public const float AreaHeight = 24f;

    /// <summary>Solid ground under the top at the origin, from <paramref name="back"/> to <paramref name="front"/> along z.</summary>
    public static BoxCollider Ground(Transform parent, float back, float front)
    {
        var ground = new SceneObject("Ground", parent);
        var solid = ground.AddComponent<BoxCollider>();
        solid.Size = new Vector3(PieceLookTemplates.PlatformWidth, PieceLookTemplates.GroundDepth, front - back);
        solid.Center = new Vector3(0f, -PieceLookTemplates.GroundDepth / 2, (front + back) / 2);
        return solid;
    }

    /// <summary>The finish area: the air over the finish, from <paramref name="back"/> to <paramref name="front"/>.</summary>
    public static FinishAreaHandler Area(Transform parent, float back, float front)
    {
        var area = new SceneObject("FinishArea", parent);
        var handler = area.AddComponent<FinishAreaHandler>();
        var trigger = area.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(PieceLookTemplates.PlatformWidth + 2f, AreaHeight, front - back);
        trigger.Center = new Vector3(0f, AreaHeight / 2 - 2f, (front + back) / 2);
        return handler;
    }

    /// <summary>An aim target (base form) on "BarBase" whose aim point is <paramref name="local"/>.</summary>
    public static AimableTarget AimSpot(Transform parent, Vector3 local)
    {
        var spot = new SceneObject("AimSpot", parent) { Layer = LevelLayers.BarBase };
        spot.Transform.LocalPosition = local;
        var target = spot.AddComponent<AimableTarget>();
        var collider = spot.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = 0.5f;
        target.aimTarget = spot.Transform;
        return target;
    }
}
