/*
 * Assembles the playable character in code and offers it to the template registry under one name.
 * Register stores a callback to Build, which makes the ragdoll first, then hangs the pose handler,
 * camera point and catch volume on it, and last links every body back to the handler. ReadAhead
 * goes through the same Figure options, so it prepares the controller that Build will use.
 */
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Ragdoll;

namespace ZelkGames;

/// <summary>
/// The gymnast: the humanoid ragdoll with the gymnast controller, the catch volume at the hands,
/// the camera follow point, and on every body the bounce link and the collision feedback.
/// </summary>
public static class CharacterTemplate
{
    public const string Name = "Character";
    public const string ControllerPath = "animation/gymnast/controller.json";
    /// <summary>The catch volume's radius at scale 1; the settings scale it from 1.2 tucked to 0.6 stretched.</summary>
    public const float HolderRadius = 0.5f;

    public static void Register(TemplateRegistry templates, bool withModel = true)
    {
        // A second call does nothing, so the withModel of the first registration stays in force.
        if (templates.Contains(Name)) return;
        templates.Register(Name, root => Build(root, withModel));
    }

    /// <summary>Starts compiling the gymnast's animation controller off the main thread (see <see cref="HumanoidFigure.ReadAhead"/>).</summary>
    public static void ReadAhead(ContentLibrary content) => HumanoidFigure.ReadAhead(content, Figure(withModel: false));

    private static HumanoidFigureOptions Figure(bool withModel) => new() { ControllerPath = ControllerPath, WithModel = withModel };

    public static CharacterPoseHandler Build(SceneObject root, bool withModel = true)
    {
        LevelLayers.Define();
        // Registered ahead of the figure, which is handed the controller path; the check lets
        // Build run for many characters while registering once.
        if (!StateBehaviourRegistered) CharacterIdleRandomizer.Register();
        var puppet = HumanoidFigure.Build(root, Figure(withModel));
        var character = root.AddComponent<CharacterPoseHandler>();
        character.playerPuppet = puppet;
        character.playerRoot = puppet.RootBody;
        character.playerSpine = Body(puppet, HumanoidRig.Spine);
        character.playerObjectRoot = root.Transform;
        character.playerAnimRoot = puppet.AnimationRoot;
        character.characterAnimator = puppet.Animator;

        // Starts as a child of the root; OnPlayerDeath later unparents it, keeping its world
        // position, so the camera point stops following the root.
        var follow = new SceneObject("CameraFollowPoint", root.Transform);
        character.cameraFollowPoint = follow.Transform;

        var holderObject = new SceneObject("BarHolder", root.Transform);
        var volume = holderObject.AddComponent<SphereCollider>();
        // As a trigger it reports overlaps without pushing the ragdoll or the bars.
        volume.IsTrigger = true;
        volume.Radius = HolderRadius;
        var holder = holderObject.AddComponent<CharacterBarHolder>();
        holder.leftHand = Body(puppet, HumanoidRig.HandL);
        holder.rightHand = Body(puppet, HumanoidRig.HandR);
        holder.spineTransform = character.playerSpine?.Transform;
        holder.leftHandTransform = holder.leftHand?.Transform;
        character.barHolder = holder;

        // Runs after the handler exists, because both components on each body need a reference to
        // it.
        foreach (var body in puppet.Bodies)
        {
            body.SceneObject.Tag = LevelLayers.CharacterTag;
            body.SceneObject.AddComponent<CharacterBounce>().characterPoseHandler = character;
            body.SceneObject.AddComponent<CharacterPhysicalBodyHandler>().player = character;
        }
        return character;
    }

    private static bool StateBehaviourRegistered => Highbar.Engine.Animation.StateBehaviourRegistry.IsRegistered(CharacterIdleRandomizer.RegisteredName);

    private static Rigidbody? Body(Puppet puppet, string part)
    {
        var rig = puppet.Rig;
        if (rig is null) return null;
        // Relies on puppet.Bodies having the same order as rig.Parts, since the index found in one
        // is used in the other. A missing rig or unknown part gives null, which leaves the spine
        // or hand reference empty.
        for (int i = 0; i < rig.Count; i++)
            if (rig.Parts[i].Name == part) return puppet.Bodies[i];
        return null;
    }
}
