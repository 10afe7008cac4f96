/*
 * Runs a plane solver beneath 3D transforms: world z and y are simulated, while x only decides
 * which pairs may meet. Step first brings the solver up to date with the transforms, steps it,
 * then writes poses back and delivers contacts. A collider belongs to the nearest Rigidbody at or
 * above it, its home, or gets a static body of its own when there is none. Solid colliders have
 * fixtures, while triggers have none and are followed by the trigger tracker. Changes are mostly
 * marked on the collider or body and settled at the next step, so the order inside BeforeStep
 * matters.
 */
using System.Numerics;
using Highbar.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Highbar.Engine.Physics;

/// <summary>
/// The simulated world of one runtime: the plane solver, the bodies, colliders and joints in it,
/// the trigger and contact bookkeeping, and the per-step sync between transforms and bodies.
/// </summary>
internal sealed class PhysicsScene
{
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Joint> joints = new();
    /// <summary>
    /// Enabled colliders waiting for a home. Entries can be out of date by the time FindHomes reads
    /// them, so it checks each one again.
    /// </summary>
    private readonly List<Collider> homeless = new();
    private readonly List<Collider> reshapes = new();
    /// <summary>
    /// Keys made by ContactLedger.KeyOf, with one collider id in the high 32 bits and the other in
    /// the low 32.
    /// </summary>
    private readonly HashSet<long> ignoredPairs = new();
    /// <summary>
    /// Scratch list of ForgetIgnoredPairs, kept between calls so that gathering keys does not need
    /// a new list each time.
    /// </summary>
    private readonly List<long> forgotten = new();
    private readonly PolygonShapes polygons = new();
    private Vector3 gravity = new(0, -9.81f, 0);
    private int stamp;
    /// <summary>
    /// The hierarchy version the body order was last sorted for; together with bodiesAdded it tells
    /// whether the order still holds.
    /// </summary>
    private int sortedHierarchy;
    private bool bodiesAdded;

    public PhysicsScene()
    {
        World = new World(new AVec2(0, gravity.Y));
        Ground = World.CreateBody(AVec2.Zero, 0, BodyType.Static);
        Spares = new SpareBodies(World);
        // The solver asks ShouldTouch before it lets two fixtures collide, and the other two
        // callbacks count touching fixture pairs in the ledger. All three run inside World.Step or
        // while fixtures and bodies are being changed.
        World.ContactManager.ContactFilter = ShouldTouch;
        World.ContactManager.BeginContact = OnBeginContact;
        World.ContactManager.EndContact = OnEndContact;
        Triggers = new TriggerTracker(this);
        Queries = new SceneQueries(this);
    }

    public static PhysicsScene Current => PhysicsSystem.Instance.Scene;

    public World World { get; }
    /// <summary>A static body at the origin that joints without a connected body hold on to.</summary>
    public ABody Ground { get; }
    public LayerCollisionMatrix Matrix { get; } = new();
    public ContactLedger Contacts { get; } = new();
    public TriggerTracker Triggers { get; }
    public RopeJointPool Ropes { get; } = new();
    public SpareBodies Spares { get; }
    public SceneQueries Queries { get; }
    public int StepCount { get; private set; }

    /// <summary>Bytes the physics library allocated inside its world steps (its time-of-impact solver makes garbage).</summary>
    public long LibraryAllocatedBytes { get; private set; }
    public bool QueriesHitTriggers { get; set; } = true;
    public int VelocityIterations { get; set; } = nkast.Aether.Physics2D.Settings.VelocityIterations;
    public int PositionIterations { get; set; } = nkast.Aether.Physics2D.Settings.PositionIterations;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            // World z is the plane's first axis and y its second. The x part is kept for the
            // getter but does not act.
            World.Gravity = new AVec2(value.Z, value.Y);
        }
    }

    /// <summary>
    /// Counts up before returning, so the first stamp is 1 and differs from a field still at its
    /// default of 0.
    /// </summary>
    public int NewStamp() => ++stamp;

    // ---- the step -----------------------------------------------------------------------

    public void Step(float dt)
    {
        // Written as a negation so that NaN is turned away along with zero and negative steps;
        // such a call does not count as a step.
        if (!(dt > 0)) return;
        StepCount++;
        BeforeStep(dt);
        var iterations = new SolverIterations
        {
            VelocityIterations = VelocityIterations,
            PositionIterations = PositionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        // The counter is per thread, so the difference covers what this thread allocates during
        // the step, including inside the contact callbacks.
        long before = GC.GetAllocatedBytesForCurrentThread();
        World.Step(dt, ref iterations);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        AfterStep();
    }

    public void QueueReshape(Collider c)
    {
        // The flag keeps a collider in the list once, however many of its properties change
        // between two steps.
        if (c.reshapeQueued) return;
        c.reshapeQueued = true;
        reshapes.Add(c);
    }

    /// <summary>Applies collider changes made since the last step, so that queries see them.</summary>
    public void FlushReshapes()
    {
        if (reshapes.Count == 0) return;
        for (int i = 0; i < reshapes.Count; i++)
        {
            var c = reshapes[i];
            // Cleared before the rebuild, so a change made during it can queue the collider again;
            // the loop rereads Count and reaches that entry too.
            c.reshapeQueued = false;
            // A collider out of the world keeps its dirty mark, and Activate builds the shape when
            // it comes back.
            if (c.inWorld && c.shapeDirty) Rebuild(c);
        }
        reshapes.Clear();
    }

    /// <summary>
    /// Each pass relies on the ones before it. Homes come first so that colliders have a body to
    /// follow, and bodies take their transforms' poses before colliders are compared with them.
    /// Syncing can add or drop fixtures, which marks masses dirty, so masses come next. Joints go
    /// last because they turn anchors into body space and may read mass and inertia.
    /// </summary>
    private void BeforeStep(float dt)
    {
        FlushReshapes();
        if (homeless.Count > 0) FindHomes();
        SortBodiesParentsFirst();
        for (int i = 0; i < bodies.Count; i++) bodies[i].PushToWorld(dt);
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].massDirty) bodies[i].ApplyMassProperties();
        for (int i = 0; i < joints.Count; i++) joints[i].BeforeStep(this, dt);
    }

    private void AfterStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // A body that reports no change is skipped, so the triggers need not look at its
            // colliders again.
            if (!rb.PullFromWorld()) continue;
            var list = rb.colliders;
            for (int j = 0; j < list.Count; j++)
                if (list[j].inWorld) Triggers.MarkMoved(list[j]);
        }
        // Trigger changes go into the ledger before it delivers, and delivery waits until the
        // poses of all bodies have been written back.
        Triggers.Update(Contacts);
        Contacts.Deliver();
    }

    /// <summary>Written back parents first, so that a child body's pose is not moved by its parent's.</summary>
    private void SortBodiesParentsFirst()
    {
        // Depths change only with parents; a sorted list stays sorted when bodies leave it.
        if (!bodiesAdded && sortedHierarchy == Core.Transform.HierarchyVersion) return;
        bodiesAdded = false;
        sortedHierarchy = Core.Transform.HierarchyVersion;
        for (int i = 0; i < bodies.Count; i++)
        {
            // Depth is the number of transforms above the body: 0 for a root, 2 for a grandchild.
            // Parents without a Rigidbody count as well.
            int depth = 0;
            for (var t = bodies[i].Transform.Parent; t is not null; t = t.Parent) depth++;
            bodies[i].depth = depth;
        }
        // Insertion sort, which costs little on a nearly sorted list, allocates nothing and keeps
        // bodies of equal depth in their order. Depths 2, 0, 1 become 0, 2, 1 and then 0, 1, 2.
        for (int i = 1; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].depth > rb.depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = rb;
        }
    }

    // ---- bodies -------------------------------------------------------------------------

    public void AddBody(Rigidbody rb)
    {
        // A body that was only disabled still has its solver body. That one is enabled again and
        // moved, since its transform may have changed while it was out of the step.
        if (rb.body is null) rb.CreateBody(Spares);
        else
        {
            rb.body.Enabled = true;
            Teleport(rb);
        }
        rb.live = true;
        bodies.Add(rb);
        bodiesAdded = true;
        // The new body may take over colliders below it that were static or belonged to a body
        // further up. Colliders under a nearer body fail the FindHome test and stay where they
        // are.
        var found = ListPool<Collider>.Rent();
        rb.SceneObject.GetComponentsInChildren(found);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (!c.enabledInEffect || !ReferenceEquals(FindHome(c), rb)) continue;
            if (!ReferenceEquals(c.home, rb))
            {
                // Must run while c.home still names the old owner, since it takes the fixtures off
                // that body and marks that body's mass. SetHome then changes the owner.
                Deactivate(c, keepFixtures: false);
                SetHome(c, rb);
            }
            // Colliders that kept their fixtures through RemoveBody come back here, without new
            // fixtures if their shape still fits.
            if (!c.inWorld) Activate(c);
        }
        ListPool<Collider>.Return(found);
        rb.ApplyMassProperties();
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (!rb.live) return;
        // Joints look at this flag before each step and let go of a body that is not live.
        rb.live = false;
        bodies.Remove(rb);
        // The fixtures stay on the disabled solver body, so enabling the Rigidbody again can reuse
        // them.
        for (int i = 0; i < rb.colliders.Count; i++) Deactivate(rb.colliders[i], keepFixtures: true);
        if (rb.body is { } b) b.Enabled = false;
    }

    public void DestroyBody(Rigidbody rb)
    {
        // Does nothing when the body is already out of the step; the clean-up below is needed
        // either way.
        RemoveBody(rb);
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            // The fixtures go into the spares (those on the body with it): no collider may keep reaching them.
            for (int j = 0; j < c.fixtureCount; j++)
                if (c.fixtures[j] is { Body: null } loose) Spares.RetireFixture(loose);
            // The collider forgets its fixtures before the body is retired, because the spares may
            // hand them to another collider.
            Array.Clear(c.fixtures, 0, c.fixtureCount);
            c.fixtureCount = 0;
            c.fixtureBody = null;
            c.fixturesAttached = false;
            c.shapeDirty = true;
            c.home = null;
            // A collider that outlives its body waits for the next step, where it joins a body
            // further up or becomes static.
            if (c.enabledInEffect && !c.destroyed && !c.dying) homeless.Add(c);
        }
        rb.colliders.Clear();
        if (rb.body is { } b) RetireBody(b);
        rb.body = null;
    }

    /// <summary>Puts the body where its transform is, keeping its velocity.</summary>
    public void Teleport(Rigidbody rb)
    {
        var b = rb.body!;
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        float angle = PlaneMath.PlaneAngle(rotation, b.Rotation);
        // Compared before ReadPose receives the new position. The solver knows nothing of x, so a
        // change in it has to be passed on by hand.
        bool xChanged = position.X != rb.planeX;
        b.SetTransform(PlaneMath.ToPlane(position), angle);
        rb.ReadPose(position, rotation, angle);
        BodyMoved(rb, xChanged);
    }

    /// <summary>
    /// Triggers look again after any move. Solid pairs need it only when x changed, as the solver
    /// finds movement within the plane by itself.
    /// </summary>
    public void BodyMoved(Rigidbody rb, bool xChanged)
    {
        var list = rb.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.inWorld) continue;
            Triggers.MarkMoved(c);
            if (xChanged) Refilter(c);
        }
    }

    /// <summary>Kinematic or dynamic changed: the solver dropped its contacts; triggers look again.</summary>
    public void BodyChangedKind(Rigidbody rb) => BodyMoved(rb, xChanged: false);

    /// <summary>
    /// Sends a body that leaves for good to the spares with its fixtures. A collider taken off its
    /// body while the body was already out of the step still has its fixtures on it: it lets go of
    /// them first, so that nothing keeps reaching a fixture the spares hand on.
    /// </summary>
    private void RetireBody(ABody b)
    {
        var list = b.FixtureList;
        for (int i = 0; i < list.Count; i++)
        {
            // The fixtureBody test leaves alone a collider whose fixtures are now on another body.
            // For a collider with several fixtures here, the first one clears them all and the
            // rest are skipped.
            if (list[i].Tag is not Collider c || !ReferenceEquals(c.fixtureBody, b)) continue;
            Array.Clear(c.fixtures, 0, c.fixtureCount);
            c.fixtureCount = 0;
            c.fixtureBody = null;
            c.fixturesAttached = false;
            c.shapeDirty = true;
        }
        Spares.Retire(b);
    }

    // ---- colliders ----------------------------------------------------------------------

    public void AddCollider(Collider c)
    {
        // The home is recorded even when its body is not live. The collider then stays out of the
        // world until AddBody activates it.
        if (!colliders.Contains(c)) colliders.Add(c);
        var rb = FindHome(c);
        SetHome(c, rb);
        if (rb is null || rb.live) Activate(c);
    }

    public void RemoveCollider(Collider c)
    {
        // The collider keeps its home and its fixtures, so that adding it again under the same
        // body can put the same fixtures back.
        Deactivate(c, keepFixtures: false);
        colliders.Remove(c);
        homeless.Remove(c);
        c.home?.colliders.Remove(c);
    }

    public void DestroyCollider(Collider c)
    {
        if (c.inIgnoredPair) ForgetIgnoredPairs(c);
        // The order matters: RemoveCollider still needs c.home, and the fixtures are dropped
        // before the static body is retired, so that body goes to the spares without them.
        RemoveCollider(c);
        DropFixtures(c);
        if (c.staticBody is { } sb)
        {
            RetireBody(sb);
            c.staticBody = null;
        }
        c.home = null;
        // Nothing reads a destroyed collider's pieces: out of the world it meets nothing.
        c.shape.GiveBackParts();
        PlanePartShelf.Give(c.worldParts);
        // The pieces went back to the shelf, so the collider must stop pointing at them before
        // they are handed out again.
        c.worldParts = Array.Empty<PlanePart>();
        c.shapeDirty = true;
    }

    /// <summary>
    /// The nearest body wins, starting at the collider's own object. A dying body is passed over
    /// and the search goes on above it, but a disabled one still counts as home.
    /// </summary>
    private static Rigidbody? FindHome(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is { dying: false }) return rb;
        }
        return null;
    }

    /// <summary>
    /// Whether a static collider that had no body above it still has none: only a new parent
    /// somewhere or a new body can give it one, so the walk up its parents is skipped until then.
    /// </summary>
    private static bool StillHomeless(Collider c)
    {
        int hierarchy = Core.Transform.HierarchyVersion, bodies = Rigidbody.MadeCount;
        if (c.homelessHierarchy == hierarchy && c.homelessBodies == bodies) return true;
        // The counters are stored only when the walk finds nothing, so a collider that does have a
        // home gets a true answer again on the next call.
        if (FindHome(c) is not null) return false;
        c.homelessHierarchy = hierarchy;
        c.homelessBodies = bodies;
        return true;
    }

    private void SetHome(Collider c, Rigidbody? rb)
    {
        if (!ReferenceEquals(c.home, rb))
        {
            c.home?.colliders.Remove(c);
            // Runs before c.home changes, because DropFixtures marks the mass of the body that
            // loses the shape.
            DropFixtures(c);
            // A collider with a home puts its fixtures on that body, so its own static body is no
            // longer needed.
            if (rb is not null && c.staticBody is { } sb)
            {
                RetireBody(sb);
                c.staticBody = null;
            }
            c.home = rb;
            c.shapeDirty = true;
        }
        // Needed even when the home did not change, since RemoveCollider took the collider off the
        // body's list but left c.home set.
        if (rb is not null && !rb.colliders.Contains(c)) rb.colliders.Add(c);
    }

    private void FindHomes()
    {
        for (int i = 0; i < homeless.Count; i++)
        {
            var c = homeless[i];
            // Skips colliders that were disabled or destroyed while waiting, and those that a new
            // body has already put in the world.
            if (!c.enabledInEffect || c.destroyed || c.inWorld) continue;
            var rb = FindHome(c);
            SetHome(c, rb);
            if (rb is null || rb.live) Activate(c);
        }
        homeless.Clear();
    }

    /// <summary>
    /// The frame is the pose the pieces are built in: the home body's, or the collider's own when
    /// it has none. The last known angle goes to PlaneAngle as the reference for the new one.
    /// </summary>
    private BodyFrame FrameOf(Collider c, out Matrix4x4 frameMatrix)
    {
        var t = c.home is { } rb ? rb.Transform : c.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        float near = c.home?.body?.Rotation ?? c.staticFrame.Angle;
        float angle = PlaneMath.PlaneAngle(rotation, near);
        // Scale is left out on purpose, so that it shows up in the collider's basis. A collider on
        // its body's own object with scale 2 has a basis with 2 on the diagonal and no
        // translation.
        frameMatrix = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return new BodyFrame(PlaneMath.ToPlaneNumerics(position), angle, position.X);
    }

    private static Matrix4x4 Relative(Matrix4x4 world, Matrix4x4 frame)
    {
        // A frame is a rotation and a translation, so with a unit quaternion the inverse exists
        // and the result flag is not needed.
        Matrix4x4.Invert(frame, out var inverse);
        return world * inverse;
    }

    // Rows and translation only: a kept basis leaves out the last column.
    private static bool Near(in Matrix4x4 a, in PoseMatrix b)
    {
        // Absorbs rounding in the inverse. The comparison is with the basis of the last build, not
        // of the last step, so slow drift adds up: at 4e-6 per step it passes twice and asks for a
        // rebuild on the third.
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.X.X) < e && MathF.Abs(a.M12 - b.X.Y) < e && MathF.Abs(a.M13 - b.X.Z) < e
            && MathF.Abs(a.M21 - b.Y.X) < e && MathF.Abs(a.M22 - b.Y.Y) < e && MathF.Abs(a.M23 - b.Y.Z) < e
            && MathF.Abs(a.M31 - b.Z.X) < e && MathF.Abs(a.M32 - b.Z.Y) < e && MathF.Abs(a.M33 - b.Z.Z) < e
            && MathF.Abs(a.M41 - b.W.X) < e && MathF.Abs(a.M42 - b.W.Y) < e && MathF.Abs(a.M43 - b.W.Z) < e;
    }

    /// <summary>Builds (or reuses) the collider's pieces and fixtures and puts it in the world.</summary>
    private void Activate(Collider c)
    {
        if (c.inWorld) return;
        // Makes the next SyncCollider compare the real transforms instead of relying on a version
        // seen before the collider left the world.
        c.syncedVersion = 0;
        var t = c.Transform;
        var frame = FrameOf(c, out var frameMatrix);
        var localToWorld = t.LocalToWorldMatrix;
        var basis = Relative(localToWorld, frameMatrix);
        bool wantsFixtures = !c.IsTrigger;
        // The old shape serves only if it is not dirty, sits the same way in its frame and suits
        // the collider's kind: a solid one needs fixtures, and a trigger must not have any.
        if (c.shapeDirty || !Near(basis, c.shapeBasis) || (wantsFixtures ? c.fixtureCount == 0 : c.fixtureCount > 0))
        {
            c.BuildShape(frame, localToWorld, t.LossyScale);
            c.ReserveWorldParts();
            c.shapeBasis = new PoseMatrix(basis);
            c.scaleSeen = t.LossyScale;
            c.shapeDirty = false;
            // The fixtures were cut from the previous shape, so they go too; a solid collider gets
            // new ones below.
            DropFixtures(c);
        }
        // The pose this placement was made for. SyncCollider compares against it to notice that a
        // static collider has moved.
        if (c.home is null)
        {
            c.staticFrame = frame;
            c.staticPosition = t.Position;
            c.staticRotation = t.Rotation;
        }
        c.layerSeen = c.SceneObject.Layer;
        if (wantsFixtures)
        {
            if (c.home is { } rb)
            {
                var b = rb.body!;
                // Three cases: no fixtures yet, so they are made; fixtures taken off by
                // Deactivate, so they are put back; or fixtures still on the body after
                // RemoveBody, which need nothing.
                if (c.fixtureCount == 0) CreateFixtures(c, b);
                else if (!c.fixturesAttached)
                {
                    for (int i = 0; i < c.fixtureCount; i++) b.Add(c.fixtures[i]!);
                    c.fixturesAttached = true;
                }
                rb.massDirty = true;
            }
            else
            {
                // Each static solid collider has a body of its own, which is disabled while the
                // collider is out of the world and moved into place when it returns.
                var sb = c.staticBody;
                if (sb is null)
                {
                    sb = Spares.Take(PlaneMath.ToAether(frame.Origin), frame.Angle, BodyType.Static);
                    sb.Tag = c;
                    // Only bodies in continuous mode sweep against static shapes (see CollisionDetectionMode).
                    sb.IgnoreCCD = true;
                    c.staticBody = sb;
                }
                else
                {
                    sb.Enabled = true;
                    sb.SetTransform(PlaneMath.ToAether(frame.Origin), frame.Angle);
                }
                if (c.fixtureCount == 0) CreateFixtures(c, sb);
                c.fixturesAttached = true;
            }
            // Comes after the fixtures are on a body, because ApplyFilter skips loose ones.
            ApplyFilter(c);
        }
        else if (c.home is null && c.staticBody is { } unused)
        {
            RetireBody(unused);
            c.staticBody = null;
        }
        c.inWorld = true;
        c.worldDirty = true;
        if (c.IsTrigger) Triggers.AddProxy(c);
        Triggers.MarkMoved(c);
    }

    /// <summary>Takes the collider out: its contacts end and its exits are reported after the next step.</summary>
    private void Deactivate(Collider c, bool keepFixtures)
    {
        if (!c.inWorld) return;
        c.inWorld = false;
        Triggers.RemoveProxy(c);
        Contacts.EndTriggers(c);
        if (c.fixtureCount > 0)
        {
            if (c.home is null)
            {
                if (c.staticBody is { } sb) sb.Enabled = false;
            }
            else if (!keepFixtures && c.fixturesAttached)
            {
                for (int i = 0; i < c.fixtureCount; i++)
                {
                    var f = c.fixtures[i]!;
                    if (f.Body?.World is not null) f.Body.Remove(f);
                }
                c.fixturesAttached = false;
            }
        }
        // The body's mass was worked out with this collider in it, so it has to be worked out
        // again.
        if (c.home is not null) c.home.massDirty = true;
    }

    private void Rebuild(Collider c)
    {
        c.syncedVersion = 0;
        // This path keeps the trigger in the world, so its current overlaps are not ended. A
        // trigger that still has fixtures from its solid time takes the full path below, which
        // drops them.
        if (c.IsTrigger && c.fixtureCount == 0)
        {
            // Triggers have no fixtures: reshape in place and let the trigger pass look again.
            var t = c.Transform;
            var frame = FrameOf(c, out var frameMatrix);
            var localToWorld = t.LocalToWorldMatrix;
            c.BuildShape(frame, localToWorld, t.LossyScale);
            c.ReserveWorldParts();
            c.shapeBasis = new PoseMatrix(Relative(localToWorld, frameMatrix));
            c.scaleSeen = t.LossyScale;
            c.shapeDirty = false;
            if (c.home is null)
            {
                c.staticFrame = frame;
                c.staticPosition = t.Position;
                c.staticRotation = t.Rotation;
            }
            Triggers.MarkMoved(c);
            return;
        }
        Deactivate(c, keepFixtures: false);
        DropFixtures(c);
        // Makes Activate build the pieces anew. For a collider that has become a trigger, missing
        // fixtures alone would not cause that.
        c.shapeDirty = true;
        Activate(c);
    }

    private void SyncCollider(Collider c)
    {
        if (!c.inWorld) return;
        int layer = c.owner!.Layer;
        // Layers are compared each step because this check is independent of the transform
        // versions used further down.
        if (layer != c.layerSeen)
        {
            c.layerSeen = layer;
            ApplyFilter(c);
            Triggers.MarkMoved(c);
        }
        if (c.shapeDirty)
        {
            Rebuild(c);
            return;
        }
        // What follows reads only transforms (and what the last rebuild saw): unchanged versions give the same answer.
        var t = c.Transform;
        int version = t.WorldVersion;
        if (c.home is { } rb)
        {
            // On the body's own object the collider cannot move relative to its frame, so scale is
            // the one thing that can change its basis.
            if (ReferenceEquals(t, rb.Transform))
            {
                if (version == c.syncedVersion) return;
                if (t.LossyScale != c.scaleSeen) Rebuild(c);
                else c.syncedVersion = version;
                return;
            }
            int bodyVersion = rb.Transform.WorldVersion;
            // Either transform may have moved alone. When the body carries the child along, both
            // versions change but the basis does not, and storing the versions is enough.
            if (version == c.syncedVersion && bodyVersion == c.syncedBodyVersion) return;
            FrameOf(c, out var frameMatrix);
            if (!Near(Relative(t.LocalToWorldMatrix, frameMatrix), c.shapeBasis)) Rebuild(c);
            else
            {
                c.syncedVersion = version;
                c.syncedBodyVersion = bodyVersion;
            }
            return;
        }
        if (version == c.syncedVersion) return;
        var position = t.Position;
        var rotation = t.Rotation;
        // The version changed but the pose did not, so the only thing left to check is the scale.
        if (position == c.staticPosition && rotation == c.staticRotation)
        {
            if (t.LossyScale != c.scaleSeen) Rebuild(c);
            else c.syncedVersion = version;
            return;
        }
        if (!StillHomeless(c))
        {
            // Moved under a body since it was placed.
            Deactivate(c, keepFixtures: false);
            homeless.Add(c);
            return;
        }
        var frame = FrameOf(c, out var m);
        if (t.LossyScale != c.scaleSeen || !Near(Relative(t.LocalToWorldMatrix, m), c.shapeBasis))
        {
            Rebuild(c);
            return;
        }
        // The version is not stored on this path. If the collider then rests, the next step finds
        // its pose equal to the stored one and records the version there.
        bool xChanged = frame.X != c.staticFrame.X;
        c.staticFrame = frame;
        c.staticPosition = position;
        c.staticRotation = rotation;
        if (c.staticBody is { } sb)
        {
            sb.SetTransform(PlaneMath.ToAether(frame.Origin), frame.Angle);
            // Moving a static body does not wake what rests on it; without this a sleeping body
            // would stay in the air after its floor was moved away.
            for (var edge = sb.ContactList; edge is not null; edge = edge.Next) edge.Other.Awake = true;
            if (xChanged) Refilter(c);
        }
        Triggers.MarkMoved(c);
    }

    private void CreateFixtures(Collider c, ABody body)
    {
        var shape = c.shape;
        Span<AVec2> outline = stackalloc AVec2[PlanePart.MaxVertices];
        int count = shape.IsStadium ? 1 : shape.PartCount;
        // The array grows but does not shrink, so fixtureCount, not its length, says how many
        // entries are in use.
        if (c.fixtures.Length < count) c.fixtures = new Fixture?[count];
        if (shape.IsStadium)
        {
            // One rounded shape instead of a box and two end discs: a third of the broadphase
            // proxies and pairs, and no seams where the pieces meet.
            var f = Spares.TakePolygon(body, polygons.Get(StadiumCore(shape, outline), shape.StadiumRadius - StadiumCoreHalfWidth(shape)));
            f.Tag = c;
            // Callers have dropped any earlier fixtures, so writing from index 0 loses none.
            c.fixtures[0] = f;
            c.fixtureCount = 1;
            c.fixtureBody = body;
            c.fixturesAttached = true;
            c.ApplyMaterial();
            return;
        }
        for (int i = 0; i < shape.PartCount; i++)
        {
            var part = shape.Parts[i];
            // Circles are used at their true radius, while polygons are drawn in first to make
            // room for the solver's skin.
            var f = part.IsCircle
                ? Spares.TakeCircle(body, part.Radius, PlaneMath.ToAether(part.Center))
                : Spares.TakePolygon(body, polygons.Get(InsetBySkin(part, outline)));
            f.Tag = c;
            c.fixtures[i] = f;
        }
        c.fixtureCount = shape.PartCount;
        c.fixtureBody = body;
        c.fixturesAttached = true;
        c.ApplyMaterial();
    }

    // Thin enough that the rounded box is the capsule to a hundredth of its radius at the corners.
    private static float StadiumCoreHalfWidth(ColliderShape shape) => shape.StadiumRadius * 0.01f;

    /// <summary>A thin box around the capsule's axis; rounded by the rest of the radius it is the capsule.</summary>
    private static ReadOnlySpan<AVec2> StadiumCore(ColliderShape shape, Span<AVec2> outline)
    {
        // The ends must differ, or the axis has no direction. With radius 0.5 the core is 0.005 to
        // each side and reaches 0.005 past each end; the remaining 0.495 of rounding brings both
        // back to 0.5. The corners run counterclockwise.
        var a = shape.StadiumA;
        var b = shape.StadiumB;
        var axis = Vector2.Normalize(b - a);
        var side = new Vector2(-axis.Y, axis.X) * StadiumCoreHalfWidth(shape);
        a -= axis * StadiumCoreHalfWidth(shape);
        b += axis * StadiumCoreHalfWidth(shape);
        outline[0] = PlaneMath.ToAether(a - side);
        outline[1] = PlaneMath.ToAether(b - side);
        outline[2] = PlaneMath.ToAether(b + side);
        outline[3] = PlaneMath.ToAether(a + side);
        return outline[..4];
    }

    /// <summary>The solver pads polygons with a thin skin; pull the outline in so the padded shape is the real one.</summary>
    private static ReadOnlySpan<AVec2> InsetBySkin(PlanePart part, Span<AVec2> outline)
    {
        // The smallest distance from the centre to an edge, which limits how far the outline can
        // be drawn in.
        float inradius = float.MaxValue;
        for (int i = 0; i < part.Count; i++)
            inradius = MathF.Min(inradius, Vector2.Dot(part.Normals[i], part.Vertices[i] - part.Center));
        // At most half the inradius, so a part thinner than the skin keeps some area instead of
        // turning inside out.
        float skin = MathF.Min(nkast.Aether.Physics2D.Settings.PolygonRadius, MathF.Max(0, inradius) * 0.5f);
        for (int i = 0; i < part.Count; i++)
        {
            var before = part.Normals[i == 0 ? part.Count - 1 : i - 1];
            var after = part.Normals[i];
            // Vertex i lies between edge i-1 and edge i, and this offset moves both edges in by
            // exactly the skin. At a right angle with normals (0,-1) and (1,0) and skin 0.01, d is
            // 1 and the offset is (0.01,-0.01). Nearly opposite normals would divide by almost
            // zero, so such a vertex stays put.
            float d = 1 + Vector2.Dot(before, after);
            var offset = d > 1e-3f ? (before + after) * (skin / d) : Vector2.Zero;
            outline[i] = PlaneMath.ToAether(part.Vertices[i] - offset);
        }
        return outline[..part.Count];
    }

    private void DropFixtures(Collider c)
    {
        for (int i = 0; i < c.fixtureCount; i++)
        {
            var f = c.fixtures[i]!;
            // A fixture may already be loose, after Deactivate for instance; then it only has to
            // go to the spares.
            if (f.Body?.World is not null) f.Body.Remove(f);
            Spares.RetireFixture(f);
            c.fixtures[i] = null;
        }
        c.fixtureCount = 0;
        c.fixtureBody = null;
        c.fixturesAttached = false;
        c.home?.MarkMassDirty();
    }

    private void ApplyFilter(Collider c)
    {
        int layer = c.layerSeen;
        for (int i = 0; i < c.fixtureCount; i++)
        {
            var f = c.fixtures[i]!;
            if (f.Body is null) continue;
            // The category is a single bit: layer 3 gives 8. The mask is that layer's row of the
            // matrix, so the solver skips ignored layers by itself.
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)Matrix.MaskOf(layer);
        }
    }

    /// <summary>Asks the solver to filter this collider's pairs again (its x or an ignore rule changed).</summary>
    private static void Refilter(Collider c)
    {
        for (int i = 0; i < c.fixtureCount; i++)
        {
            var f = c.fixtures[i]!;
            if (f.Body?.World is null) continue;
            // Each change of group makes the solver filter the fixture's contacts again. It ends
            // at 0, so the layer masks go on deciding.
            f.CollisionGroup = 1;
            f.CollisionGroup = 0;
        }
    }

    // ---- filtering and contacts ----------------------------------------------------------

    private bool ShouldTouch(Fixture fixtureA, Fixture fixtureB)
    {
        // Fixtures without a collider behind them have no x range or ignore rule, so the solver's
        // answer stands.
        if (fixtureA.Tag is not Collider a || fixtureB.Tag is not Collider b) return true;
        // Bodies that cross in the plane but lie side by side in x must pass each other, and the
        // solver cannot see that.
        if (!a.OverlapsInX(b)) return false;
        return !MaybeIgnored(a, b) || !ignoredPairs.Contains(ContactLedger.KeyOf(a, b, false));
    }

    // A pair can be in the ignored set only when both have been in some ignored pair: most pairs skip the look-up.
    private bool MaybeIgnored(Collider a, Collider b) => a.inIgnoredPair && b.inIgnoredPair && ignoredPairs.Count != 0;

    /// <summary>Whether a trigger overlap between these two counts.</summary>
    public bool TriggersMeet(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b) || !a.inWorld || !b.inWorld) return false;
        // Two solid colliders are the solver's business, and two static ones or two on the same
        // body do not report each other.
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (a.home is null && b.home is null) return false;
        if (a.home is not null && ReferenceEquals(a.home, b.home)) return false;
        if (!Matrix.Collides(a.layerSeen, b.layerSeen) || !a.OverlapsInX(b)) return false;
        return !MaybeIgnored(a, b) || !ignoredPairs.Contains(ContactLedger.KeyOf(a, b, false));
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return true;
        var pair = Contacts.GetOrAdd(a, b, trigger: false);
        // Counts touching fixture pairs, not colliders: a collider of three pieces lying on a
        // floor can bring this to 3. The point, normal and velocities are taken from the first
        // touch.
        pair.Touches++;
        if (pair.Touches == 1) Capture(pair, contact, a, b);
        Contacts.MarkChanged(pair);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        var pair = Contacts.Find(a, b, trigger: false);
        if (pair is null) return;
        // The count stays at zero or above even if an end arrives without its beginning.
        if (pair.Touches > 0) pair.Touches--;
        Contacts.MarkChanged(pair);
    }

    private static void Capture(ContactPair pair, Contact contact, Collider a, Collider b)
    {
        contact.GetWorldManifold(out var normal, out var points);
        int count = contact.Manifold.PointCount;
        // With two manifold points the contact is reported midway between them; with one, at that
        // point.
        var p = count >= 2 ? (points[0] + points[1]) * 0.5f : points[0];
        // The plane has no x, so the middle of the shared range is used: ranges 0 to 4 and 3 to 9
        // give 3.5.
        float x = (MathF.Max(a.MinX, b.MinX) + MathF.Min(a.MaxX, b.MaxX)) * 0.5f;
        var va = contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(p);
        var vb = contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(p);
        // The pair has its own order of A and B. When the solver's order is the other way round,
        // the normal is negated and the velocities change places.
        bool flipped = !ReferenceEquals(pair.A, a);
        pair.Point = PlaneMath.FromPlane(p, x);
        pair.Normal = PlaneMath.FromPlane(flipped ? -normal : normal, 0f);
        pair.VelocityA = PlaneMath.FromPlane(flipped ? vb : va, 0f);
        pair.VelocityB = PlaneMath.FromPlane(flipped ? va : vb, 0f);
    }

    // ---- rules ----------------------------------------------------------------------------

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        // Throws on a layer outside the range before anything has changed.
        Matrix.Set(a, b, ignore);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // Colliders out of the world are left alone, because Activate sets their filter when
            // they return.
            if (!c.inWorld || (c.layerSeen != a && c.layerSeen != b)) continue;
            ApplyFilter(c);
            Triggers.MarkMoved(c);
        }
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        long key = ContactLedger.KeyOf(a, b, false);
        // Add and Remove say whether the set changed, so repeating a rule does not make the solver
        // filter again.
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (!changed) return;
        // The flags only mean that a look-up is worthwhile. Restoring a pair leaves them set, and
        // the set itself then gives the answer.
        if (ignore) a.inIgnoredPair = b.inIgnoredPair = true;
        Refilter(a);
        Refilter(b);
        if (a.inWorld) Triggers.MarkMoved(a);
        if (b.inWorld) Triggers.MarkMoved(b);
    }

    public bool IsIgnored(Collider a, Collider b) => ignoredPairs.Contains(ContactLedger.KeyOf(a, b, false));

    internal int IgnoredPairCount => ignoredPairs.Count;

    // A destroyed collider's pairs can never match again (ids are not reused); without this every
    // figure built for an attempt left its 78 limb pairs in the set for good.
    private void ForgetIgnoredPairs(Collider c)
    {
        long id = c.Id;
        forgotten.Clear();
        // The destroyed collider can be in either half of a key: with ids 5 and 9, the key that
        // holds 5 above and 9 below is found for both.
        foreach (long key in ignoredPairs)
            if ((key >> 32) == id || (key & 0xFFFFFFFFL) == id) forgotten.Add(key);
        for (int i = 0; i < forgotten.Count; i++) ignoredPairs.Remove(forgotten[i]);
        forgotten.Clear();
        c.inIgnoredPair = false;
    }

    // ---- joints -------------------------------------------------------------------------------

    public void AddJoint(Joint joint)
    {
        // The joint only joins the list here; its solver parts are made in Joint.BeforeStep, once
        // both bodies are known.
        if (!joints.Contains(joint)) joints.Add(joint);
    }

    public void RemoveJoint(Joint joint) => joints.Remove(joint);

    public void Shutdown()
    {
        // The lists are emptied directly, without RemoveBody or RemoveCollider being called for
        // what was in them.
        bodies.Clear();
        colliders.Clear();
        joints.Clear();
        homeless.Clear();
        reshapes.Clear();
        Contacts.Clear();
        Triggers.Clear();
        Spares.Clear();
        World.Clear();
    }
}
