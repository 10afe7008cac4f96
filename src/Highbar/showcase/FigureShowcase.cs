using System.Numerics;
using Highbar.Engine.Animation;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Ragdoll;
using Highbar.Engine.Rendering;

namespace Highbar.Showcase;

/// <summary>The gymnast figure: swinging on a bar (live ragdoll) and a gallery of its poses.</summary>
internal static class FigureShowcase
{
    private const string Controller = "animation/gymnast/controller.json";
    private const float BarHeight = 3.4f;

    /// <summary>Hangs from a bar by both hands and pumps the swing: tucks on the way up at the front, stretches elsewhere.</summary>
    public static void BuildSwing()
    {
        ShowcaseKit.Lighting(fogStart: 30, fogEnd: 120);
        ShowcaseKit.Camera(new Vector3(13.5f, 3.3f, 3.5f), new Vector3(1f, 3.0f, 0f), fov: 42);
        Stage(width: 12f);
        var grip = Bar(new Vector3(1f, BarHeight, 0f));

        var puppet = Figure("Gymnast", new Vector3(grip.X, 0f, 0f));
        HangFrom(puppet, grip);
        puppet.SceneObject.AddComponent<SwingPump>().Setup(puppet, grip);
    }

    /// <summary>Every pose the game plays, side by side, drawn exactly as animated.</summary>
    public static void BuildPoses()
    {
        ShowcaseKit.Lighting(fogStart: 30, fogEnd: 120);
        ShowcaseKit.Camera(new Vector3(14f, 3.3f, 0f), new Vector3(1f, 3.3f, 0f), fov: 42);
        // (state, MainBlend, limb blend) in rows from the top.
        // (state, MainBlend, limb blend, where in the state) in rows from the top; states that end
        // by their exit time are held where they are.
        (string State, float Main, float Limbs, float At)[] poses =
        {
            ("Main", 0f, 0f, 0f), ("Main", 0f, 1f, 0f), ("Main", 1f, 0f, 0f),
            ("Main", 1f, 1f, 0f), ("Run", 0f, 0f, 0f), ("RunEnd", 1f, 0f, 0.5f),
            ("PoleSlide", 0f, 0f, 0f), ("Sliding", 0f, 0f, 0f), ("IdleReach", 0f, 0f, 0.5f),
        };
        var shelf = ShowcaseKit.Lit("Shelf", ShowcaseKit.Snow, ShowcaseKit.Stage);
        var box = Meshes.Box();
        box.SetMaskWhereFacing(Vector3.UnitY, 1f);
        for (int i = 0; i < poses.Length; i++)
        {
            int row = i / 3, column = i % 3;
            var at = new Vector3(1f, 5.4f - row * 2.55f, (column - 1) * 1.9f);
            ShowcaseKit.Shape($"Shelf {i}", box, shelf, at - new Vector3(0f, 0.1f, 0f), new Vector3(1.2f, 0.2f, 1.5f));
            var puppet = Figure($"Pose {i}", at);
            var animator = puppet.Animator!;
            animator.Play(poses[i].State, poses[i].At);
            if (poses[i].At > 0f) animator.Speed = 0f;
            animator.SetFloat("MainBlend", poses[i].Main);
            animator.SetFloat("HoldingBlend", poses[i].Limbs);
            animator.SetFloat("FlyingBlend", poses[i].Limbs);
            puppet.MappingWeight = 0f; // the animated pose itself
            foreach (var body in puppet.Bodies) body.UseGravity = false;
        }
    }

    private static Puppet Figure(string name, Vector3 at)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        return HumanoidFigure.Build(root, new HumanoidFigureOptions { ControllerPath = Controller });
    }

    private static void Stage(float width)
    {
        var stageBox = Meshes.Box();
        stageBox.SetMaskWhereFacing(Vector3.UnitY, 1);
        var stage = ShowcaseKit.Lit("Stage", ShowcaseKit.Snow, ShowcaseKit.Stage);
        ShowcaseKit.Shape("Floor", stageBox, stage, new Vector3(1f, -0.5f, 0f), new Vector3(6f, 1f, width));
    }

    /// <summary>A bar across x at the grip line with its posts; returns the grip's centre.</summary>
    private static Vector3 Bar(Vector3 at)
    {
        var cylinder = Meshes.Cylinder(0.5f, 1, 14);
        var grip = ShowcaseKit.Shape("Bar", cylinder, ShowcaseKit.Lit("Bar", ShowcaseKit.Coral), at, new Vector3(0.07f, 1.4f, 0.07f));
        grip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var post = ShowcaseKit.Lit("Post", Color.FromHex("#E9E4F2"));
        ShowcaseKit.Shape("Post a", cylinder, post, new Vector3(at.X + 0.7f, at.Y / 2, at.Z), new Vector3(0.09f, at.Y, 0.09f));
        ShowcaseKit.Shape("Post b", cylinder, post, new Vector3(at.X - 0.7f, at.Y / 2, at.Z), new Vector3(0.09f, at.Y, 0.09f));
        return at;
    }

    /// <summary>Puts the figure in its hanging pose with the hands on the grip and holds them there, free to turn.</summary>
    private static void HangFrom(Puppet puppet, Vector3 grip)
    {
        var animator = puppet.Animator!;
        animator.Play("Main");
        animator.SetFloat("MainBlend", 0f);
        animator.SetFloat("HoldingBlend", 1f);
        animator.Evaluate(0f);
        puppet.ResetToAnimatedPose();
        var rig = puppet.Rig!;
        var left = puppet.Bodies[rig.IndexOf(HumanoidRig.HandL)];
        var right = puppet.Bodies[rig.IndexOf(HumanoidRig.HandR)];
        var hands = (PlaneSpace.ToPlane(left.Position) + PlaneSpace.ToPlane(right.Position)) * 0.5f;
        puppet.Transform.Position += PlaneSpace.ToWorld(PlaneSpace.ToPlane(grip) - hands, 0f);
        puppet.ResetToAnimatedPose();
        foreach (var hand in new[] { left, right })
        {
            var hold = hand.SceneObject.AddComponent<ConfigurableJoint>();
            hold.SetLinearMotion(ConfigurableJointMotion.Locked);
        }
        puppet.PinWeight = 0f;
        puppet.MappingWeight = 1f;
        puppet.MuscleWeight = 0.3f;
    }

    /// <summary>
    /// The hanging control in short: with the screen held, tuck through the lower front quarter of
    /// the swing and stretch elsewhere, ramping over 20° either side; keep the swing above a floor speed.
    /// </summary>
    private sealed class SwingPump : Component
    {
        private Puppet puppet = null!;
        private Vector2 pivot;
        private float blend = 1f, blendSpeed;

        public void Setup(Puppet figure, Vector3 grip)
        {
            puppet = figure;
            pivot = PlaneSpace.ToPlane(grip);
        }

        protected override void OnStart()
        {
            foreach (var body in puppet.Bodies) body.Velocity = new Vector3(0f, 0f, 5f);
        }

        protected override void OnUpdate()
        {
            var center = Vector2.Zero;
            var velocity = Vector2.Zero;
            float mass = 0f;
            foreach (var body in puppet.Bodies)
            {
                center += PlaneSpace.ToPlane(body.WorldCenterOfMass) * body.Mass;
                velocity += PlaneSpace.ToPlane(body.Velocity) * body.Mass;
                mass += body.Mass;
            }
            center /= mass;
            velocity /= mass;
            var toBody = center - pivot;
            float angle = MathF.Atan2(toBody.Y, toBody.X) * PlaneSpace.RadToDeg; // 0 in front, -90 below
            const float ramp = 20f;
            float target = angle > ramp || angle < -90f - ramp ? 1f
                : angle > -90f && angle < 0f ? 0f
                : angle >= 0f ? Math.Clamp(angle / ramp, 0f, 1f)
                : Math.Clamp((angle + 90f) / -ramp, 0f, 1f);
            blend = Smooth(blend, target, ref blendSpeed, 0.2f, Time.DeltaTime);
            var animator = puppet.Animator!;
            animator.SetFloat("HoldingBlend", blend);
            puppet.MuscleSpring = 100f + (20f - 100f) * blend;

            // The swing's speed floor below the bar, as the game keeps it.
            if (angle < 0f && angle > -180f && velocity.Length() < 5f && velocity.Length() > 0.01f)
            {
                var v = PlaneSpace.ToWorld(Vector2.Normalize(velocity) * 5f, 0f);
                foreach (var body in puppet.Bodies) body.Velocity = v;
            }
        }

        private static float Smooth(float current, float target, ref float speed, float time, float dt)
        {
            float w = 2f / MathF.Max(0.0001f, time), x = w * dt;
            float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
            float c = current - target, t = (speed + w * c) * dt;
            speed = (speed - w * t) * e;
            float result = target + (c + t) * e;
            if ((target - current > 0f) == (result > target)) { speed = 0f; return target; }
            return result;
        }
    }
}
