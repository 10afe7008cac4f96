using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// The game's own looks for the pieces a theme dresses: the bar frame, the grip, the start platform
/// and the finish platform. Bright shared materials, low-poly shapes, masked tops for the accents.
/// </summary>
public static class PieceLookTemplates
{
    public const string RegularBarVisual = "RegularBarVisual";
    public const string StationaryBarVisual = "StationaryBarVisual";
    public const string StartPlatformVisual = "StartPlatformVisual";
    public const string EndPlatformVisual = "EndPlatformVisual";

    /// <summary>Half the grip's length along x.</summary>
    public const float GripHalfLength = 1.2f;
    public const float GripThickness = 0.2f;
    /// <summary>How far the frame's uprights reach down (into the floor and the fog).</summary>
    public const float UprightLength = 40f;
    /// <summary>Platform looks are this wide across the course, and this deep below their top.</summary>
    public const float PlatformWidth = 3.2f;
    public const float PlatformDepth = 40f;
    /// <summary>How deep the solid ground under a platform top reaches: well clear of the destroyer floor far below.</summary>
    public const float GroundDepth = 4f;

    public static void Register(TemplateRegistry templates)
    {
        Add(templates, RegularBarVisual, BuildBarFrame);
        Add(templates, StationaryBarVisual, BuildGrip);
        Add(templates, StartPlatformVisual, o => BuildPlatform(o, StartPlatformTemplate.Back, StartPlatformTemplate.Front));
        Add(templates, EndPlatformVisual, BuildEndPlatform);
    }

    internal static void Add(TemplateRegistry templates, string name, Action<SceneObject> build)
    {
        if (!templates.Contains(name)) templates.Register(name, build);
    }

    /// <summary>Two uprights with ball joints at the grip's ends.</summary>
    private static void BuildBarFrame(SceneObject root)
    {
        root.AddComponent<RegularBarVisualHandler>();
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (GripHalfLength + 0.12f);
            Part("Upright", LevelMeshes.Cylinder, LevelMaterials.Main, root.Transform, new Vector3(x, -UprightLength / 2 - 0.1f, 0f), new Vector3(0.24f, UprightLength, 0.24f));
            Part("Joint", LevelMeshes.Sphere, LevelMaterials.Main, root.Transform, new Vector3(x, 0f, 0f), new Vector3(0.38f));
            Part("Collar", LevelMeshes.Cylinder, LevelMaterials.Stage, root.Transform, new Vector3(x, -0.5f, 0f), new Vector3(0.3f, 0.36f, 0.3f));
        }
    }

    /// <summary>The grip: a rigid rod while free, a rod bending at a bone while held.</summary>
    private static void BuildGrip(SceneObject root)
    {
        var look = root.AddComponent<BarVisualHandler>();
        var rigid = Part("Rigid", LevelMeshes.Rod, LevelMaterials.Bar, root.Transform, Vector3.Zero, new Vector3(GripHalfLength * 2, GripThickness, GripThickness));
        look.barMesh = rigid;

        var bent = new SceneObject("Bent", root.Transform);
        var rig = bent.AddComponent<BarBendRig>();
        rig.halfLength = GripHalfLength;
        rig.thickness = GripThickness;
        var bone = new SceneObject("Bone", bent.Transform);
        rig.bone = bone.Transform;
        rig.leftHalf = Part("Left", LevelMeshes.Cylinder, LevelMaterials.Bar, bent.Transform, Vector3.Zero, Vector3.One).Transform;
        rig.rightHalf = Part("Right", LevelMeshes.Cylinder, LevelMaterials.Bar, bent.Transform, Vector3.Zero, Vector3.One).Transform;
        bent.SetActive(false);
        look.barSkinnedMesh = rig;
        look.barBone = bone.Transform;
    }

    /// <summary>A block whose top is at the origin, from <paramref name="back"/> to <paramref name="front"/> along z.</summary>
    private static void BuildPlatform(SceneObject root, float back, float front)
    {
        float length = front - back;
        float middle = (front + back) / 2;
        Part("Block", LevelMeshes.TopBox, LevelMaterials.Stage, root.Transform, new Vector3(0f, -PlatformDepth / 2, middle), new Vector3(PlatformWidth, PlatformDepth, length));
        // A light lip along the front edge reads as the jumping-off line.
        Part("Lip", LevelMeshes.Box, LevelMaterials.Main, root.Transform, new Vector3(0f, -0.12f, front - 0.15f), new Vector3(PlatformWidth + 0.06f, 0.3f, 0.3f));
    }

    private static void BuildEndPlatform(SceneObject root)
    {
        var look = root.AddComponent<FinishPlatformVisualHandler>();
        BuildPlatform(root, 0f, FinishPlatformTemplate.LookLength);
        var confetti = new SceneObject("FinishConfetti", root.Transform);
        LevelEffects.Confetti(confetti.Transform, new Vector3(1.2f, 0.3f, 1f));
        LevelEffects.Confetti(confetti.Transform, new Vector3(-1.2f, 0.3f, 1f));
        look.finishConfetti = confetti.AddComponent<ParticleSystem>();
        look.finishConfetti.PlayOnEnable = false;
        look.finishConfetti.RateOverTime = 0;
        look.finishConfetti.MaxParticles = 1;
    }

    internal static MeshRenderer Part(string name, Mesh mesh, Material material, Transform parent, Vector3 localPosition, Vector3 localScale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = localScale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
