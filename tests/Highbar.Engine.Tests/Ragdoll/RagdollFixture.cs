/*
 * Builds humanoid puppets for the ragdoll tests, runs them and measures how well they hold
 * together. A derived test calls UseStep first, because that creates the host that Steps and
 * Seconds run, and then gets a figure from MakeFigure or from Hanging, which also fixes both hands
 * in space. The static measures only read the puppet's bodies, bones and muscles, and reduce them
 * to a mean or a single worst value. The controller sits in a static field, so tests share one
 * loaded copy.
 */
using System.Numerics;
using Highbar.Engine.Animation;
using Highbar.Engine.Core;
using Highbar.Engine.Hosting;
using Highbar.Engine.Physics;
using Highbar.Engine.Ragdoll;
using Highbar.Engine.Tests.Animation;

namespace Highbar.Engine.Tests.Ragdoll;

/// <summary>A humanoid figure playing the shipped gymnast controller, stepped one physics step per frame.</summary>
public abstract class RagdollTest : EngineTest
{
    /// <summary>
    /// Loaded on first use and kept for later tests, which would otherwise each load it again.
    /// </summary>
    private static AnimatorController? gymnast;

    protected static AnimatorController GymnastController =>
        gymnast ??= AnimationContent.LoadController(GymnastControllerTests.RepositoryContent(), GymnastControllerTests.ControllerPath, HumanoidRig.Create().Skeleton);

    /// <summary>
    /// Stays null until UseStep has run, so Steps and Seconds depend on that call.
    /// </summary>
    protected HeadlessHost StepHost { get; private set; } = null!;

    /// <summary>
    /// Gives the global physics step and the host's frame the same length, which is what lets
    /// Seconds turn a time into a frame count.
    /// </summary>
    protected void UseStep(float fixedStep)
    {
        Time.FixedDeltaTime = fixedStep;
        StepHost = new HeadlessHost(Runtime, fixedStep);
    }

    protected void Steps(int count) => StepHost.Run(count);

    /// <summary>
    /// Returns the time really simulated, since only whole steps can run: 1 second at a step of
    /// 0.03 rounds 33.3 to 33 steps and returns 0.99.
    /// </summary>
    protected float Seconds(float seconds)
    {
        int n = (int)MathF.Round(seconds / Time.FixedDeltaTime);
        StepHost.Run(n);
        return n * Time.FixedDeltaTime;
    }

    protected Puppet MakeFigure(Vector3? at = null, bool withModel = false)
    {
        var root = new SceneObject("Gymnast");
        if (at is { } p) root.Transform.Position = p;
        return HumanoidFigure.Build(root, new HumanoidFigureOptions { Controller = GymnastController, WithModel = withModel });
    }

    /// <summary>Holds a body at a fixed point, free to turn, the way a grip holds a hand.</summary>
    protected static ConfigurableJoint HoldAt(Rigidbody body)
    {
        // Angular motions are left at their defaults; only the linear ones are locked, so the body
        // can still turn.
        var j = body.SceneObject.AddComponent<ConfigurableJoint>();
        j.SetLinearMotion(ConfigurableJointMotion.Locked);
        return j;
    }

    /// <summary>A figure hanging by both hands from fixed points, in the hanging pose of the given limb blend.</summary>
    protected Puppet Hanging(float limbs, bool welded = false)
    {
        var puppet = MakeFigure(new Vector3(1f, 0f, 0f));
        Hold(puppet, 0f, limbs);
        // Moves the bodies into the pose that Hold has just evaluated. This has to come before the
        // hands are fixed, so that they are held where the hanging pose puts them.
        puppet.ResetToAnimatedPose();
        foreach (var hand in new[] { HumanoidRig.HandL, HumanoidRig.HandR })
        {
            var body = puppet.Bodies[puppet.Rig!.IndexOf(hand)];
            if (welded) Weld(body);
            else HoldAt(body);
        }
        puppet.PinWeight = 0f;
        puppet.MappingWeight = 1f;
        return puppet;
    }

    /// <summary>Plays the hanging or flying blend at fixed parameter values.</summary>
    protected static void Hold(Puppet puppet, float main, float limbs)
    {
        var a = puppet.Animator!;
        a.Play("Main");
        a.SetFloat("MainBlend", main);
        // Both blends get the same limb value, so the limbs match whichever of them the main blend
        // brings in.
        a.SetFloat("HoldingBlend", limbs);
        a.SetFloat("FlyingBlend", limbs);
        // Evaluating with zero time applies the new parameters without advancing the animation.
        a.Evaluate(0f);
    }

    /// <summary>
    /// Differs from HoldAt in also locking the turn about the joint's X axis.
    /// </summary>
    protected static ConfigurableJoint Weld(Rigidbody body)
    {
        var j = body.SceneObject.AddComponent<ConfigurableJoint>();
        j.SetLinearMotion(ConfigurableJointMotion.Locked);
        j.AngularXMotion = ConfigurableJointMotion.Locked;
        return j;
    }

    protected static SceneObject Floor(float top = 0f, float thickness = 1f)
    {
        var floor = new SceneObject("Floor");
        // The box is centred on its position, so the centre sits half a thickness below the
        // surface: top 0 and thickness 1 give -0.5. X is 1 to lie under the figure that Hanging
        // places there.
        floor.Transform.Position = new Vector3(1f, top - thickness / 2f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, thickness, 60f);
        return floor;
    }

    /// <summary>
    /// Weights each body's centre by its mass and divides by the total, so the puppet needs at
    /// least one body with mass.
    /// </summary>
    protected static Vector3 CenterOfMass(Puppet puppet)
    {
        var sum = Vector3.Zero;
        float mass = 0f;
        foreach (var rb in puppet.Bodies)
        {
            sum += rb.WorldCenterOfMass * rb.Mass;
            mass += rb.Mass;
        }
        return sum / mass;
    }

    protected static float MaxSpeed(Puppet puppet)
    {
        float max = 0f;
        foreach (var rb in puppet.Bodies) max = MathF.Max(max, rb.Velocity.Length());
        return max;
    }

    /// <summary>
    /// Only rotation about X counts, and the sign is dropped so that both directions compare alike.
    /// </summary>
    protected static float MaxSpin(Puppet puppet)
    {
        float max = 0f;
        foreach (var rb in puppet.Bodies) max = MathF.Max(max, MathF.Abs(rb.AngularVelocity.X));
        return max;
    }

    /// <summary>The worst excursion past a joint limit, in degrees (0 inside every limit).</summary>
    protected static float WorstLimitExcess(Puppet puppet) => WorstLimitExcess(puppet, out _);

    /// <summary>
    /// On a tie the first muscle keeps its place, because only a larger excess replaces the name.
    /// </summary>
    protected static float WorstLimitExcess(Puppet puppet, out string joint)
    {
        float worst = 0f;
        joint = "";
        var parts = puppet.Rig!.Parts;
        var bodies = puppet.Bodies;
        foreach (var m in puppet.Muscles)
        {
            var part = parts[m.Part];
            float rel = PlaneSpace.AngleOf(bodies[m.Part].Rotation) - PlaneSpace.AngleOf(bodies[part.Parent].Rotation);
            float center = 0.5f * (part.MinAngle + part.MaxAngle);
            // Picks the turn of the angle nearest the middle of the range before comparing. In
            // degrees, with limits -10 and 150 the centre is 70; a raw -200 wraps from -270 to 90,
            // giving 160, which is 10 past the maximum.
            float theta = center + PlaneSpace.Wrap(rel - center);
            // Inside the range neither difference is positive, so the excess cannot beat the
            // starting 0.
            float excess = MathF.Max(part.MinAngle - theta, theta - part.MaxAngle) * PlaneSpace.RadToDeg;
            if (excess > worst)
            {
                worst = excess;
                joint = part.Name;
            }
        }
        return worst;
    }

    /// <summary>The widest gap between a joint's two sides, in units (0 when every joint holds).</summary>
    protected static float WorstJointGap(Puppet puppet)
    {
        float worst = 0f;
        var parts = puppet.Rig!.Parts;
        var bones = puppet.PhysicalBones;
        // Part 0 is skipped, being the root with no parent joint to measure.
        for (int i = 1; i < parts.Count; i++)
        {
            var parentFrame = bones[parts[i].Parent];
            // Where the parent says the joint is; the child bone's own position should coincide
            // with it.
            var jointFromParent = parentFrame.TransformPoint(parts[i].Joint);
            worst = MathF.Max(worst, Vector2.Distance(jointFromParent, bones[i].Position));
        }
        return worst;
    }

    /// <summary>Largest gap between each joint's angle and its animated target, in degrees.</summary>
    protected static float WorstPoseError(Puppet puppet, params string[] skip)
    {
        float worst = 0f;
        var pose = puppet.Animator!.Pose!;
        foreach (var m in puppet.Muscles)
        {
            if (Array.IndexOf(skip, m.Name) >= 0) continue;
            // The pose is indexed by part, not by the muscle's place in the list.
            worst = MathF.Max(worst, MathF.Abs(m.Angle - pose[m.Part]) * PlaneSpace.RadToDeg);
        }
        return worst;
    }
}
