using System.Numerics;
using Highbar.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Highbar.Engine.Physics;

/// <summary>
/// A simulated body. It moves in the play plane (world z and y) and turns about world x; it keeps
/// the x it was given. Velocities, forces and positions are world 3-vectors (x parts are ignored).
/// Its colliders are the ones on its object and below it that have no nearer body.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Moves of a kinematic body larger than this in one step are teleports, not sweeps.</summary>
    internal const float KinematicTeleportDistance = 1f;

    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool freezeRotation;
    private float maxAngularVelocity = float.PositiveInfinity;
    private CollisionDetectionMode detection;
    private Vector3? centerOfMassOverride;
    private float? inertiaOverride;
    private AVec2 pendingVelocity;
    private float pendingAngularVelocity;
    private Vector3? moveTarget;
    private Quaternion? rotationTarget;

    private static int madeCount;

    internal ABody? body;
    internal PhysicsScene? scene;
    internal readonly List<Collider> colliders = new(1); // most bodies carry one
    internal float planeX;
    internal Quaternion offPlane = Quaternion.Identity;
    internal Vector3 knownPosition;
    internal Quaternion knownRotation;
    internal bool massDirty = true;
    internal int depth;
    internal bool live;
    private bool awakeBeforeStep;
    private KinematicRest rest;

    public Rigidbody()
    {
        if (++madeCount == 0) madeCount = 1;
    }

    /// <summary>Changes whenever a body is made (so a collider may have one above it now). Never 0.</summary>
    internal static int MadeCount => madeCount;

    public float Mass
    {
        get => mass;
        set { if (float.IsFinite(value) && value > 0) { mass = value; massDirty = true; } }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0, value); if (body is not null) body.LinearDamping = drag; }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0, value); if (body is not null) body.AngularDamping = angularDrag; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) body.IgnoreGravity = !value; }
    }

    /// <summary>A kinematic body follows its transform (or <see cref="MovePosition"/>) and is not pushed by anything.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is null) return;
            body.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
            if (value)
            {
                body.LinearVelocity = AVec2.Zero;
                body.AngularVelocity = 0;
            }
            massDirty = true;
            ApplyMassProperties();
            scene?.BodyChangedKind(this);
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (body is null) return;
            body.FixedRotation = value;
            massDirty = true;
            ApplyMassProperties();
        }
    }

    /// <summary>Largest angular speed in radians per second; infinity (the default) means unlimited.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(0, value);
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => detection;
        set { detection = value; if (body is not null) ApplyDetection(body); }
    }

    /// <summary>Velocity of the centre of mass.</summary>
    public Vector3 Velocity
    {
        get => PlaneMath.FromPlane(body?.LinearVelocity ?? pendingVelocity, 0f);
        set
        {
            var v = PlaneMath.ToPlane(value);
            if (body is null) pendingVelocity = v;
            else if (!isKinematic) body.LinearVelocity = v;
        }
    }

    /// <summary>Radians per second about world x (only the x part is used).</summary>
    public Vector3 AngularVelocity
    {
        get => new(-(body?.AngularVelocity ?? pendingAngularVelocity), 0, 0);
        set
        {
            float w = -value.X;
            if (body is null) pendingAngularVelocity = w;
            else if (!isKinematic) body.AngularVelocity = Clamp(w);
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => body is null ? Transform.Position : PlaneMath.FromPlane(body.Position, planeX);
        set
        {
            Transform.Position = value;
            if (body is not null && live) scene!.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => body is null ? Transform.Rotation : PlaneMath.AboutX(-body.Rotation) * offPlane;
        set
        {
            Transform.Rotation = value;
            if (body is not null && live) scene!.Teleport(this);
        }
    }

    /// <summary>Centre of mass in the object's local space. Setting it stops the automatic placement.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (centerOfMassOverride is { } c) return c;
            if (body is null) return Vector3.Zero;
            return Transform.InverseTransformPoint(WorldCenterOfMass);
        }
        set { centerOfMassOverride = value; massDirty = true; }
    }

    public Vector3 WorldCenterOfMass =>
        body is null ? Transform.TransformPoint(centerOfMassOverride ?? Vector3.Zero) : PlaneMath.FromPlane(body.WorldCenter, planeX);

    public void ResetCenterOfMass()
    {
        centerOfMassOverride = null;
        massDirty = true;
    }

    /// <summary>Moment of inertia about x through the centre of mass. Setting it stops the automatic value.</summary>
    public float Inertia
    {
        get
        {
            if (inertiaOverride is { } i) return i;
            if (body is null || body.BodyType != BodyType.Dynamic) return 0;
            if (massDirty) ApplyMassProperties();
            var c = body.LocalCenter;
            return body.Inertia - body.Mass * (c.X * c.X + c.Y * c.Y);
        }
        set { if (float.IsFinite(value) && value > 0) { inertiaOverride = value; massDirty = true; } }
    }

    public void ResetInertia()
    {
        inertiaOverride = null;
        massDirty = true;
    }

    public bool IsSleeping() => body is not null && body.BodyType == BodyType.Dynamic && !body.Awake;

    public void Sleep()
    {
        if (body is null) return;
        body.Awake = false;
    }

    public void WakeUp()
    {
        if (body is null) return;
        body.Awake = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null || !live || body.BodyType != BodyType.Dynamic) return;
        if (massDirty) ApplyMassProperties();
        var f = PlaneMath.ToPlane(force);
        switch (mode)
        {
            case ForceMode.Force: body.ApplyForce(f, body.WorldCenter); break;
            case ForceMode.Acceleration: body.ApplyForce(f * body.Mass, body.WorldCenter); break;
            case ForceMode.Impulse: body.ApplyLinearImpulse(f); break;
            default: body.LinearVelocity += f; break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body is null || !live || body.BodyType != BodyType.Dynamic) return;
        if (massDirty) ApplyMassProperties();
        var f = PlaneMath.ToPlane(force);
        var p = PlaneMath.ToPlane(position);
        switch (mode)
        {
            case ForceMode.Force: body.ApplyForce(f, p); break;
            case ForceMode.Acceleration: body.ApplyForce(f * body.Mass, p); break;
            case ForceMode.Impulse: body.ApplyLinearImpulse(f, p); break;
            default: body.ApplyLinearImpulse(f * body.Mass, p); break;
        }
    }

    /// <summary>Torque about world x (only the x part is used).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body is null || !live || body.BodyType != BodyType.Dynamic) return;
        if (massDirty) ApplyMassProperties();
        float t = -torque.X;
        switch (mode)
        {
            case ForceMode.Force: body.ApplyTorque(t); break;
            case ForceMode.Acceleration: body.ApplyTorque(t * Inertia); break;
            case ForceMode.Impulse: body.ApplyAngularImpulse(t); break;
            default: body.AngularVelocity += t; break;
        }
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        body is null ? Vector3.Zero : PlaneMath.FromPlane(body.GetLinearVelocityFromWorldPoint(PlaneMath.ToPlane(worldPoint)), 0f);

    /// <summary>
    /// Kinematic: sweeps to the position over the next step, pushing what is in the way.
    /// Dynamic: teleports there at the next step.
    /// </summary>
    public void MovePosition(Vector3 position) => moveTarget = position;

    public void MoveRotation(Quaternion rotation) => rotationTarget = rotation;

    protected override void OnEnable()
    {
        scene = PhysicsScene.Current;
        scene.AddBody(this);
    }

    protected override void OnDisable() => scene?.RemoveBody(this);

    protected override void OnDestroy() => scene?.DestroyBody(this);

    // ---- used by the scene ------------------------------------------------------------------

    internal void CreateBody(SpareBodies spares)
    {
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        float angle = PlaneMath.PlaneAngle(rotation, 0);
        body = spares.Take(PlaneMath.ToPlane(position), angle, isKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        body.Tag = this;
        body.LinearDamping = drag;
        body.AngularDamping = angularDrag;
        body.IgnoreGravity = !useGravity;
        body.FixedRotation = freezeRotation;
        ApplyDetection(body);
        if (!isKinematic)
        {
            body.LinearVelocity = pendingVelocity;
            body.AngularVelocity = pendingAngularVelocity;
        }
        ReadPose(position, rotation, angle);
        massDirty = true;
    }

    /// <summary>
    /// The solver sweeps a body against another when either is a bullet, or when the other is not
    /// dynamic and does not opt out. Discrete bodies opt out and statics always do, so only
    /// continuous bodies are ever swept.
    /// </summary>
    private void ApplyDetection(ABody b)
    {
        b.IsBullet = detection == CollisionDetectionMode.Continuous;
        b.IgnoreCCD = detection == CollisionDetectionMode.Discrete;
    }

    internal void ReadPose(Vector3 position, Quaternion rotation, float planeAngle)
    {
        planeX = position.X;
        offPlane = Quaternion.Normalize(Quaternion.Conjugate(PlaneMath.AboutX(-planeAngle)) * rotation);
        knownPosition = position;
        knownRotation = rotation;
    }

    internal void MarkMassDirty() => massDirty = true;

    internal void ApplyMassProperties()
    {
        massDirty = false;
        var b = body;
        if (b is null || b.BodyType != BodyType.Dynamic) return;
        float area = 0, originMoment = 0;
        var weighted = Vector2.Zero;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.inWorld || c.IsTrigger || c.shape.Area <= 0) continue;
            var s = c.shape;
            area += s.Area;
            weighted += s.Area * s.Centroid;
            originMoment += s.Inertia + s.Area * s.Centroid.LengthSquared();
        }
        Vector2 center;
        float inertia;
        if (area > 0)
        {
            center = weighted / area;
            inertia = (originMoment - area * center.LengthSquared()) * (mass / area);
        }
        else
        {
            center = Vector2.Zero;
            inertia = mass; // no solid shape: a unit radius of gyration
        }
        if (centerOfMassOverride is { } local)
        {
            var world = Transform.TransformPoint(local);
            center = PlaneMath.ToNumerics(b.GetLocalPoint(PlaneMath.ToPlane(world)));
        }
        if (inertiaOverride is { } fixedInertia) inertia = fixedInertia;
        b.Mass = mass;
        b.LocalCenter = PlaneMath.ToAether(center);
        if (!freezeRotation) b.Inertia = MathF.Max(1e-6f, inertia) + mass * center.LengthSquared();
    }

    /// <summary>Before the step: follow the transform (kinematic) or notice that it was moved (dynamic).</summary>
    internal void PushToWorld(float dt)
    {
        var b = body!;
        if (massDirty) ApplyMassProperties();
        var t = Transform;
        if (isKinematic)
        {
            var position = moveTarget ?? t.Position;
            var rotation = rotationTarget ?? t.Rotation;
            if (rest.Holds(position, rotation, b)) return;
            float angle = PlaneMath.PlaneAngle(rotation, b.Rotation);
            var target = PlaneMath.ToPlane(position);
            var delta = target - b.Position;
            float turn = angle - b.Rotation;
            bool jump = position.X != planeX || delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance || MathF.Abs(turn) > MathF.PI * 0.5f;
            if (jump)
            {
                b.SetTransform(target, angle);
                b.LinearVelocity = AVec2.Zero;
                b.AngularVelocity = 0;
                scene!.BodyMoved(this, xChanged: position.X != planeX);
            }
            else
            {
                b.LinearVelocity = delta * (1f / dt);
                b.AngularVelocity = turn / dt;
            }
            ReadPose(position, rotation, angle);
            rest.Record(position, rotation, b, jump);
            return;
        }
        if (moveTarget is not null || rotationTarget is not null)
        {
            if (moveTarget is { } p) t.Position = p;
            if (rotationTarget is { } r) t.Rotation = r;
            moveTarget = null;
            rotationTarget = null;
        }
        var pos = t.Position;
        var rot = t.Rotation;
        if (pos != knownPosition || rot != knownRotation) scene!.Teleport(this);
        if (!float.IsPositiveInfinity(maxAngularVelocity)) b.AngularVelocity = Clamp(b.AngularVelocity);
        awakeBeforeStep = b.Awake;
    }

    /// <summary>After the step: write the simulated pose back. True when the body moved.</summary>
    internal bool PullFromWorld()
    {
        var b = body!;
        if (isKinematic)
        {
            bool moving = b.LinearVelocity.LengthSquared() > 0 || b.AngularVelocity != 0;
            if (moveTarget is not null || rotationTarget is not null)
            {
                WriteTransform(b);
                moveTarget = null;
                rotationTarget = null;
            }
            return moving;
        }
        if (!float.IsPositiveInfinity(maxAngularVelocity)) b.AngularVelocity = Clamp(b.AngularVelocity);
        if (!b.Awake && !awakeBeforeStep) return false;
        WriteTransform(b);
        return true;
    }

    private void WriteTransform(ABody b)
    {
        var t = Transform;
        t.Position = PlaneMath.FromPlane(b.Position, planeX);
        t.Rotation = PlaneMath.AboutX(-b.Rotation) * offPlane;
        knownPosition = t.Position;
        knownRotation = t.Rotation;
    }

    private float Clamp(float w) =>
        float.IsPositiveInfinity(maxAngularVelocity) ? w : Math.Clamp(w, -maxAngularVelocity, maxAngularVelocity);
}

/// <summary>
/// What a kinematic body's last push saw and left when it came to rest. Most kinematic pieces
/// stand still; pushing one again from the very same pose and velocities would write back what
/// is already there, so that push is skipped. Compared bit for bit, so even a signed zero counts.
/// </summary>
internal struct KinematicRest
{
    private bool atRest;
    private Vector3 position;
    private Quaternion rotation;
    private AVec2 bodyPosition;
    private float bodyRotation;

    public readonly bool Holds(Vector3 position, Quaternion rotation, ABody b) =>
        atRest && Same(position, this.position) && Same(rotation, this.rotation) && Same(b.Position, bodyPosition)
        && Same(b.Rotation, bodyRotation) && Same(b.LinearVelocity, AVec2.Zero) && Same(b.AngularVelocity, 0f);

    /// <summary>After a push: at rest when it was no teleport and left the body without velocity.</summary>
    public void Record(Vector3 position, Quaternion rotation, ABody b, bool jumped)
    {
        atRest = !jumped && Same(b.LinearVelocity, AVec2.Zero) && Same(b.AngularVelocity, 0f);
        this.position = position;
        this.rotation = rotation;
        bodyPosition = b.Position;
        bodyRotation = b.Rotation;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    private static bool Same(AVec2 a, AVec2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}

