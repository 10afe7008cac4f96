/*
 * Steps a humanoid puppet through the physics and measures how its bodies, joints, muscles, pins
 * and visible skeleton behave. A typical test fixes the step length with UseStep before building
 * the figure, sets a target pose with Hold, chooses the weights, steps, and then compares the
 * worst value seen with a limit. Three skeletons matter: the animated pose that muscles and pins
 * aim for, the physical one read from the bodies, and the visible one blended from both by
 * MappingWeight. Step length, gravity and log sinks are shared engine state, so they are set at
 * the start of a test, and sinks are removed in a finally block.
 */
using System.Numerics;
using Highbar.Engine.Animation;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Physics;
using Highbar.Engine.Ragdoll;
using Xunit.Abstractions;

namespace Highbar.Engine.Tests.Ragdoll;

/// <summary>
/// Measured values go to the test output before the assertions, so the numbers behind a failure, or
/// how close a pass was, can be read from the run.
/// </summary>
public sealed class PuppetTests(ITestOutputHelper output) : RagdollTest
{
    /// <summary>
    /// Steps of 50, 100 and 250 per second. Joint and muscle behaviour depends on the step length,
    /// so a tuning that holds at one of them can still fail at another.
    /// </summary>
    public static TheoryData<float> StepLengths => new() { 0.02f, 0.01f, 0.004f };

    [Theory]
    [MemberData(nameof(StepLengths))]
    public void Held_by_the_hands_it_settles_into_the_hanging_pose_within_two_seconds(float dt)
    {
        UseStep(dt);
        var puppet = Hanging(limbs: 0f); // starts tucked...
        puppet.MuscleWeight = 0.3f;       // ...at the game's weights while holding a bar
        puppet.MuscleSpring = 20f;
        Hold(puppet, 0f, 1f);             // and is told to stretch
        // The limit excess is taken after each step and its maximum kept, because a joint may
        // overshoot on the way and be back inside by the end. The pose error counts only at the
        // end, once there was time to settle.
        float worstExcess = 0f;
        for (float t = 0; t < 2f; t += dt)
        {
            Steps(1);
            worstExcess = MathF.Max(worstExcess, WorstLimitExcess(puppet));
        }
        float error = WorstPoseError(puppet);
        output.WriteLine($"dt {dt}: pose error {error:0.0}°, worst limit excess {worstExcess:0.0}°, gap {WorstJointGap(puppet):0.000}");
        Assert.True(error < 6f, $"joints still {error:0.0}° from the hanging pose after 2 s");
        // The solver's hinge limits give a few degrees under the whole body's weight at long steps.
        Assert.True(worstExcess < 6f, $"a joint went {worstExcess:0.0}° past its limit");
    }

    /// <summary>
    /// The same stretch from a tuck, but with the hands welded, and watched for three seconds
    /// instead of two. The names passed to WorstPoseError are the joints it leaves out.
    /// </summary>
    [Fact]
    public void Welded_at_the_hands_it_hangs_inside_its_limits()
    {
        UseStep(0.02f);
        var puppet = Hanging(limbs: 0f, welded: true);
        puppet.MuscleWeight = 0.3f;
        puppet.MuscleSpring = 20f;
        Hold(puppet, 0f, 1f);
        float worstExcess = 0f;
        for (float t = 0; t < 3f; t += 0.02f)
        {
            Steps(1);
            worstExcess = MathF.Max(worstExcess, WorstLimitExcess(puppet));
        }
        Assert.True(worstExcess < 6f, $"a joint went {worstExcess:0.0}° past its limit");
        // Every joint but the wrists, about which the whole body swings, reaches the pose.
        Assert.True(WorstPoseError(puppet, HumanoidRig.HandL, HumanoidRig.HandR) < 6f);
    }

    [Fact]
    public void Muscle_weight_zero_goes_limp_and_falls_like_a_ragdoll()
    {
        UseStep(0.01f);
        var puppet = MakeFigure(new Vector3(1f, 10f, 0f));
        Hold(puppet, 1f, 0f);
        // Places the bodies on the held pose before the weights go to zero, so the fall starts
        // from a known shape.
        puppet.ResetToAnimatedPose();
        puppet.MuscleWeight = 0f;
        puppet.PinWeight = 0f;
        var start = CenterOfMass(puppet);
        // Seconds returns the time it stepped, which the fall formula uses: half a second gives
        // 0.5 * 9.81 * 0.25, about 1.23 units. The comparison rounds to one decimal.
        float t = Seconds(0.5f);
        // Free fall: nothing but gravity acts on the whole.
        Assert.Equal(start.Y - 0.5f * 9.81f * t * t, CenterOfMass(puppet).Y, 1);
        Assert.All(puppet.Muscles, m => Assert.False(m.Hinge.UseMotor));

        // The floor is added only now, so that nothing could touch the figure during the free-fall
        // check. From a height of 10 it needs about another second to land, which leaves roughly
        // three to come to rest.
        Floor();
        Seconds(4f);
        float head = puppet.Bodies[puppet.Rig!.IndexOf(HumanoidRig.Head)].Position.Y;
        Assert.True(head < 0.5f, $"the head is at {head:0.00}: the figure did not collapse");
        Assert.True(MaxSpeed(puppet) < 0.05f, $"still moving at {MaxSpeed(puppet):0.000}");
        Assert.True(WorstLimitExcess(puppet) < 2f);
    }

    /// <summary>
    /// Without gravity slack arms have nothing to pull them anywhere, so whether a group nears the
    /// tuck depends on its muscles alone. The arms' group weight of zero must win over the overall
    /// weight of 0.3.
    /// </summary>
    [Fact]
    public void Group_weights_slacken_one_group_and_leave_the_others_working()
    {
        UseStep(0.01f);
        Engine.Physics.Physics.Gravity = Vector3.Zero;
        var puppet = MakeFigure(new Vector3(1f, 10f, 0f));
        Hold(puppet, 1f, 1f);
        puppet.ResetToAnimatedPose();
        puppet.PinWeight = 0f;
        puppet.MuscleWeight = 0.3f;
        puppet.SetMuscleWeights(MuscleGroup.Arm, 0f);
        Hold(puppet, 1f, 0f); // tuck: legs and arms both have far to go
        Seconds(1f);
        // WorstPoseError takes the names to leave out, so excluding each muscle that is not a leg
        // measures the legs alone. The next line does the same for the arms.
        float legs = WorstPoseError(puppet, puppet.Muscles.Where(m => m.Group != MuscleGroup.Leg).Select(m => m.Name).ToArray());
        float arms = WorstPoseError(puppet, puppet.Muscles.Where(m => m.Group != MuscleGroup.Arm).Select(m => m.Name).ToArray());
        Assert.True(legs < 5f, $"legs {legs:0.0}° from the tuck");
        Assert.True(arms > 30f, $"slack arms followed the pose anyway ({arms:0.0}°)");
    }

    /// <summary>
    /// Both ends, where the visible skeleton must match one source, and the middle, where it must
    /// lie between them.
    /// </summary>
    public static TheoryData<float> Mappings => new() { 0f, 0.5f, 1f };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void Mapping_weight_blends_the_visible_skeleton_from_the_animated_pose_to_the_bodies(float mapping)
    {
        UseStep(0.01f);
        Floor();
        var puppet = MakeFigure(new Vector3(1f, 1f, 0f), withModel: true);
        Hold(puppet, 1f, 0f);
        puppet.MuscleWeight = 0f;
        puppet.PinWeight = 0f;
        Seconds(1f); // the bodies have fallen far from the animated pose
        puppet.MappingWeight = mapping;
        Steps(1);

        var visible = puppet.VisibleBones;
        var animated = puppet.AnimatedBones;
        var bodies = puppet.PhysicalBones;
        // Guards the test itself: if pose and bodies were close together, each mapping weight
        // would give nearly the same skeleton and the checks below would prove nothing.
        Assert.True(Vector2.Distance(animated[0].Position, bodies[0].Position) > 0.3f);
        for (int i = 0; i < visible.Length; i++)
        {
            if (mapping == 0f)
            {
                // At weight 0 the comparison is exact, without a tolerance: the bodies must not
                // leak into the visible pose at all.
                Assert.Equal(animated[i].Position, visible[i].Position);
                Assert.Equal(animated[i].Angle, visible[i].Angle);
            }
            else if (mapping == 1f)
            {
                Assert.Equal(bodies[i].Angle, visible[i].Angle);
                // Angles match exactly at weight 1, but positions get a tolerance of 0.02, as
                // simulated joints may stand slightly open.
                Assert.True(Vector2.Distance(bodies[i].Position, visible[i].Position) < 0.02f);
            }
        }
        // Only the root is checked at one half. If the pose has it at height 1 and its body lies
        // at 0.2, it must be drawn at 0.6.
        if (mapping == 0.5f)
            Assert.True(Vector2.Distance(visible[0].Position, Vector2.Lerp(animated[0].Position, bodies[0].Position, 0.5f)) < 1e-4f);

        // The model is drawn where the visible skeleton is.
        var pelvis = puppet.Model!.Transform.Find(HumanoidRig.Pelvis)!;
        Assert.True(Vector3.Distance(visible[0].WorldPosition, pelvis.Position) < 1e-4f);
    }

    /// <summary>
    /// Three routes by which the puppet's inputs can change: its own transform, the angle array of
    /// the pose written directly, and a body's transform set from outside.
    /// </summary>
    public enum Change { FigureMoved, PoseWrittenInPlace, BodyMoved }

    /// <summary>
    /// Pairs each change with a weight at which it can be seen. A pose edit shows only when the
    /// pose is mapped and a moved body only when bodies are; moving the figure shows at both ends,
    /// because its bodies hang below it.
    /// </summary>
    public static TheoryData<Change, float> Changes => new()
    {
        { Change.FigureMoved, 0f },
        { Change.FigureMoved, 1f },
        { Change.PoseWrittenInPlace, 0f },
        { Change.BodyMoved, 1f },
    };

    // The puppet keeps its last solve and body reads while nothing changes; a change made
    // between two refreshes, by any route, must still show.
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_visible_skeleton_shows_what_changed_since_the_last_refresh(Change change, float mapping)
    {
        UseStep(0.01f);
        var puppet = MakeFigure(new Vector3(1f, 1f, 0f), withModel: true);
        Hold(puppet, 1f, 0f);
        puppet.ResetToAnimatedPose();
        puppet.MappingWeight = mapping;
        // This first refresh is what fills the kept results. Without it the second refresh would
        // be the first solve, and a stale result could not be caught.
        puppet.RefreshVisibleSkeleton();
        var rig = puppet.Rig!;
        int forearm = rig.IndexOf(HumanoidRig.ForearmL);
        switch (change)
        {
            case Change.FigureMoved:
                puppet.Transform.Position += new Vector3(0f, 0.5f, 2f);
                break;
            case Change.PoseWrittenInPlace:
                // Writes one element in place, so the array reference stays the same and comparing
                // references would not reveal the change.
                puppet.Animator!.Pose!.Angles[forearm] += 0.7f;
                break;
            case Change.BodyMoved:
                var t = puppet.Bodies[forearm].Transform;
                t.Position += new Vector3(0f, 0.1f, 0.3f);
                t.Rotation = PlaneSpace.Rotation(1.2f) * t.Rotation;
                break;
        }
        puppet.RefreshVisibleSkeleton();

        // The expected bones are worked out afresh from the current transforms, independently of
        // anything the puppet keeps.
        var expected = new PlaneFrame[rig.Count];
        if (mapping == 0f) rig.Skeleton.Solve(puppet.Animator!.Pose!, PlaneFrame.From(puppet.AnimationRoot!), expected);
        else
        {
            for (int i = 0; i < rig.Count; i++)
            {
                var t = puppet.Bodies[i].Transform;
                float a = PlaneSpace.AngleOf(t.Rotation);
                // A body sits at its part's centre while a bone starts at its joint, so the turned
                // centre offset is taken away. With a centre of (0, -0.15), no turn and a body at
                // (2, 1), the bone starts at (2, 1.15).
                expected[i] = new PlaneFrame(PlaneSpace.ToPlane(t.Position) - PlaneSpace.Rotate(rig.Parts[i].Center, a), a, t.Position.X);
            }
        }
        var visible = puppet.VisibleBones;
        for (int i = 0; i < rig.Count; i++)
        {
            Assert.Equal(expected[i].Angle, visible[i].Angle, 5);
            // With bodies mapped only the root's position is compared. The forearm was pulled off
            // its joint by hand, so for the other bones the test asks only for the body's angle.
            if (mapping == 0f || i == 0) Assert.True(Vector2.Distance(expected[i].Position, visible[i].Position) < 1e-5f, $"bone {i} is not where it should be");
        }
        var part = puppet.Model!.Transform.Find(rig.Parts[forearm].Name)!;
        Assert.True(Vector3.Distance(visible[forearm].WorldPosition, part.Position) < 1e-4f, "the model did not follow");
    }

    // A figure's stores are rented and given back when it goes; the next figure must not see the last one's reads.
    [Fact]
    public void A_figure_built_after_another_went_shows_its_own_bodies()
    {
        UseStep(0.01f);
        // Built the same way, the second figure's transforms have counted as many changes as the
        // first one's had when it went.
        var first = MakeFigure(new Vector3(1f, 1f, 0f));
        // The first figure has to be gone before the second is built, or its stores would still be
        // in use and could not be handed on.
        EngineObject.DestroyImmediate(first.SceneObject);
        // Six units away along the plane, so a bone that still showed the first figure's reads
        // would miss by far more than the tolerance.
        var second = MakeFigure(new Vector3(1f, 1f, 6f));
        var rig = second.Rig!;
        for (int i = 0; i < rig.Count; i++)
        {
            var t = second.Bodies[i].Transform;
            float angle = PlaneSpace.AngleOf(t.Rotation);
            var origin = PlaneSpace.ToPlane(t.Position) - PlaneSpace.Rotate(rig.Parts[i].Center, angle);
            Assert.Equal(angle, second.PhysicalBones[i].Angle, 5);
            Assert.True(Vector2.Distance(origin, second.PhysicalBones[i].Position) < 1e-5f, $"bone {i} shows another figure's body");
        }
        // The rented stores may be longer than the figure: the views show one bone per body, none once it went.
        Assert.Equal(rig.Count, second.AnimatedBones.Length);
        Assert.Equal(rig.Count, second.PhysicalBones.Length);
        Assert.Equal(rig.Count, second.VisibleBones.Length);
        Assert.Equal(0, first.VisibleBones.Length);
    }

    [Fact]
    public void Pins_carry_the_bodies_with_the_pose_and_release_them_at_weight_zero()
    {
        UseStep(0.01f);
        Floor();
        var puppet = MakeFigure(new Vector3(1f, 0f, 0f));
        puppet.Animator!.SetTrigger("StartRunning");
        float trunk = 0f, limbs = 0f;
        var parts = puppet.Rig!.Parts;
        for (int k = 0; k < 60; k++)
        {
            // Eight units a second at a step of 0.01 is 0.08 per step, or 4.8 over the loop. The
            // move comes before the step so that the bodies chase the new place within it.
            puppet.Transform.Position += new Vector3(0f, 0f, 8f * Time.FixedDeltaTime); // the run-up moves the figure's object
            Steps(1);
            for (int i = 0; i < parts.Count; i++)
            {
                // Compares like with like: the part's centre carried by the animated bone against
                // the body's position, which is that same centre. Using the bone's origin would
                // add a constant offset.
                float d = Vector2.Distance(puppet.AnimatedBones[i].TransformPoint(parts[i].Center), PlaneSpace.ToPlane(puppet.Bodies[i].Position));
                // Spine and head are held to 0.05 and the other parts to 0.25, so their worst
                // distances are kept apart.
                if (parts[i].Group is MuscleGroup.Spine or MuscleGroup.Head) trunk = MathF.Max(trunk, d);
                else limbs = MathF.Max(limbs, d);
            }
        }
        output.WriteLine($"pinned trunk {trunk:0.000}, limbs {limbs:0.000}");
        Assert.True(trunk < 0.05f, $"the pinned trunk fell {trunk:0.00} behind the running pose");
        Assert.True(limbs < 0.25f, $"a pinned limb fell {limbs:0.00} behind the running pose");

        puppet.PinWeight = 0f;
        puppet.MuscleWeight = 0f;
        Seconds(2f);
        Assert.True(Vector2.Distance(puppet.AnimatedBones[0].Position, puppet.PhysicalBones[0].Position) > 0.3f, "unpinned bodies still follow the pose");
    }

    [Theory]
    [MemberData(nameof(StepLengths))]
    public void Weights_changing_every_frame_and_velocities_set_from_outside_never_blow_it_up(float dt)
    {
        UseStep(dt);
        Engine.Physics.Physics.Gravity = Vector3.Zero;
        // Collects the log so the test can show that the puppet stayed stable by itself, without
        // the warning it gives when a body leaves the safe range.
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var puppet = MakeFigure(new Vector3(1f, 20f, 0f));
            Hold(puppet, 1f, 0f);
            puppet.PinWeight = 0f;
            // A fixed seed repeats the same sequence in each run, so a failure can be reproduced.
            // Adding or reordering a draw changes all that follow.
            var rng = new Random(3);
            float worstGap = 0f, worstSpeed = 0f, worstExcess = 0f;
            // Steps per drawn frame at about 60 frames a second: 0.0167 / 0.004 gives 4, and 0.01
            // gives 1. At 0.02 the division truncates to 0, which becomes 1, since k % 0 would
            // throw.
            int frames = (int)(0.0167f / dt) is > 0 and var f ? f : 1;
            for (int k = 0; k < (int)(4f / dt); k++)
            {
                if (k % frames == 0)
                {
                    puppet.MuscleWeight = (float)rng.NextDouble();
                    puppet.MuscleSpring = (float)rng.NextDouble() * 100f;
                    puppet.MuscleDamper = (float)rng.NextDouble();
                    // Pins are on in about one draw out of five, so switching them on and off
                    // abruptly is part of the strain.
                    puppet.PinWeight = rng.NextDouble() < 0.2 ? (float)rng.NextDouble() : 0f;
                    puppet.MappingWeight = (float)rng.NextDouble();
                    puppet.SetMuscleWeights(MuscleGroup.Arm, (float)rng.NextDouble());
                    puppet.Animator!.SetFloat("FlyingBlend", (float)rng.NextDouble());
                    puppet.Animator!.SetFloat("MainBlend", (float)rng.NextDouble());
                }
                // A launch: every body set to one velocity of 20 and the root spun hard, step after step.
                if (k % (int)(0.5f / dt) < (int)(0.2f / dt))
                {
                    // A random direction within the figure's plane, x staying 0, scaled to a speed
                    // of 20. At a step of 0.01 this is repeated for the first 20 steps of every
                    // 50.
                    var v = new Vector3(0f, (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1));
                    v = Vector3.Normalize(v) * 20f;
                    foreach (var rb in puppet.Bodies) rb.Velocity = v;
                    puppet.RootBody!.AngularVelocity = new Vector3(-250f, 0f, 0f);
                }
                Steps(1);
                worstGap = MathF.Max(worstGap, WorstJointGap(puppet));
                worstSpeed = MathF.Max(worstSpeed, MaxSpeed(puppet));
                worstExcess = MathF.Max(worstExcess, WorstLimitExcess(puppet));
            }
            output.WriteLine($"dt {dt}: worst gap {worstGap:0.000}, speed {worstSpeed:0.0}, limit excess {worstExcess:0.0}°");
            Assert.True(worstGap < 0.05f, $"a joint opened by {worstGap:0.000}");
            // The limit is above the launch speed of 20 because the spinning root swings the limbs
            // faster than the body as a whole.
            Assert.True(worstSpeed < 45f, $"a body reached {worstSpeed:0.0} units/s");
            Assert.True(worstExcess < 50f, $"a joint went {worstExcess:0.0}° past its limit");
            Assert.DoesNotContain(sink.Entries, e => e.Message.Contains("safe range"));

            // Left alone it comes back inside every limit.
            Seconds(0.5f);
            // Gravity is still off and the weights keep their last drawn values; only the launches
            // and new draws have stopped.
            Assert.True(WorstLimitExcess(puppet) < 2f);
        }
        finally
        {
            // Runs even when an assertion fails; a sink left behind would go on collecting the
            // entries of later tests.
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Limp figures at the longest and shortest step, then working muscles with a soft and a stiff
    /// spring. The stiff spring is tried at each step length.
    /// </summary>
    public static TheoryData<float, float, float> RestCases => new()
    {
        // step, muscle weight, spring
        { 0.02f, 0f, 100f },
        { 0.004f, 0f, 100f },
        { 0.02f, 0.3f, 20f },
        { 0.02f, 0.3f, 100f },
        { 0.01f, 0.3f, 100f },
        { 0.004f, 0.3f, 100f },
    };

    [Theory]
    [MemberData(nameof(RestCases))]
    public void Lying_on_the_floor_it_comes_to_rest_without_jitter(float dt, float weight, float spring)
    {
        UseStep(dt);
        Floor();
        var puppet = MakeFigure(new Vector3(1f, 0f, 0f));
        Hold(puppet, 1f, 1f);
        puppet.ResetToAnimatedPose();
        puppet.PinWeight = 0f;
        puppet.MuscleWeight = weight;
        puppet.MuscleSpring = spring;
        Seconds(4f); // falls over and settles (smooth capsules roll on a little before they do)
        var start = CenterOfMass(puppet);
        float sum = 0f;
        // One second of steps, 50 at a step of 0.02. The sum is divided by this same count, so
        // truncation does not skew the mean.
        int n = (int)(1f / dt);
        for (int k = 0; k < n; k++)
        {
            Steps(1);
            sum += MaxSpeed(puppet);
        }
        // Two measures, because each misses something. Trembling on the spot hardly drifts but
        // raises the mean, while a steady creep of 0.02 units a second passes the speed limit and
        // fails the drift limit.
        float mean = sum / n, drift = Vector3.Distance(start, CenterOfMass(puppet));
        output.WriteLine($"dt {dt} weight {weight} spring {spring}: mean fastest body {mean:0.000}, drift {drift:0.000}");
        Assert.True(mean < 0.03f, $"the fastest body averages {mean:0.000} units/s at rest");
        Assert.True(drift < 0.01f, $"it crept {drift:0.000}");
    }

    /// <summary>
    /// At 20 units a second a body covers 0.4 in a step of 0.02 and 0.08 in one of 0.004. Both
    /// exceed the floor's thickness of 0.05, so checking overlap only at the end of a step could
    /// miss the floor.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.004f)]
    public void Thrown_at_the_floor_at_twenty_units_a_second_nothing_passes_through(float dt)
    {
        UseStep(dt);
        Floor(top: 0f, thickness: 0.05f);
        var puppet = MakeFigure(new Vector3(1f, 1.5f, 0f));
        Hold(puppet, 1f, 1f);
        puppet.PinWeight = 0f;
        puppet.MuscleWeight = 0.3f;
        // Each body gets the same velocity, so the joints are not strained before the impact.
        foreach (var rb in puppet.Bodies) rb.Velocity = new Vector3(0f, -20f, 3f);
        // The minimum over all bodies and steps, so a body that dipped through and was pushed back
        // up still fails.
        float lowest = float.MaxValue;
        for (float t = 0; t < 2f; t += dt)
        {
            Steps(1);
            foreach (var b in puppet.Bodies) lowest = MathF.Min(lowest, b.Position.Y);
        }
        Assert.True(lowest > 0f, $"a body's centre went to {lowest:0.000}, below the floor's top");
    }

    [Fact]
    public void A_body_that_turns_into_nonsense_is_put_back_on_the_pose()
    {
        UseStep(0.02f);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var puppet = MakeFigure(new Vector3(1f, 5f, 0f));
            Steps(2);
            // Only one body is spoiled, with both a NaN and a huge finite speed. Joints could
            // spread the NaN to its neighbours, which is why all bodies are checked for finite
            // values afterwards.
            puppet.Bodies[5].Velocity = new Vector3(0f, float.NaN, 1e9f);
            Steps(3);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("safe range"));
            Assert.All(puppet.Bodies, b => Assert.True(float.IsFinite(b.Position.Y) && float.IsFinite(b.Velocity.Y)));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Steps_in_flight_allocate_nothing()
    {
        UseStep(0.01f);
        var puppet = MakeFigure(new Vector3(1f, 50f, 0f));
        Hold(puppet, 1f, 0f);
        puppet.PinWeight = 0f;
        puppet.MappingWeight = 1f;
        // Warm-up steps, so that what is allocated once on first use is not charged to the
        // measured loop.
        Steps(20);
        // Counts this thread's allocations only, so other tests running beside this one do not
        // disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 200; k++)
        {
            // Spring and blend change from step to step, so the pose and muscle work is really
            // done and the zero does not come from reusing kept results. The blend runs 0, 0.02 up
            // to 0.98 and starts over.
            puppet.MuscleSpring = k % 2 == 0 ? 20f : 100f;
            puppet.Animator!.SetFloat("FlyingBlend", k % 50 / 50f);
            Steps(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
