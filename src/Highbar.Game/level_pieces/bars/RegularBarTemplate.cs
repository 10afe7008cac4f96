/*
 * Registers a build routine under the piece's name; the routine assembles the object tree in code
 * and wires it by reference. The root carries the aiming side, RegularBar and its trigger box,
 * while the child grip carries what the hands meet: sensor, solid bar and joints. RegularBar
 * reaches the grip through its bar field and gives no aim result while that is null. Themed looks
 * are not built here, only the empty roots that RegularBar fills when it starts.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The regular bar piece: an aim target on "BarBase" around a grip tagged "Bar" whose sensor lies
/// on "AttachSensor", a thin solid bar, two hand joints on kinematic anchors, the frame and grip
/// look roots, a move for bars that drop, and the bonus shine.
/// </summary>
public static class RegularBarTemplate
{
    public const string Name = "RegularBar";
    /// <summary>How far a held hand may drift from its joint.</summary>
    public const float HandSlack = 0.05f;
    /// <summary>
    /// Sideways offset of each joint from the grip's centre: left at x = +0.22, right at −0.22, so
    /// the hands hang 0.44 apart.
    /// </summary>
    public const float HandSpread = 0.22f;
    /// <summary>
    /// Reaches 0.2 from the bar's axis in y and z, 0.13 beyond the solid capsule's 0.07 radius.
    /// </summary>
    public const float SensorThickness = 0.4f;
    public const float SolidRadius = 0.07f;

    public static void Register(TemplateRegistry templates) => PieceLookTemplates.Add(templates, Name, Build);

    private static void Build(SceneObject root)
    {
        LevelLayers.Define();
        root.Layer = LevelLayers.BarBase;
        var target = root.AddComponent<RegularBar>();
        var aimCollider = root.AddComponent<BoxCollider>();
        aimCollider.IsTrigger = true;
        aimCollider.Size = new Vector3(PieceLookTemplates.GripHalfLength * 2, 0.5f, 0.5f);
        // Idle at its defaults: playAtStart is false, and a zero MoveVector makes DropTheBar
        // return before any tween starts.
        root.AddComponent<BarAnimator>();

        var visual = new SceneObject("Visual", root.Transform);
        target.visualRoot = visual.Transform;

        // Tag, collider and handler share one object because BarActivateTrigger checks the
        // collider's tag and then looks for the handler beside it.
        var grip = new SceneObject("Grip", root.Transform) { Tag = LevelLayers.BarTag, Layer = LevelLayers.AttachSensor };
        grip.AddComponent<Rigidbody>().IsKinematic = true;
        var sensor = grip.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        sensor.Size = new Vector3(PieceLookTemplates.GripHalfLength * 2, SensorThickness, SensorThickness);
        var handler = grip.AddComponent<BarTargetHandler>();
        handler.sensor = sensor;
        target.bar = handler;

        var solid = new SceneObject("Solid", grip.Transform);
        var capsule = solid.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.X;
        capsule.Radius = SolidRadius;
        capsule.Height = PieceLookTemplates.GripHalfLength * 2;
        handler.bar = capsule;

        handler.leftJoint = HandJoint(grip.Transform, "LeftJoint", HandSpread);
        handler.rightJoint = HandJoint(grip.Transform, "RightJoint", -HandSpread);

        var look = new SceneObject("GripVisual", grip.Transform);
        handler.VisualRoot = look.Transform;
        // Content is only the look, so hiding it leaves the grip's colliders and joints active.
        handler.content = look;

        var shine = PieceLookTemplates.Part("BonusShine", LevelMeshes.Rod, LevelMaterials.Shine, root.Transform, Vector3.Zero,
            new Vector3(PieceLookTemplates.GripHalfLength * 2 + 0.2f, 0.42f, 0.42f));
        shine.SceneObject.AddComponent<BarBonusShineHandler>();
    }

    private static ConfigurableJoint HandJoint(Transform grip, string name, float x)
    {
        var o = new SceneObject(name, grip);
        o.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var joint = o.AddComponent<ConfigurableJoint>();
        // Starts free, matching a grip nobody holds; Attach switches the motion to Limited, and
        // only then does HandSlack bind.
        joint.SetLinearMotion(ConfigurableJointMotion.Free);
        joint.LinearLimit = new SoftJointLimit(HandSlack);
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = Vector3.Zero;
        return joint;
    }
}
