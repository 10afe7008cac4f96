using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The finish pole piece, placed at the pole's foot on top of a short finish platform: the pole (an
/// aim target on "BarBase"), the trigger around it that starts the slide, the trigger at its foot
/// that completes the level, and the finish area.
/// </summary>
public static class FinishPoleTemplate
{
    public const string Name = "FinishPole";
    /// <summary>The platform under the pole runs from this far before it to this far after it.</summary>
    public const float PlatformBack = -3f;
    public const float PlatformFront = PlatformBack + FinishPlatformTemplate.LookLength;
    public const float CatchWidth = 1.6f;
    public const float FootHeight = 2.5f;

    public static void Register(TemplateRegistry templates) => PieceLookTemplates.Add(templates, Name, Build);

    private static void Build(SceneObject root)
    {
        LevelLayers.Define();
        var platform = root.AddComponent<FinishPlatformHandler>();
        var visual = new SceneObject("Visual", root.Transform);
        visual.Transform.LocalPosition = new Vector3(0f, 0f, PlatformBack);
        platform.visualRoot = visual.Transform;
        platform.FinishPoint = new SceneObject("FinishPoint", root.Transform).Transform;
        FinishParts.Ground(root.Transform, PlatformBack, PlatformFront);

        var poleObject = new SceneObject("Pole", root.Transform) { Layer = LevelLayers.BarBase };
        var pole = poleObject.AddComponent<FinishPoleHandler>();
        var collider = poleObject.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        pole.boxCollider = collider;
        pole.poleCylinder = PieceLookTemplates.Part("Cylinder", LevelMeshes.StripedPole, LevelMaterials.Bar, poleObject.Transform, Vector3.Zero, Vector3.One).Transform;
        PieceLookTemplates.Part("Base", LevelMeshes.Cylinder, LevelMaterials.Main, poleObject.Transform, new Vector3(0f, 0.15f, 0f), new Vector3(1.1f, 0.3f, 1.1f));
        pole.polePointsRoot = new SceneObject("PolePoints", poleObject.Transform).Transform;
        pole.zelkRoot = new SceneObject("Zelks", poleObject.Transform).Transform;

        var catchZone = new SceneObject("PoleCatch", poleObject.Transform);
        catchZone.AddComponent<GameFinishHandler>();
        catchZone.AddComponent<BoxCollider>().IsTrigger = true;

        var foot = new SceneObject("PoleFoot", root.Transform);
        var finish = foot.AddComponent<FinishHandler>();
        var footTrigger = foot.AddComponent<BoxCollider>();
        footTrigger.IsTrigger = true;
        footTrigger.Size = new Vector3(PieceLookTemplates.PlatformWidth, FootHeight, CatchWidth + 1f);
        footTrigger.Center = new Vector3(0f, FootHeight / 2, 0f);
        finish.finishConfetti = LevelEffects.Confetti(foot.Transform, new Vector3(0f, 0.5f, 1.5f), 48);

        // The area begins at the pole: the camera holds once the character is there, not on the way.
        FinishParts.Area(root.Transform, -CatchWidth, PlatformFront);
    }

    /// <summary>Lays the pole out for its settings: points, gems, cylinder and the catch zone along its height.</summary>
    public static void Layout(FinishPoleHandler pole)
    {
        pole.UpdatePolePositions();
        pole.RefreshPolePoints();
        pole.UpdatePolePositions();
        var catchZone = pole.Transform.Find("PoleCatch")?.SceneObject.GetComponent<BoxCollider>();
        if (catchZone is null) return;
        float bottom = FootHeight;
        catchZone.Size = new Vector3(PieceLookTemplates.PlatformWidth, MathF.Max(0.5f, pole.poleHeight - bottom), CatchWidth);
        catchZone.Center = new Vector3(0f, (pole.poleHeight + bottom) / 2, 0f);
    }
}
