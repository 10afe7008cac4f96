using System.Numerics;
using Highbar.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Highbar.Engine.Physics;

/// <summary>
/// Joins this object's <see cref="Rigidbody"/> (added if missing) to a connected body, or to the
/// world when there is none. Anchors are in the local space of each side; with
/// <see cref="AutoConfigureConnectedAnchor"/> the connected anchor is placed where this side's anchor
/// is when the joint is made. Changes take effect at the next physics step.
/// </summary>
public abstract class Joint : Component
{
    private const int MaxParts = 3;

    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 connectedAnchor;
    private bool autoConfigure = true;
    private bool enableCollision;
    private readonly AJoint?[] parts = new AJoint?[MaxParts];
    private int partCount;
    private ABody? builtOwn, builtOther;
    private bool dirty = true;
    private PhysicsScene? scene;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; dirty = true; }
    }

    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; dirty = true; }
    }

    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = value; dirty = true; }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set { autoConfigure = value; dirty = true; }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set { enableCollision = value; dirty = true; }
    }

    /// <summary>The body on this joint's object.</summary>
    public Rigidbody? Body => GetComponent<Rigidbody>();

    /// <summary>True while the joint holds something in the solver.</summary>
    public bool IsActive => partCount > 0 || HasOwnForces;

    protected override void OnCreate()
    {
        if (GetComponent<Rigidbody>() is null) SceneObject.AddComponent<Rigidbody>();
    }

    protected override void OnEnable()
    {
        scene = PhysicsScene.Current;
        scene.AddJoint(this);
        dirty = true;
    }

    protected override void OnDisable()
    {
        RemoveParts();
        scene?.RemoveJoint(this);
    }

    /// <summary>Marks the joint to be rebuilt at the next step.</summary>
    protected void Changed() => dirty = true;

    /// <summary>Adds the solver joints that make up this joint.</summary>
    private protected abstract void Build(ABody own, ABody other, AVec2 ownAnchor, AVec2 otherAnchor);

    /// <summary>Per-step forces this joint applies itself (soft limits, springs).</summary>
    private protected virtual void ApplyForces(ABody own, ABody other, float dt) { }

    private protected virtual bool HasOwnForces => false;

    private protected void AddPart(AJoint joint)
    {
        joint.CollideConnected = enableCollision;
        scene!.World.Add(joint);
        parts[partCount++] = joint;
    }

    private protected AJoint? Part(int index) => index < partCount ? parts[index] : null;

    /// <summary>Rope joints of this world that were let go of, for the next grip.</summary>
    private protected RopeJointPool Ropes => scene!.Ropes;

    private protected ABody? OwnBody => builtOwn;
    private protected ABody? OtherBody => builtOther;

    internal void BeforeStep(PhysicsScene physics, float dt)
    {
        var own = GetComponent<Rigidbody>();
        var ownBody = own is { live: true } ? own.body : null;
        var other = connectedBody is not null && !connectedBody.destroyed ? connectedBody : null;
        var otherBody = other is null ? physics.Ground : other.live ? other.body : null;
        if (ownBody is null || otherBody is null || ReferenceEquals(ownBody, otherBody))
        {
            RemoveParts();
            builtOwn = builtOther = null;
            return;
        }
        if (dirty || !ReferenceEquals(ownBody, builtOwn) || !ReferenceEquals(otherBody, builtOther) || PartLost())
        {
            RemoveParts();
            builtOwn = ownBody;
            builtOther = otherBody;
            dirty = false;
            var worldAnchor = Transform.TransformPoint(anchor);
            Vector3 worldOther;
            if (autoConfigure)
            {
                worldOther = worldAnchor;
                connectedAnchor = other is null ? worldAnchor : other.Transform.InverseTransformPoint(worldAnchor);
            }
            else
            {
                worldOther = other is null ? connectedAnchor : other.Transform.TransformPoint(connectedAnchor);
            }
            Build(ownBody, otherBody, ownBody.GetLocalPoint(PlaneMath.ToPlane(worldAnchor)), otherBody.GetLocalPoint(PlaneMath.ToPlane(worldOther)));
        }
        ApplyForces(ownBody, otherBody, dt);
    }

    private bool PartLost()
    {
        for (int i = 0; i < partCount; i++)
            if (parts[i]!.World is null) return true;
        return false;
    }

    private void RemoveParts()
    {
        for (int i = 0; i < partCount; i++)
        {
            var j = parts[i]!;
            if (j.World is not null) j.World.Remove(j);
            scene?.Ropes.Return(j);
            parts[i] = null;
        }
        partCount = 0;
    }

    // ---- helpers for the solver-side joints ------------------------------------------------

    private protected static bool CanTurn(ABody b) => b.BodyType == BodyType.Dynamic && !b.FixedRotation;

    private protected static float InverseMass(ABody b) => b.BodyType == BodyType.Dynamic ? 1f / b.Mass : 0f;

    private protected static float InverseInertia(ABody b)
    {
        if (!CanTurn(b)) return 0f;
        var c = b.LocalCenter;
        float about = b.Inertia - b.Mass * (c.X * c.X + c.Y * c.Y);
        return about > 0 ? 1f / about : 0f;
    }
}
