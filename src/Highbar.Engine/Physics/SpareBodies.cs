using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Highbar.Engine.Physics;

/// <summary>
/// Solver bodies and fixtures that left the world, kept to stand in for the next ones made.
/// Every attempt builds its scenes afresh and each of their bodies used to cost a new solver body
/// and fixtures; these never reach game code, so one that left is put back as new and used again.
/// A kept one is indistinguishable from a new one: same fields, and it joins the world in the same
/// order through the same calls, so stepping is unchanged.
/// </summary>
internal sealed class SpareBodies
{
    public const int KeptBodies = 128;
    public const int KeptFixtures = 256;

    private readonly World world;
    private readonly List<ABody> bodies = new(KeptBodies);
    private readonly List<Fixture> fixtures = new(KeptFixtures);

    public SpareBodies(World world) => this.world = world;

    public int BodyCount => bodies.Count;
    public int FixtureCount => fixtures.Count;

    // The filter fields have no setter that works on a fixture off every body, and the sweep's
    // start fraction and the island slot none at all; a new fixture or body starts with these values.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionCategories")]
    private static extern ref Category CategoriesOf(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collidesWith")]
    private static extern ref Category CollidesWithOf(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionGroup")]
    private static extern ref short GroupOf(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(ABody b);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandIndex")]
    private static extern void SetIslandIndex(ABody b, int index);

    /// <summary>A body in the world at this pose, as <see cref="World.CreateBody"/> makes it.</summary>
    public ABody Take(AVec2 position, float angle, BodyType type)
    {
        int last = bodies.Count - 1;
        if (last < 0) return world.CreateBody(position, angle, type);
        var b = bodies[last];
        bodies.RemoveAt(last);
        // The same steps as the world's own CreateBody, on a body that is as new.
        b.Position = position;
        b.Rotation = angle;
        b.BodyType = type;
        world.Add(b);
        return b;
    }

    /// <summary>Takes the body out of the world (its joints and contacts go with it) and keeps it with its fixtures.</summary>
    public void Retire(ABody b)
    {
        if (!ReferenceEquals(b.World, world)) return;
        // A body still enabled would lose its proxies here in another order than the world's own
        // removal; bodies leave disabled, and any other goes as it always did.
        if (b.Enabled || bodies.Count == KeptBodies)
        {
            world.Remove(b);
            return;
        }
        var list = b.FixtureList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var f = list[i];
            b.Remove(f);
            RetireFixture(f);
        }
        // Back to static while still in the world: the change is only allowed there (it syncs
        // fixtures through the world's broadphase); the body has none left to sync.
        b.BodyType = BodyType.Static;
        world.Remove(b);
        b.Tag = null;
        b.Enabled = true;
        b.LinearDamping = 0;
        b.AngularDamping = 0;
        b.IgnoreGravity = false;
        b.FixedRotation = false;
        b.IsBullet = false;
        b.IgnoreCCD = false;
        b.SleepingAllowed = true;
        b.Awake = false; // clears velocities, force, torque and the sleep timer
        b.Awake = true;
        b.ResetMassData();
        b.Position = AVec2.Zero;
        b.Rotation = 0;
        SweepOf(b) = default;
        SetIslandIndex(b, 0);
        bodies.Add(b);
    }

    /// <summary>A fixture of this polygon on the body, as <see cref="ABody.CreateFixture"/> makes it.</summary>
    public Fixture TakePolygon(ABody body, PolygonShape shape)
    {
        for (int i = fixtures.Count - 1; i >= 0; i--)
        {
            if (fixtures[i].Shape is PolygonShape p && SamePolygon(p, shape)) return Attach(i, body);
        }
        return body.CreateFixture(shape);
    }

    /// <summary>A fixture of this circle on the body, as <see cref="ABody.CreateFixture"/> makes it.</summary>
    public Fixture TakeCircle(ABody body, float radius, AVec2 center)
    {
        for (int i = fixtures.Count - 1; i >= 0; i--)
        {
            if (fixtures[i].Shape is CircleShape c && Same(c.Radius, radius) && Same(c.Position, center) && c.Density == 0f)
                return Attach(i, body);
        }
        return body.CreateFixture(new CircleShape(radius, 0f) { Position = center });
    }

    /// <summary>Keeps a fixture that is on no body, reset to how a new one starts.</summary>
    public void RetireFixture(Fixture f)
    {
        if (f.Body is not null) return;
        f.Tag = null;
        f.OnCollision = null;
        f.OnSeparation = null;
        f.BeforeCollision = null;
        f.AfterCollision = null;
        f.IsSensor = false;
        f.Friction = 0.2f;
        f.Restitution = 0f;
        CategoriesOf(f) = Category.Cat1;
        CollidesWithOf(f) = Category.All;
        GroupOf(f) = 0;
        // Shapes that never come back (a level's one-off pieces) make room for those that do.
        if (fixtures.Count == KeptFixtures) fixtures.RemoveAt(0);
        fixtures.Add(f);
    }

    public void Clear()
    {
        bodies.Clear();
        fixtures.Clear();
    }

    private Fixture Attach(int index, ABody body)
    {
        var f = fixtures[index];
        fixtures.RemoveAt(index);
        body.Add(f);
        return f;
    }

    private static bool SamePolygon(PolygonShape a, PolygonShape b)
    {
        if (!Same(a.Radius, b.Radius) || a.Density != b.Density) return false;
        var va = a.Vertices;
        var vb = b.Vertices;
        if (va.Count != vb.Count) return false;
        for (int i = 0; i < va.Count; i++)
            if (!Same(va[i], vb[i])) return false;
        return true;
    }

    // Bit for bit, so that a signed zero is no match for its twin: the copy must be the very shape.
    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    private static bool Same(AVec2 a, AVec2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);
}
