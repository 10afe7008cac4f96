using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Highbar.Engine.Animation;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Physics;

namespace Highbar.Engine.Ragdoll;

/// <summary>
/// The active ragdoll: before every physics step its muscles pull each hinge toward the animated
/// joint angle and its pins pull each body toward its animated place; after the frame it blends
/// the visible skeleton between the animated pose and the bodies. Every weight may change every
/// frame: the muscles act through the hinge motors, which the solver meets implicitly, aiming at
/// the speed an implicit spring-damper step gives and using no more torque than that step needs,
/// so they never push a joint past where the spring would take it.
/// </summary>
/// <remarks>
/// The bodies are descendants of this object, so moving it (placing the figure, the scripted
/// run-up) carries them along; the pins then follow only the pose's motion within this object.
/// </remarks>
public sealed class Puppet : Component
{
    private const float LimitMargin = 0.5f * PlaneSpace.DegToRad;

    private RagdollRig? rig;
    private RagdollPart[] parts = []; // the rig's own array, for the per-step loops
    private Rigidbody[] bodies = [];
    private Muscle[] muscles = [];
    private PlaneFrame[] animated = [], physical = [], connected = [], visible = [];
    private float[] angle = [], angularVelocity = [];
    private Vector2[] centers = [];
    private float[] subtreeMass = [], subtreeSecond = [];
    private Vector2[] subtreeFirst = [];
    private Vector2[] lastPinTarget = [];
    private bool hasLastPinTarget;
    private Pose? restPose;

    // Each animated frame's turn as (sine, cosine), from the solve.
    private Vector2[] animatedTurn = [];
    // What the animated frames were last solved from: the next physics step usually asks for the
    // same pose at the same place as the frame's end did, and then keeps them.
    private float[] solvedAngles = [];
    private Vector2 solvedOffset;
    private PlaneFrame solvedRoot;
    private Pose? solvedPose;
    // The bodies as last read from their transforms, kept until a transform changes: the visible
    // skeleton and the next physics step read the same places.
    private BodyRead[] reads = [];

    private struct BodyRead
    {
        public int Version;
        public Vector3 Position;
        public float Angle, Sin, Cos;
    }

    private float muscleWeight = 1f, muscleSpring = 100f, muscleDamper, pinWeight = 1f, mappingWeight;

    /// <summary>Called by the figure builder once the bodies and hinges exist; parts and bodies share indices.</summary>
    public void Setup(RagdollRig rig, IReadOnlyList<Rigidbody> bodies, IReadOnlyList<HingeJoint?> hinges, Animator? animator, Transform? animationRoot = null)
    {
        ArgumentNullException.ThrowIfNull(rig);
        if (bodies.Count != rig.Count || hinges.Count != rig.Count) throw new ArgumentException("one body and one hinge slot per part of the rig");
        this.rig = rig;
        parts = rig.PartArray;
        this.bodies = bodies.ToArray();
        Animator = animator;
        AnimationRoot = animationRoot ?? animator?.Transform;
        int n = rig.Count;
        // Rented: a figure is built again with every attempt. Cleared, so no read is taken for a fresh
        // one; at least n long, so loops and views go by the bodies, not by the stores' lengths.
        GiveBackStores();
        animated = Rent<PlaneFrame>(n);
        physical = Rent<PlaneFrame>(n);
        connected = Rent<PlaneFrame>(n);
        visible = Rent<PlaneFrame>(n);
        angle = Rent<float>(n);
        angularVelocity = Rent<float>(n);
        centers = Rent<Vector2>(n);
        subtreeMass = Rent<float>(n);
        subtreeSecond = Rent<float>(n);
        subtreeFirst = Rent<Vector2>(n);
        lastPinTarget = Rent<Vector2>(n);
        animatedTurn = Rent<Vector2>(n);
        solvedAngles = Rent<float>(n);
        solvedPose = null;
        reads = Rent<BodyRead>(n);
        restPose = new Pose(rig.Skeleton);
        var holding = HoldingTorquesOf(rig, MathF.Abs(Physics.Physics.Gravity.Y) is var g and > 0 ? g : 9.81f);
        var made = new Muscle[Math.Max(0, n - 1)];
        for (int i = 1; i < n; i++)
        {
            var hinge = hinges[i] ?? throw new ArgumentException($"part '{rig.Parts[i].Name}' has no hinge", nameof(hinges));
            made[i - 1] = new Muscle(i, rig.Parts[i], this.bodies[i], this.bodies[rig.Parts[i].Parent], hinge, holding[i]);
        }
        muscles = made;
        RefreshVisibleSkeleton();
    }

    public RagdollRig? Rig => rig;
    public IReadOnlyList<Rigidbody> Bodies => bodies;
    public IReadOnlyList<Muscle> Muscles => muscles;
    /// <summary>The root body (the pelvis).</summary>
    public Rigidbody? RootBody => bodies.Length > 0 ? bodies[0] : null;
    public Animator? Animator { get; set; }
    /// <summary>Where the animated skeleton stands: the animator's object unless set otherwise.</summary>
    public Transform? AnimationRoot { get; set; }
    public FigureModel? Model { get; set; }
    public PuppetSettings Settings { get; set; } = new();

    /// <summary>0 limp .. 1 full strength, over every muscle.</summary>
    public float MuscleWeight { get => muscleWeight; set => muscleWeight = Clamp01(value, muscleWeight); }

    /// <summary>How stiff and strong the muscles are at weight 1 (the game uses 20 stretched to 100 tucked).</summary>
    public float MuscleSpring { get => muscleSpring; set => muscleSpring = NonNegative(value, muscleSpring); }

    /// <summary>Extra joint damping, acting as friction even with the muscles slack.</summary>
    public float MuscleDamper { get => muscleDamper; set => muscleDamper = NonNegative(value, muscleDamper); }

    /// <summary>0 free .. 1 every body pulled hard to its animated place.</summary>
    public float PinWeight { get => pinWeight; set => pinWeight = Clamp01(value, pinWeight); }

    /// <summary>0 shows the animated pose exactly .. 1 shows the bodies.</summary>
    public float MappingWeight { get => mappingWeight; set => mappingWeight = Clamp01(value, mappingWeight); }

    public ReadOnlySpan<PlaneFrame> AnimatedBones => Bones(animated);
    public ReadOnlySpan<PlaneFrame> PhysicalBones => Bones(physical);
    /// <summary>The skeleton the model is drawn from, refreshed after each frame's updates.</summary>
    public ReadOnlySpan<PlaneFrame> VisibleBones => Bones(visible);

    // One frame per body: the rented stores may be longer, and are empty once given back.
    private ReadOnlySpan<PlaneFrame> Bones(PlaneFrame[] store) => store.AsSpan(0, Math.Min(store.Length, bodies.Length));

    public Muscle? GetMuscle(string name)
    {
        foreach (var m in muscles) if (m.Name == name) return m;
        return null;
    }

    /// <summary>Sets the weight of every muscle of a group.</summary>
    public void SetMuscleWeights(MuscleGroup group, float weight)
    {
        foreach (var m in muscles) if (m.Group == group) m.Weight = weight;
    }

    /// <summary>Puts every body on the animated pose at rest (for placing a figure, or after a blow-up).</summary>
    public void ResetToAnimatedPose()
    {
        if (!Ready) return;
        SolveAnimated();
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            var frame = animated[i];
            var center = frame.TransformPoint(rig.Parts[i].Center);
            rb.Position = PlaneSpace.ToWorld(center, frame.X);
            rb.Rotation = PlaneSpace.Rotation(frame.Angle);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        foreach (var m in muscles) m.hasLastTarget = false;
        hasLastPinTarget = false;
    }

    // ---- the physics step -------------------------------------------------------------------

    protected override void OnPhysicsStep()
    {
        if (!Ready) return;
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        if (!ReadBodies())
        {
            Log.Warning($"puppet '{Name}': a body left the safe range; putting the figure back on its pose");
            ResetToAnimatedPose();
            ReadBodies();
        }
        SolveAnimated();
        DriveMuscles(dt);
        Pin(dt);
    }

    /// <summary>Reads angles and spins; false when some body is not finite or absurdly fast.</summary>
    private bool ReadBodies()
    {
        var s = Settings;
        bool sane = true;
        for (int i = 0; i < bodies.Length; i++)
        {
            // The transform, not the solver's body: when the figure's object has just been moved
            // the bodies are carried there at the coming step, and the pins must see them there.
            var rb = bodies[i];
            ref readonly var read = ref Read(i);
            angle[i] = read.Angle;
            angularVelocity[i] = rb.AngularVelocity.X;
            var p = read.Position;
            var v = rb.Velocity;
            centers[i] = PlaneSpace.ToPlane(p);
            if (!float.IsFinite(angle[i]) || !float.IsFinite(angularVelocity[i]) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)
                || !(v.LengthSquared() < s.RecoverSpeed * s.RecoverSpeed) || !(MathF.Abs(angularVelocity[i]) < s.RecoverAngularSpeed))
                sane = false;
        }
        return sane;
    }

    private void DriveMuscles(float dt)
    {
        var s = Settings;
        var pose = CurrentPose();
        var parts = this.parts;
        SumSubtrees(parts);
        for (int k = 0; k < muscles.Length; k++)
        {
            var m = muscles[k];
            int i = m.Part, p = parts[i].Parent;
            var part = parts[i];
            float center = 0.5f * (part.MinAngle + part.MaxAngle);
            float theta = center + PlaneSpace.Wrap(angle[i] - angle[p] - center);
            float omega = angularVelocity[i] - angularVelocity[p];
            m.Angle = theta;

            float target = Math.Clamp(pose[i], part.MinAngle + LimitMargin, part.MaxAngle - LimitMargin);
            float targetSpeed = m.hasLastTarget ? (target - m.lastTarget) / dt : 0f;
            if (MathF.Abs(targetSpeed) > s.MaxFollowAngularSpeed) targetSpeed = 0f; // a cut, not a motion
            m.lastTarget = target;
            m.hasLastTarget = true;
            m.TargetAngle = target;

            KeepLimits(m, part, theta);

            float w = muscleWeight * m.Weight;
            // Past some stiffness per step a muscle pressed against the floor shivers with the
            // contacts; long steps therefore get a slightly softer muscle.
            float kp = MathF.Min(s.StiffnessPerSpring * muscleSpring * w, s.MaxStepStiffness / (dt * dt));
            float kd = 2f * s.DampingRatio * MathF.Sqrt(kp) + s.DampingPerDamper * muscleDamper;
            float strength = m.HoldingTorque * s.StrengthPerSpring * muscleSpring * w;
            var joint = JointPlace(part.Joint, p);
            float inertia = EffectiveInertia(i, joint);

            // With the muscles slack the damper is joint friction: hold the joint still, up to its torque.
            float friction = m.HoldingTorque * s.FrictionPerDamper * muscleDamper;
            float desired = 0f, cap = friction;
            if (kp > 0f && strength > 0f)
            {
                // One implicit spring-damper step gives the relative speed the joint should have
                // after this step; the motor gets there with the solver's true effective mass and
                // stops there, so it never overshoots. It may use only about the torque that step
                // takes, so it never locks the joint harder than the spring would: motors allowed
                // more fight the contacts and each other and the figure shivers.
                float alpha = (kp * (target - theta) - (kp * dt + kd) * (omega - targetSpeed)) / (1f + kp * dt * dt + kd * dt);
                desired = omega + alpha * dt;
                cap = MathF.Min(strength, s.TorqueAllowance * inertia * MathF.Abs(alpha)) + friction;
            }

            // The solver's limits act only once a joint is at one, so a spin set from outside (a
            // launch turns the root alone) would carry a joint far past it within a step. Look one
            // step ahead and let the motor stop the joint at the limit instead: structure, not
            // muscle, so as strong as it has to be.
            float lo = (part.MinAngle - theta) / dt, hi = (part.MaxAngle - theta) / dt;
            if (lo > 0f) lo *= s.LimitRecovery;
            if (hi < 0f) hi *= s.LimitRecovery;
            if (desired < lo || desired > hi)
            {
                desired = Math.Clamp(desired, lo, hi);
                cap = MathF.Max(cap, s.LimitAllowance * HeavierSideInertia(i, joint) * MathF.Abs(desired - omega) / dt);
            }

            if (!(cap > 0f))
            {
                m.Hinge.UseMotor = false;
                continue;
            }
            m.Hinge.Motor = new JointMotor(desired * PlaneSpace.RadToDeg, cap);
            m.Hinge.UseMotor = true;
        }
    }

    /// <summary>Mass, first and second moments of each body's subtree, for inertias about joints.</summary>
    private void SumSubtrees(RagdollPart[] parts)
    {
        int n = bodies.Length;
        for (int i = 0; i < n; i++)
        {
            float m = parts[i].Mass;
            subtreeMass[i] = m;
            subtreeFirst[i] = centers[i] * m;
            subtreeSecond[i] = parts[i].Inertia + m * centers[i].LengthSquared();
        }
        for (int i = n - 1; i > 0; i--)
        {
            int p = parts[i].Parent;
            subtreeMass[p] += subtreeMass[i];
            subtreeFirst[p] += subtreeFirst[i];
            subtreeSecond[p] += subtreeSecond[i];
        }
    }

    /// <summary>Where a joint is this step, from its place in the parent body and that body's pose as read.</summary>
    private Vector2 JointPlace(Vector2 jointInParent, int parent)
    {
        ref readonly var r = ref reads[parent];
        return PlaneSpace.Rotate(jointInParent, r.Sin, r.Cos) + (centers[parent] - PlaneSpace.Rotate(parts[parent].Center, r.Sin, r.Cos));
    }

    /// <summary>
    /// The inertia the joint turns against when neither side is held: the two sides' inertias about
    /// the joint combined like springs in series, the same measure the solver uses for a free hinge.
    /// </summary>
    private float EffectiveInertia(int part, Vector2 j)
    {
        float below = subtreeSecond[part] - 2f * Vector2.Dot(j, subtreeFirst[part]) + subtreeMass[part] * j.LengthSquared();
        float total = subtreeSecond[0] - 2f * Vector2.Dot(j, subtreeFirst[0]) + subtreeMass[0] * j.LengthSquared();
        float above = MathF.Max(total - below, 1e-6f);
        below = MathF.Max(below, 1e-6f);
        return below * above / (below + above);
    }

    /// <summary>The larger of the two sides' inertias about the joint: what a limit must stop when a limb is held.</summary>
    private float HeavierSideInertia(int part, Vector2 j)
    {
        float below = subtreeSecond[part] - 2f * Vector2.Dot(j, subtreeFirst[part]) + subtreeMass[part] * j.LengthSquared();
        float total = subtreeSecond[0] - 2f * Vector2.Dot(j, subtreeFirst[0]) + subtreeMass[0] * j.LengthSquared();
        return MathF.Max(below, total - below);
    }

    /// <summary>
    /// The solver measures a hinge from its pose when the hinge was made; keep its limits on the
    /// rig's joint range whatever that pose was.
    /// </summary>
    private static void KeepLimits(Muscle m, RagdollPart part, float theta)
    {
        var hinge = m.Hinge;
        float offset;
        if (hinge.IsActive)
        {
            float center = 0.5f * (part.MinAngle + part.MaxAngle);
            offset = center + PlaneSpace.Wrap(theta - hinge.Angle * PlaneSpace.DegToRad - center);
        }
        else offset = theta; // made at the coming step, from the pose it has now
        if (hinge.UseLimits && MathF.Abs(offset - m.limitOffset) < 1e-3f) return;
        m.limitOffset = offset;
        hinge.Limits = new JointLimits((part.MinAngle - offset) * PlaneSpace.RadToDeg, (part.MaxAngle - offset) * PlaneSpace.RadToDeg);
        hinge.UseLimits = true;
    }

    private void Pin(float dt)
    {
        if (!(pinWeight > 0f))
        {
            hasLastPinTarget = false;
            return;
        }
        var s = Settings;
        var parts = this.parts;
        var root = PlaneFrame.From(Transform);
        var (toWorldSin, toWorldCos) = MathF.SinCos(root.Angle);
        var (toLocalSin, toLocalCos) = MathF.SinCos(-root.Angle);
        float kp = s.PinStiffness * pinWeight;
        float kd = 2f * s.PinDampingRatio * MathF.Sqrt(kp);
        float maxStep = s.MaxPinAcceleration * dt;
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            var turn = animatedTurn[i];
            var target = animated[i].Position + PlaneSpace.Rotate(parts[i].Center, turn.X, turn.Y);
            // The bodies ride along when this object moves, so follow only the pose's own motion.
            var local = PlaneSpace.Rotate(target - root.Position, toLocalSin, toLocalCos);
            var targetVelocity = Vector2.Zero;
            if (hasLastPinTarget)
            {
                targetVelocity = PlaneSpace.Rotate((local - lastPinTarget[i]) / dt, toWorldSin, toWorldCos);
                if (targetVelocity.LengthSquared() > s.MaxFollowSpeed * s.MaxFollowSpeed) targetVelocity = Vector2.Zero;
            }
            lastPinTarget[i] = local;
            var position = centers[i];
            var velocity = PlaneSpace.ToPlane(rb.Velocity);
            var a = (kp * (target - position) - (kp * dt + kd) * (velocity - targetVelocity)) / (1f + kp * dt * dt + kd * dt);
            var change = a * dt;
            float len = change.Length();
            if (len > maxStep) change *= maxStep / len;
            rb.AddForce(PlaneSpace.ToWorld(change, 0f), ForceMode.VelocityChange);
        }
        hasLastPinTarget = true;
    }

    // ---- the visible skeleton -------------------------------------------------------------

    protected override void OnLateUpdate() => RefreshVisibleSkeleton();

    /// <summary>
    /// Blends the visible skeleton from the current pose and the bodies and hands it to the model.
    /// The bodies' side is their turns laid along the skeleton from the root body, so a joint the
    /// solver has let stretch for a step never shows as a limb come loose.
    /// </summary>
    public void RefreshVisibleSkeleton()
    {
        if (!Ready) return;
        SolveAnimated();
        ReadPhysicalFrames();
        var parts = this.parts;
        connected[0] = physical[0];
        for (int i = 1; i < bodies.Length; i++)
        {
            // A connected frame turns as its body does, so the parent's turn is its body's as read.
            int p = parts[i].Parent;
            ref readonly var parent = ref connected[p];
            ref readonly var turn = ref reads[p];
            connected[i] = new PlaneFrame(parent.Position + PlaneSpace.Rotate(parts[i].Joint, turn.Sin, turn.Cos), physical[i].Angle, physical[i].X);
        }
        float t = mappingWeight;
        for (int i = 0; i < bodies.Length; i++)
            visible[i] = t <= 0f ? animated[i] : t >= 1f ? connected[i] : PlaneFrame.Lerp(animated[i], connected[i], t);
        Model?.Apply(VisibleBones);
    }

    private Pose CurrentPose()
    {
        var pose = Animator?.Pose;
        return pose is not null && pose.JointCount == rig!.Count ? pose : restPose!;
    }

    private void SolveAnimated()
    {
        var root = AnimationRoot is { } t ? PlaneFrame.From(t) : PlaneFrame.From(Transform);
        var pose = CurrentPose();
        if (SolvedFrom(pose, root)) return;
        rig!.Skeleton.Solve(pose, root, animated, animatedTurn);
        solvedPose = pose;
        solvedRoot = root;
        solvedOffset = pose.RootOffset;
        pose.Angles.CopyTo(solvedAngles);
    }

    /// <summary>True when the animated frames were solved from exactly this pose at exactly this place (bit for bit).</summary>
    private bool SolvedFrom(Pose pose, in PlaneFrame root)
    {
        if (!ReferenceEquals(pose, solvedPose)) return false;
        if (!Same(root.Position, solvedRoot.Position) || !Same(root.Angle, solvedRoot.Angle) || !Same(root.X, solvedRoot.X)) return false;
        if (!Same(pose.RootOffset, solvedOffset)) return false;
        return MemoryMarshal.Cast<float, int>(pose.Angles).SequenceEqual(MemoryMarshal.Cast<float, int>(solvedAngles.AsSpan(0, pose.JointCount)));
    }

    private static T[] Rent<T>(int n)
    {
        var store = ArrayPool<T>.Shared.Rent(n);
        Array.Clear(store);
        return store;
    }

    private void GiveBackStores()
    {
        GiveBack(ref reads);
        GiveBack(ref animatedTurn);
        GiveBack(ref solvedAngles);
        GiveBack(ref animated);
        GiveBack(ref physical);
        GiveBack(ref connected);
        GiveBack(ref visible);
        GiveBack(ref angle);
        GiveBack(ref angularVelocity);
        GiveBack(ref centers);
        GiveBack(ref subtreeMass);
        GiveBack(ref subtreeSecond);
        GiveBack(ref subtreeFirst);
        GiveBack(ref lastPinTarget);
        solvedPose = null;
    }

    private static void GiveBack<T>(ref T[] store)
    {
        if (store.Length > 0) ArrayPool<T>.Shared.Return(store);
        store = [];
    }

    protected override void OnDestroy() => GiveBackStores();

    // Set up, and not destroyed (its stores given back).
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(rig))]
    private bool Ready => rig is not null && reads.Length > 0;

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    private void ReadPhysicalFrames()
    {
        var parts = this.parts;
        for (int i = 0; i < bodies.Length; i++)
        {
            ref readonly var read = ref Read(i);
            var p = read.Position;
            var origin = PlaneSpace.ToPlane(p) - PlaneSpace.Rotate(parts[i].Center, read.Sin, read.Cos);
            physical[i] = new PlaneFrame(origin, read.Angle, p.X);
        }
    }

    /// <summary>Body <paramref name="i"/>'s place and turn, read again only when its transform has changed since.</summary>
    private ref readonly BodyRead Read(int i)
    {
        ref var r = ref reads[i];
        var t = bodies[i].Transform;
        int version = t.WorldVersion;
        if (version == r.Version) return ref r;
        r.Version = version;
        r.Position = t.Position;
        r.Angle = PlaneSpace.AngleOf(t.Rotation);
        (r.Sin, r.Cos) = MathF.SinCos(r.Angle);
        return ref r;
    }

    /// <summary>
    /// For each joint, the torque that holds the heavier of its two sides level against gravity:
    /// the limb below it in flight, the rest of the body when the limb is the one held (a hand on a bar).
    /// </summary>
    // Worked out once per rig and gravity: figures share their rig, and one is built with every game scene.
    private static readonly ConditionalWeakTable<RagdollRig, Tuple<float, float[]>> holdingTorques = new();

    private static float[] HoldingTorquesOf(RagdollRig rig, float gravity)
    {
        if (holdingTorques.TryGetValue(rig, out var known) && BitConverter.SingleToInt32Bits(known.Item1) == BitConverter.SingleToInt32Bits(gravity)) return known.Item2;
        var torques = HoldingTorques(rig, gravity);
        holdingTorques.AddOrUpdate(rig, Tuple.Create(gravity, torques));
        return torques;
    }

    private static float[] HoldingTorques(RagdollRig rig, float gravity)
    {
        int n = rig.Count;
        var mass = new float[n];
        var moment = new Vector2[n]; // sum of mass × centre of each subtree, in the rest pose's plane
        var frames = new PlaneFrame[n];
        rig.Skeleton.Solve(new Pose(rig.Skeleton), PlaneFrame.Identity, frames);
        for (int i = n - 1; i >= 0; i--)
        {
            var part = rig.Parts[i];
            mass[i] += part.Mass;
            moment[i] += frames[i].TransformPoint(part.Center) * part.Mass;
            if (part.Parent >= 0)
            {
                mass[part.Parent] += mass[i];
                moment[part.Parent] += moment[i];
            }
        }
        var torque = new float[n];
        for (int i = 1; i < n; i++)
        {
            var joint = frames[i].Position;
            float below = mass[i] * MathF.Max(Vector2.Distance(moment[i] / mass[i], joint), 0.05f);
            float restMass = mass[0] - mass[i];
            float above = restMass * MathF.Max(Vector2.Distance((moment[0] - moment[i]) / restMass, joint), 0.05f);
            torque[i] = gravity * MathF.Max(below, above);
        }
        return torque;
    }

    private static float Clamp01(float value, float keep) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : keep;

    private static float NonNegative(float value, float keep) => float.IsFinite(value) ? MathF.Max(0f, value) : keep;
}
