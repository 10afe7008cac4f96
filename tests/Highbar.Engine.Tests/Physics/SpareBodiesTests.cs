/*
 * Checks that solver bodies and fixtures kept by SpareBodies come back in the state of newly made
 * ones. The first class works on a bare World: Lived builds a body with as much leftover state as
 * possible, Retire hands it in, the Take methods ask for it back, and AssertSameFields compares
 * the result with a fresh one field by field. The second class repeats the idea through scene
 * objects that are destroyed and replaced, and compares how the new ones move and rest. A body is
 * kept only if it is disabled before Retire, so the tests switch it off first.
 */
using System.Numerics;
using System.Reflection;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Highbar.Engine.Tests.PhysicsTests;

public class SpareBodiesTests
{
    /// <summary>
    /// CreateRectangle takes half sizes, so this is a unit square. The tests ask for a kept fixture
    /// with this same shape.
    /// </summary>
    private static readonly PolygonShape Square = new(PolygonTools.CreateRectangle(0.5f, 0.5f), 0f);

    public enum Ending { Swept, Resting }

    /// <summary>
    /// A body that has lived: jointed, touching, damped, with odd flags, fixtures and forces; its
    /// last step either swept it into the floor (the sweep left its start fraction) or found it
    /// lying still (its sleep timer runs).
    /// </summary>
    private static ABody Lived(World world, BodyType type, Ending ending)
    {
        var floor = world.CreateBody(new AVec2(0, -1), 0, BodyType.Static);
        floor.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(5, 0.5f), 0f));
        // Starts dynamic whatever type is asked for, because the steps have to move it, collide it
        // and run its sleep timer. The type is changed near the end. Its lower edge is at -0.5,
        // level with the floor's top, so it begins in contact.
        var b = world.CreateBody(new AVec2(0, 0f), 0f, BodyType.Dynamic);
        b.Tag = "old";
        b.CreateFixture(Square).Friction = 0.9f;
        b.CreateFixture(new CircleShape(0.3f, 1f) { Position = new AVec2(0.4f, 0) });
        b.LinearDamping = 0.4f;
        b.AngularDamping = 0.7f;
        b.Mass = 3f;
        b.LocalCenter = new AVec2(0.1f, 0.05f);
        for (int i = 0; i < 20; i++) world.Step(1f / 60f);
        if (ending == Ending.Swept)
        {
            // The square's lower edge is now at 0.5, 1 above the floor, and at speed 120 a step
            // covers about 2, so the body reaches the floor partway through the step.
            b.Position = new AVec2(0, 1f);
            b.LinearVelocity = new AVec2(0, -120);
            world.Step(1f / 60f);
            // Makes sure the leftover is really there. Without it the later comparison could pass
            // with nothing to reset.
            Assert.NotEqual(0f, Field<Sweep>(b, "_sweep").Alpha0);
        }
        else Assert.NotEqual(0f, Field<float>(b, "_sleepTime"));
        world.Add(new RevoluteJoint(b, floor, new AVec2(0, 0), new AVec2(0, 1)));
        b.IgnoreGravity = true;
        b.IsBullet = true;
        b.IgnoreCCD = true;
        b.FixedRotation = true;
        b.SleepingAllowed = false;
        b.LinearVelocity = new AVec2(2, -3);
        b.AngularVelocity = 4;
        b.ApplyForce(new AVec2(1, 1));
        b.BodyType = type;
        b.ApplyTorque(2f);
        b.Enabled = false; // bodies leave the scene disabled
        // The joint must still be attached when the body is handed in, or the check that it is
        // gone afterwards would prove nothing.
        Assert.NotNull(b.JointList);
        return b;
    }

    /// <summary>
    /// Reads a private field of the library by name. It looks only at the object's own type, and a
    /// name that no longer exists there throws.
    /// </summary>
    private static T Field<T>(object o, string name) =>
        (T)o.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(o)!;

    [Theory]
    [InlineData(BodyType.Dynamic, BodyType.Dynamic, Ending.Swept)]
    [InlineData(BodyType.Dynamic, BodyType.Dynamic, Ending.Resting)]
    [InlineData(BodyType.Dynamic, BodyType.Static, Ending.Resting)]
    [InlineData(BodyType.Kinematic, BodyType.Dynamic, Ending.Swept)]
    [InlineData(BodyType.Static, BodyType.Kinematic, Ending.Resting)]
    public void A_kept_body_comes_back_as_a_new_one_in_every_field(BodyType lived, BodyType wanted, Ending ending)
    {
        var world = new World(new AVec2(0, -10));
        var spares = new SpareBodies(world);
        var old = Lived(world, lived, ending);
        spares.Retire(old);
        Assert.Equal(1, spares.BodyCount);
        Assert.Equal(2, spares.FixtureCount);

        // Asks for another place, angle and type than the old body had, then makes a fresh body
        // with the same arguments to compare with.
        var again = spares.Take(new AVec2(3, 4), 1.25f, wanted);
        var fresh = world.CreateBody(new AVec2(3, 4), 1.25f, wanted);
        Assert.Same(old, again);
        Assert.Same(world, again.World);
        Assert.Empty(again.FixtureList);
        Assert.Null(again.JointList);
        Assert.Null(again.ContactList);
        AssertSameFields(fresh, again, "body");
    }

    [Fact]
    public void A_kept_fixture_comes_back_as_a_new_one_and_only_for_its_own_shape()
    {
        var world = new World(new AVec2(0, -10));
        var spares = new SpareBodies(world);
        var old = Lived(world, BodyType.Dynamic, Ending.Resting);
        // Fixtures are listed in the order Lived made them: the square first, then the circle.
        var polygon = old.FixtureList[0];
        var circle = old.FixtureList[1];
        polygon.Tag = "old";
        polygon.IsSensor = true;
        polygon.CollisionCategories = Category.Cat5;
        polygon.CollidesWith = Category.Cat2;
        polygon.CollisionGroup = 3;
        polygon.Restitution = 0.5f;
        spares.Retire(old);

        var host = world.CreateBody(AVec2.Zero, 0, BodyType.Dynamic);
        var other = new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.25f), 0f);
        var notIt = spares.TakePolygon(host, other);
        // Same width but half the height, so the kept square does not fit and a new fixture is
        // made. The square stays in store for the next request.
        Assert.NotSame(polygon, notIt);
        var again = spares.TakePolygon(host, Square);
        Assert.Same(polygon, again);
        Assert.Same(host, again.Body);
        // The fresh fixture is made on the same host, because the comparison takes the owning body
        // by identity.
        AssertSameFields(host.CreateFixture(Square), again, "fixture");

        // The circle was made with density 1; a circle of its size and place but no density is another shape.
        var notTheCircle = spares.TakeCircle(host, 0.3f, new AVec2(0.4f, 0));
        Assert.NotSame(circle, notTheCircle);
        // Only the circle is left: the matching request took the square, and the two that did not
        // match took nothing.
        Assert.Equal(1, spares.FixtureCount);
    }

    /// <summary>
    /// The kept circle has radius 0.3 and centre x = 0.4. A mirrored centre or a slightly larger
    /// radius needs a new fixture, and either way the result has the size and place asked for.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.4f, true)]
    [InlineData(0.3f, -0.4f, false)]
    [InlineData(0.31f, 0.4f, false)]
    public void A_kept_circle_serves_the_same_circle_only(float radius, float x, bool reused)
    {
        var world = new World(new AVec2(0, -10));
        var spares = new SpareBodies(world);
        var b = world.CreateBody(AVec2.Zero, 0, BodyType.Dynamic);
        var circle = b.CreateFixture(new CircleShape(0.3f, 0f) { Position = new AVec2(0.4f, 0) });
        b.Enabled = false;
        spares.Retire(b);
        var host = world.CreateBody(AVec2.Zero, 0, BodyType.Dynamic);
        var got = spares.TakeCircle(host, radius, new AVec2(x, 0));
        Assert.Equal(reused, ReferenceEquals(circle, got));
        var shape = (CircleShape)got.Shape;
        Assert.Equal(radius, shape.Radius);
        Assert.Equal(x, shape.Position.X);
    }

    /// <summary>
    /// Retire removes such a body from the world and stores neither it nor its fixture.
    /// </summary>
    [Fact]
    public void A_body_still_enabled_leaves_as_before_and_is_not_kept()
    {
        var world = new World(new AVec2(0, -10));
        var spares = new SpareBodies(world);
        var b = world.CreateBody(AVec2.Zero, 0, BodyType.Dynamic);
        b.CreateFixture(Square);
        spares.Retire(b);
        Assert.Null(b.World);
        Assert.Equal(0, spares.BodyCount);
        Assert.Equal(0, spares.FixtureCount);
        Assert.DoesNotContain(b, world.BodyList);
    }

    [Fact]
    public void Past_the_kept_count_the_oldest_fixture_goes()
    {
        var world = new World(new AVec2(0, -10));
        var spares = new SpareBodies(world);
        var a = world.CreateBody(AVec2.Zero, 0, BodyType.Dynamic);
        var first = a.CreateFixture(new CircleShape(1f, 0f));
        a.Enabled = false;
        spares.Retire(a);
        var b = world.CreateBody(AVec2.Zero, 0, BodyType.Dynamic);
        // The radii run from 2 upwards, all different from the first circle's 1. With that one,
        // one more than KeptFixtures is handed in.
        for (int i = 1; i <= SpareBodies.KeptFixtures; i++) b.CreateFixture(new CircleShape(1f + i, 0f));
        b.Enabled = false;
        spares.Retire(b);
        Assert.Equal(SpareBodies.KeptFixtures, spares.FixtureCount);
        var host = world.CreateBody(AVec2.Zero, 0, BodyType.Dynamic);
        // A new fixture for radius 1 shows that the first was dropped. The count below stays at
        // the limit because the request took nothing from the store.
        Assert.NotSame(first, spares.TakeCircle(host, 1f, AVec2.Zero));
        Assert.Equal(SpareBodies.KeptFixtures, spares.FixtureCount);
    }

    /// <summary>Every field, walked into structs; references only by what they hold (world and owner by identity).</summary>
    private static void AssertSameFields(object expected, object actual, string path)
    {
        var type = expected.GetType();
        Assert.Equal(type, actual.GetType());
        // Reflection does not return a base class's private fields through a derived type, so each
        // level is read for its own fields only.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                string where = path + "." + f.Name;
                object? a = f.GetValue(expected), b = f.GetValue(actual);
                // Settles nulls first, so the casts and walks below have a value on both sides.
                if (a is null || b is null)
                {
                    Assert.True(a is null && b is null, where + " is null in only one");
                    continue;
                }
                switch (a)
                {
                    // Comparing by identity also ends the walk here. Fixtures refer back to their
                    // body and bodies to their world, so going further would run in circles.
                    case World or ABody:
                        Assert.Same(a, b);
                        break;
                    case float x:
                        // Compares bits, so 0 and -0 count as different and a NaN equals the same
                        // NaN.
                        Assert.True(BitConverter.SingleToUInt32Bits(x) == BitConverter.SingleToUInt32Bits((float)b), $"{where}: {x} vs {b}");
                        break;
                    // Only the count, since the list object belongs to its own body.
                    case FixtureCollection fa:
                        Assert.Equal(fa.Count, ((FixtureCollection)b).Count);
                        break;
                    // Has to come before the Array case, which would match it too and walk into
                    // each proxy.
                    case FixtureProxy[] pa:
                        var pb = (FixtureProxy[])b;
                        Assert.Equal(pa.Length, pb.Length);
                        break;
                    // Arrays are also lists, so this case has to come before IList.
                    case Array aa:
                        var ab = (Array)b;
                        Assert.Equal(aa.Length, ab.Length);
                        for (int i = 0; i < aa.Length; i++) AssertSameFields(aa.GetValue(i)!, ab.GetValue(i)!, $"{where}[{i}]");
                        break;
                    // Plain values end the walk. A primitive type that is not named here would
                    // reach the default case and be walked into its own value field again and
                    // again, so a new kind of field needs adding to this list.
                    case Enum or bool or int or short or long or string:
                        Assert.True(a.Equals(b), $"{where}: {a} vs {b}");
                        break;
                    case System.Collections.IList la:
                        var lb = (System.Collections.IList)b;
                        Assert.Equal(la.Count, lb.Count);
                        for (int i = 0; i < la.Count; i++) AssertSameFields(la[i]!, lb[i]!, $"{where}[{i}]");
                        break;
                    // Other structs and classes, such as the sweep or a shape, are compared
                    // through their own fields.
                    default:
                        AssertSameFields(a, b, where);
                        break;
                }
            }
        }
    }
}

/// <summary>The spares as the scene uses them: bodies and colliders that leave, and new ones that take their place.</summary>
public class SpareBodiesInSceneTests : PhysicsTest
{
    private static Rigidbody BodyOf(SceneObject o) => o.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Records two vectors per step: the position, then the rotation's X and W packed with the
    /// vertical speed. Comparing two such lists checks the whole path, not only where it ends.
    /// </summary>
    private List<Vector3> Fall(SceneObject box, int steps)
    {
        var path = new List<Vector3>();
        for (int i = 0; i < steps; i++)
        {
            Steps(1);
            path.Add(box.Transform.Position);
            path.Add(new Vector3(box.Transform.Rotation.X, box.Transform.Rotation.W, BodyOf(box).Velocity.Y));
        }
        return path;
    }

    // Built as scenes are, so that the collider waits for its body rather than taking a static one first.
    private static SceneObject Tilted(string name)
    {
        using (EngineRuntime.Current.Construct())
        {
            var box = Box(name, new Vector3(0, 1.5f, 0.3f), new Vector3(1, 0.5f, 1), dynamic: true);
                return box;
        }
    }

    [Fact]
    public void A_body_in_a_kept_solver_body_moves_as_one_in_a_new_world()
    {
        Floor();
        var old = Box("old", new Vector3(0, 3, 2), new Vector3(1, 0.5f, 1), dynamic: true);
        // The hinge, speeds, drag and missing gravity are all state that would bend the new box's
        // path if any of it stayed on the solver body.
        var hinge = old.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0, 0.5f, 0);
        Steps(1);
        BodyOf(old).Velocity = new Vector3(0, 4, -3);
        BodyOf(old).AngularVelocity = new Vector3(5, 0, 0);
        BodyOf(old).Drag = 2f;
        BodyOf(old).UseGravity = false;
        Steps(20);
        // Held from before the destroy, so that it can be recognised under the new box later.
        var kept = BodyOf(old).body;
        EngineObject.Destroy(old);
        Steps(1);

        var box = Tilted("box");
        var path = Fall(box, 90);
        Assert.Same(kept, BodyOf(box).body);

        // The first path is complete by now, so the runtime can be replaced by one whose solver
        // has held no earlier body.
        EngineRuntime.Reset();
        var host = new Hosting.HeadlessHost(EngineRuntime.Current);
        // Set again for the new runtime, so both runs use the same step length.
        Time.FixedDeltaTime = StepTime;
        Floor();
        var fresh = Tilted("box");
        var expected = new List<Vector3>();
        for (int i = 0; i < 90; i++)
        {
            // Records what Fall does, but drives the new host.
            host.Run(1);
            expected.Add(fresh.Transform.Position);
            expected.Add(new Vector3(fresh.Transform.Rotation.X, fresh.Transform.Rotation.W, BodyOf(fresh).Velocity.Y));
        }
        // No tolerance: a body taken from the spares has to move exactly as a new one.
        Assert.Equal(expected, path);
    }

    /// <summary>
    /// The boxes are 2 high and rest at 1; the balls rest at their radius of 0.3. Rows with two
    /// different kinds need the body without its old fixture, while rows with one kind ask again
    /// for the shape that just left.
    /// </summary>
    [Theory]
    [InlineData("ball", "box", 1f)]
    [InlineData("box", "ball", 0.3f)]
    [InlineData("ball", "ball", 0.3f)]
    [InlineData("box", "box", 1f)]
    public void A_body_made_after_another_left_rests_on_its_own_shape(string before, string after, float restingY)
    {
        Floor();
        SceneObject Make(string kind, Vector3 at) => kind == "ball"
            ? Ball(kind, at, 0.3f)
            : Box(kind, at, new Vector3(1, 2, 1), dynamic: true);
        var old = Make(before, new Vector3(0, 4, 0));
        Steps(30);
        EngineObject.Destroy(old);
        Steps(1);
        var made = Make(after, new Vector3(0, 3, 0));
        Steps(150);
        Near(restingY, made.Transform.Position.Y, 0.02f, after);
        // Shows that the body has come to rest and is not just passing its resting height.
        Near(0f, BodyOf(made).Velocity.Length(), 0.02f, "speed");
    }

    // Its body left the step before the collider did: the collider's fixture still sat on the body
    // when the body went to the spares, and a new box takes that very fixture.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_whose_body_left_before_it_never_reaches_the_fixture_handed_on(bool destroyed)
    {
        Floor();
        var old = Box("old", new Vector3(0, 0.5f, 5), new Vector3(1, 1, 1), dynamic: true);
        var oldCollider = old.GetComponent<BoxCollider>()!;
        Steps(5);
        // The body is switched off before its collider and then destroyed alone, which leaves the
        // collider without a body while its old fixture is free to be handed on.
        BodyOf(old).Enabled = false;
        oldCollider.Enabled = false;
        EngineObject.Destroy(BodyOf(old));
        Steps(1);

        // The same size as the old box, so the kept fixture fits it. It starts 1 above its resting
        // height and is still falling after two steps.
        var box = Box("box", new Vector3(0, 1.5f, 0), new Vector3(1, 1, 1), dynamic: true);
        Steps(2);
        // Either call on the old collider comes after its fixture may belong to the new box. If it
        // reached that fixture, the box would lose or change its shape and miss its resting height
        // of 0.5.
        if (destroyed) EngineObject.Destroy(oldCollider);
        else oldCollider.Enabled = true;
        Steps(120);
        Near(0.5f, box.Transform.Position.Y, 0.02f, "box");
        if (!destroyed) Near(0.5f, old.Transform.Position.Y, 0.02f, "old collider, now static");
    }
}
