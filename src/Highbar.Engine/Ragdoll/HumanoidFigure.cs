using System.Numerics;
using Highbar.Engine.Animation;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace Highbar.Engine.Ragdoll;

/// <summary>What to build a humanoid figure with.</summary>
public sealed record HumanoidFigureOptions
{
    public float Height { get; init; } = HumanoidRig.StandardHeight;
    public float Mass { get; init; } = HumanoidRig.StandardMass;
    /// <summary>The layer of the figure's bodies.</summary>
    public int Layer { get; init; }
    public FigureColors Colors { get; init; } = FigureColors.Default;
    /// <summary>The controller to play; when null, <see cref="ControllerPath"/> is loaded from the content folder.</summary>
    public AnimatorController? Controller { get; init; }
    public string? ControllerPath { get; init; }
    public PuppetSettings Settings { get; init; } = new();
    /// <summary>False builds the bodies and the puppet without meshes (headless simulations).</summary>
    public bool WithModel { get; init; } = true;
}

/// <summary>
/// Builds a humanoid figure under a scene object: the <see cref="Puppet"/> on the object itself,
/// an "Animation" child holding the <see cref="Animator"/> (the animated skeleton's root), the
/// bodies from "Pelvis" down (each body a child of its parent body, joined to it by a limited
/// hinge, none colliding with another) and a "Model" child that draws the visible skeleton.
/// The figure stands in its rest pose with its feet at the object's origin.
/// </summary>
public static class HumanoidFigure
{
    // Compiled controllers are immutable and only name joints by index, so every figure built
    // from the same file shares one: a retry does not read the clips again.
    private static readonly Dictionary<(string Root, string Path), AnimatorController> controllers = new();

    // A rig and the pieces drawn on it never change once made, and the figure is built again with
    // every game scene: figures of one height and mass share them. Main thread only.
    private static readonly Dictionary<(float Height, float Mass), RagdollRig> rigs = new();
    private static readonly Dictionary<float, IReadOnlyList<IReadOnlyList<FigurePiece>>> looks = new();

    static HumanoidFigure() => EngineRuntime.RegisterStaticReset(() =>
    {
        lock (controllers) controllers.Clear();
        rigs.Clear();
        looks.Clear();
    });

    /// <summary>
    /// Compiles the shared controller of figures made with these options on a worker thread, so
    /// the first such figure finds it ready (or waits for it). A controller that fails to load is
    /// left to that figure, which loads it again and reports what is wrong.
    /// </summary>
    public static void ReadAhead(ContentLibrary content, HumanoidFigureOptions options)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Controller is not null || options.ControllerPath is not { } path) return;
        var key = (content.Root, path);
        lock (controllers)
        {
            if (controllers.ContainsKey(key)) return;
        }
        Task.Run(() =>
        {
            lock (controllers)
            {
                if (controllers.ContainsKey(key)) return;
                try
                {
                    controllers[key] = AnimationContent.LoadController(content, path, HumanoidRig.Create(options.Height, options.Mass).Skeleton);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The first figure loads it again on the main thread, where the error is reported.
                }
            }
        });
    }

    /// <summary>Registers a template that builds the figure with these options.</summary>
    public static Template Register(TemplateRegistry templates, string name, HumanoidFigureOptions? options = null)
    {
        var o = options ?? new HumanoidFigureOptions();
        return templates.Register(name, root => Build(root, o));
    }

    public static Puppet Build(SceneObject root, HumanoidFigureOptions? options = null)
    {
        var o = options ?? new HumanoidFigureOptions();
        if (!rigs.TryGetValue((o.Height, o.Mass), out var rig)) rigs[(o.Height, o.Mass)] = rig = HumanoidRig.Create(o.Height, o.Mass);
        int n = rig.Count;

        var animationObject = new SceneObject("Animation", root.Transform);
        var animator = animationObject.AddComponent<Animator>();
        animator.Controller = o.Controller ?? (o.ControllerPath is { } path ? SharedController(path, rig) : null);

        var rest = new PlaneFrame[n];
        rig.Skeleton.Solve(new Pose(rig.Skeleton), PlaneFrame.From(root.Transform), rest);
        var bodies = new Rigidbody[n];
        var hinges = new HingeJoint?[n];
        var colliders = new Collider[n];
        for (int i = 0; i < n; i++)
        {
            var part = rig.Parts[i];
            var parent = i == 0 ? root.Transform : bodies[part.Parent].Transform;
            var body = new SceneObject(part.Name, parent) { Layer = o.Layer };
            body.Transform.SetPositionAndRotation(PlaneSpace.ToWorld(rest[i].TransformPoint(part.Center), rest[i].X), PlaneSpace.Rotation(rest[i].Angle));

            var rb = body.AddComponent<Rigidbody>();
            rb.Mass = part.Mass;
            rb.Inertia = part.Inertia;
            rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            bodies[i] = rb;
            colliders[i] = AddCollider(body, part);

            if (i == 0) continue;
            var hinge = body.AddComponent<HingeJoint>();
            hinge.ConnectedBody = bodies[part.Parent];
            var joint = -part.Center; // the joint is the bone's origin; the body sits at its centre
            hinge.Anchor = PlaneSpace.ToWorld(joint, 0f);
            hinge.Limits = new JointLimits(part.MinAngle * PlaneSpace.RadToDeg, part.MaxAngle * PlaneSpace.RadToDeg);
            hinge.UseLimits = true;
            hinges[i] = hinge;
        }
        for (int a = 0; a < n; a++)
            for (int b = a + 1; b < n; b++)
                Physics.Physics.IgnoreCollision(colliders[a], colliders[b]);

        var puppet = root.AddComponent<Puppet>();
        puppet.Settings = o.Settings;
        puppet.Setup(rig, bodies, hinges, animator, animationObject.Transform);

        if (o.WithModel)
        {
            var model = new SceneObject("Model", root.Transform).AddComponent<FigureModel>();
            float scale = o.Height / HumanoidRig.StandardHeight;
            if (!looks.TryGetValue(scale, out var pieces)) looks[scale] = pieces = Looks(scale);
            model.Setup(rig, pieces, o.Colors);
            puppet.Model = model;
            puppet.RefreshVisibleSkeleton();
        }
        return puppet;
    }

    private static AnimatorController SharedController(string path, RagdollRig rig)
    {
        var content = EngineRuntime.Current.Content;
        var key = (content.Root, path);
        lock (controllers)
        {
            if (!controllers.TryGetValue(key, out var controller))
                controllers[key] = controller = AnimationContent.LoadController(content, path, rig.Skeleton);
            return controller;
        }
    }

    private static Collider AddCollider(SceneObject body, RagdollPart part)
    {
        if (part.IsCircle)
        {
            var sphere = body.AddComponent<SphereCollider>();
            sphere.Radius = part.Radius;
            return sphere;
        }
        // The rig's shapes run along the bone, which is the body's local y.
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.Y;
        capsule.Radius = part.Radius;
        capsule.Height = part.SegmentLength + 2f * part.Radius;
        return capsule;
    }

    /// <summary>The pieces drawn for each part of <see cref="HumanoidRig"/>, in its bone frames.</summary>
    public static IReadOnlyList<IReadOnlyList<FigurePiece>> Looks(float scale = 1f)
    {
        Vector2 V(float forward, float up) => new Vector2(forward, up) * scale;
        float R(float r) => r * scale;
        const FigureMaterial Suit = FigureMaterial.Suit, Skin = FigureMaterial.Skin;
        FigurePiece[] upperArm =
        [
            new(Skin, V(0f, -0.03f), V(0f, -0.27f), R(0.05f)),
            new(Suit, V(0f, -0.01f), V(0f, -0.08f), R(0.058f)),
            new(Suit, V(0f, -0.085f), V(0f, -0.1f), R(0.06f), Mask: FigureMask.All),
        ];
        FigurePiece[] forearm =
        [
            new(Skin, V(0f, -0.02f), V(0f, -0.24f), R(0.042f)),
            new(Suit, V(0f, -0.19f), V(0f, -0.225f), R(0.047f), Mask: FigureMask.All),
        ];
        FigurePiece[] hand = [new(Skin, V(0f, -0.02f), V(0f, -0.085f), R(0.038f), Width: 1.2f)];
        FigurePiece[] thigh =
        [
            new(Suit, V(0f, -0.03f), V(0f, -0.3f), R(0.079f)),
            new(Skin, V(0f, -0.3f), V(0f, -0.42f), R(0.068f)),
            new(Suit, V(0f, -0.3f), V(0f, -0.315f), R(0.082f), Mask: FigureMask.All),
        ];
        FigurePiece[] shin =
        [
            new(Skin, V(0f, -0.03f), V(0f, -0.41f), R(0.055f)),
            new(Suit, V(-0.035f, -0.445f), V(0.12f, -0.445f), R(0.045f), Width: 1.25f, Mask: FigureMask.All),
        ];
        return
        [
            // Pelvis, spine, head
            new FigurePiece[]
            {
                new(Suit, V(0f, 0f), V(0f, 0.1f), R(0.105f), Width: 1.65f),
                new(Suit, V(0f, 0.13f), V(0f, 0.15f), R(0.108f), Width: 1.6f, Mask: FigureMask.All), // waistband
            },
            new FigurePiece[]
            {
                new(Suit, V(0f, 0.06f), V(0f, 0.31f), R(0.12f), Width: 1.5f, Mask: FigureMask.Front),
                new(Skin, V(0f, 0.36f), V(0f, 0.44f), R(0.048f)),
            },
            new FigurePiece[]
            {
                new(Skin, V(0.01f, 0.16f), V(0.01f, 0.16f), R(0.105f), Width: 0.88f, Mask: FigureMask.Hair, Length: 1.08f),
                new(Skin, V(0.11f, 0.15f), V(0.11f, 0.15f), R(0.022f)),
            },
            upperArm, forearm, hand,
            upperArm, forearm, hand,
            thigh, shin,
            thigh, shin,
        ];
    }
}
