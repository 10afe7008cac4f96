using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The finish platform piece, placed at the middle of its front edge on its top: ground, the look
/// root, the landing trigger (<see cref="GameFinishHandler"/> as a platform), the finish area over
/// it, a landing spot for the helping hand, and the box stack near its far end.
/// </summary>
public static class FinishPlatformTemplate
{
    public const string Name = "FinishPlatform";
    public const float LookLength = 14f;
    public static readonly Vector3 LandingPoint = new(0f, 1.2f, 3.5f);
    public static readonly Vector3 BoxesPoint = new(0f, 0f, 8f);

    public static void Register(TemplateRegistry templates) => PieceLookTemplates.Add(templates, Name, Build);

    private static void Build(SceneObject root)
    {
        var platform = root.AddComponent<FinishPlatformHandler>();
        platform.visualRoot = new SceneObject("Visual", root.Transform).Transform;
        var finish = new SceneObject("FinishPoint", root.Transform);
        finish.Transform.LocalPosition = new Vector3(0f, 0f, LandingPoint.Z);
        platform.FinishPoint = finish.Transform;

        FinishParts.Ground(root.Transform, 0f, LookLength);

        var landing = new SceneObject("Landing", root.Transform);
        landing.AddComponent<GameFinishHandler>().isPlatform = true;
        var trigger = landing.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(PieceLookTemplates.PlatformWidth + 1f, 1.6f, LookLength);
        trigger.Center = new Vector3(0f, 0.8f, LookLength / 2);

        FinishParts.Area(root.Transform, -3f, LookLength);
        FinishParts.AimSpot(root.Transform, LandingPoint);

        var boxes = new SceneObject("FinishBoxes", root.Transform);
        boxes.Transform.LocalPosition = BoxesPoint;
        boxes.AddComponent<FinishBoxesHandler>();
    }
}
