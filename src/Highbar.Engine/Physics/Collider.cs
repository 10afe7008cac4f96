using System.Numerics;
using Highbar.Engine.Core;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Highbar.Engine.Physics;

/// <summary>
/// A shape that collides or, as a trigger, senses. Sizes and centres are in the object's own
/// space and follow its scale. A collider belongs to the nearest <see cref="Rigidbody"/> up its
/// parent chain; without one it is static. Property changes take effect at the next physics step.
/// </summary>
public abstract class Collider : Component
{
    private static int lastId;

    private bool isTrigger;
    private float friction = 0.6f;
    private float bounciness;

    internal readonly int Id = Interlocked.Increment(ref lastId);
    internal PhysicsScene? scene;
    internal Rigidbody? home;
    internal bool inWorld;
    internal bool shapeDirty = true;
    internal readonly ColliderShape shape = new();

    // The pieces placed in the world, refreshed when the body moves; as many as the shape has had.
    internal PlanePart[] worldParts = Array.Empty<PlanePart>();
    internal Vector2 worldMin, worldMax;
    internal bool worldDirty = true;

    // Solid colliders only: the fixtures made from the pieces and the body they were made for.
    internal AFixture?[] fixtures = Array.Empty<AFixture?>();
    internal int fixtureCount;
    internal ABody? fixtureBody;
    internal bool fixturesAttached;

    // Static colliders: their own frame, and a static body when solid.
    internal BodyFrame staticFrame;
    internal Vector3 staticPosition;
    internal Quaternion staticRotation;
    internal ABody? staticBody;

    internal Core.PoseMatrix shapeBasis; // collider pose relative to its frame when the pieces were built (its last column is never read)
    internal Vector3 scaleSeen;
    internal int layerSeen = -1;
    internal int triggerProxy = -1;
    internal int movedStep = -1;
    internal int queryStamp;
    internal bool reshapeQueued;
    // In an ignored pair at some time: its destruction then drops its pairs from the scene's set.
    internal bool inIgnoredPair;
    // Transform versions of the last sync that found nothing to do (0: none yet).
    internal int syncedVersion, syncedBodyVersion;
    // A static collider's last look up its parents that found no body (hierarchy and body counts then; 0: none yet).
    internal int homelessHierarchy, homelessBodies;

    // Static triggers: a box around the collider that no collider on a body reached when last looked.
    internal Vector2 quietMin, quietMax;
    internal bool quietKnown;
    internal int quietRetryPass;
    // The trigger pass that last searched from this collider, and the last collider that weighed it in a pass before its own search.
    internal int searchedPass = -1;
    internal int weighedPass = -1;
    internal Collider? weighedBy;
    internal bool quietListed;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Friction coefficient (0 = ice). Pairs use the geometric mean of their two values.</summary>
    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0, value); ApplyMaterial(); }
    }

    /// <summary>Restitution 0..1; pairs use the larger of their two values.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0f, 1f); ApplyMaterial(); }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => home;

    /// <summary>The object's layer (colliders use their object's layer and tag).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The collider's extent along world x; objects whose extents do not overlap never touch.</summary>
    public float MinX => FrameX + shape.XMin;

    public float MaxX => FrameX + shape.XMax;

    /// <summary>True while the collider takes part in the simulation and in queries.</summary>
    public bool IsInWorld => inWorld;

    internal float FrameX => home is not null ? home.planeX : staticFrame.X;

    /// <summary>Fills the shape's pieces in the given frame from the object's current pose and scale.</summary>
    internal abstract void BuildShape(in BodyFrame frame, Matrix4x4 localToWorld, Vector3 lossyScale);

    protected override void OnEnable()
    {
        scene = PhysicsScene.Current;
        scene.AddCollider(this);
    }

    protected override void OnDisable() => scene?.RemoveCollider(this);

    protected override void OnDestroy() => scene?.DestroyCollider(this);

    /// <summary>Marks the shape for a rebuild before the next step or query (size, centre and similar changes).</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        if (inWorld) scene?.QueueReshape(this);
    }

    internal void ApplyMaterial()
    {
        for (int i = 0; i < fixtureCount; i++)
        {
            var f = fixtures[i]!;
            f.Friction = friction;
            f.Restitution = bounciness;
        }
    }

    /// <summary>The pose of the body this collider's pieces are measured in.</summary>
    internal void GetBodyPose(out Vector2 position, out float angle)
    {
        if (home?.body is { } b)
        {
            position = PlaneMath.ToNumerics(b.Position);
            angle = b.Rotation;
        }
        else
        {
            position = staticFrame.Origin;
            angle = staticFrame.Angle;
        }
    }

    /// <summary>
    /// Room for the pieces placed in the world, corners included, made with the shape rather than
    /// at the first overlap test in play (pieces handed on from gone colliders may have none).
    /// </summary>
    internal void ReserveWorldParts()
    {
        worldParts = ColliderShape.Grown(worldParts, shape.PartCount);
        for (int i = 0; i < shape.PartCount; i++) worldParts[i].MakeRoomFor(shape.Parts[i]);
    }

    /// <summary>Places the pieces in the world from the body's current pose.</summary>
    internal void EnsureWorldParts()
    {
        if (!worldDirty && worldParts.Length >= shape.PartCount) return;
        worldDirty = false;
        worldParts = ColliderShape.Grown(worldParts, shape.PartCount);
        Vector2 position;
        float cos, sin;
        if (home?.body is { } b)
        {
            position = PlaneMath.ToNumerics(b.Position);
            cos = MathF.Cos(b.Rotation);
            sin = MathF.Sin(b.Rotation);
        }
        else if (staticFrame.Cos != 0 | staticFrame.Sin != 0)
        {
            // Worked out from this very angle when the frame was made (a frame never made has neither).
            position = staticFrame.Origin;
            cos = staticFrame.Cos;
            sin = staticFrame.Sin;
        }
        else
        {
            position = staticFrame.Origin;
            cos = MathF.Cos(staticFrame.Angle);
            sin = MathF.Sin(staticFrame.Angle);
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < shape.PartCount; i++)
        {
            var part = worldParts[i];
            part.SetTransformed(shape.Parts[i], position, cos, sin);
            part.GetBounds(out var pmin, out var pmax);
            min = Vector2.Min(min, pmin);
            max = Vector2.Max(max, pmax);
        }
        if (shape.PartCount == 0) min = max = position;
        worldMin = min;
        worldMax = max;
    }

    internal bool OverlapsInX(Collider other) => MinX <= other.MaxX && other.MinX <= MaxX;

    internal bool Overlaps(Collider other)
    {
        EnsureWorldParts();
        other.EnsureWorldParts();
        for (int i = 0; i < shape.PartCount; i++)
            for (int j = 0; j < other.shape.PartCount; j++)
                if (PlaneGeometry.Overlap(worldParts[i], other.worldParts[j])) return true;
        return false;
    }
}
