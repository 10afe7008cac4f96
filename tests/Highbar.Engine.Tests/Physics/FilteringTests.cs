/*
 * Tests which pairs of colliders may meet: by layer, by an ignored pair of colliders, by overlap
 * along x, and by being joined. The tests build a small scene with the inherited Floor and Box
 * helpers, set a filter, step the simulation, then judge by where a body ended up and what its
 * ContactRecorder counted. Filters are changed both before the first step and while bodies rest on
 * each other, since both must work.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace Highbar.Engine.Tests.PhysicsTests;

using Physics = Highbar.Engine.Physics.Physics;

public class FilteringTests : PhysicsTest
{
    /// <summary>
    /// The layer tests put the falling box on Ghost and the floor on Solid, so this one pair
    /// decides whether it lands.
    /// </summary>
    private const int Ghost = 8, Solid = 9;

    [Fact]
    public void Layer_matrix_is_symmetric_and_starts_all_colliding()
    {
        for (int a = 0; a < Layers.Count; a++)
            for (int b = 0; b < Layers.Count; b++)
                Assert.False(Physics.GetIgnoreLayerCollision(a, b));
        Physics.IgnoreLayerCollision(Ghost, Solid);
        // Set as (Ghost, Solid) but read back in both orders, and later cleared with the arguments
        // swapped, so one call must cover both directions.
        Assert.True(Physics.GetIgnoreLayerCollision(Solid, Ghost));
        Assert.True(Physics.GetIgnoreLayerCollision(Ghost, Solid));
        Assert.False(Physics.GetIgnoreLayerCollision(Ghost, Ghost));
        Physics.IgnoreLayerCollision(Solid, Ghost, false);
        Assert.False(Physics.GetIgnoreLayerCollision(Ghost, Solid));
        // 32 is already out of range as a layer index and must throw rather than be wrapped or
        // dropped.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Ignored_layers_pass_through_each_other(bool ignore, bool lands)
    {
        var floor = Floor();
        floor.Layer = Solid;
        var box = Box("box", new Vector3(0, 2, 0), Vector3.One, dynamic: true);
        box.Layer = Ghost;
        // A trigger on the floor's layer, below the floor. When the layers are ignored the box
        // falls through it too, which shows that the matrix silences triggers as well as contacts.
        var zone = Box("zone", new Vector3(0, -3, 0), new Vector3(4, 1, 4), trigger: true);
        zone.Layer = Solid;
        var rec = box.AddComponent<ContactRecorder>();
        Physics.IgnoreLayerCollision(Ghost, Solid, ignore);
        // 120 steps are two seconds; in free fall the box would drop about 19.6 units, far past
        // both floor and zone.
        Steps(120);
        Assert.Equal(lands, box.Transform.Position.Y > 0);
        Assert.Equal(lands ? 1 : 0, rec.CollisionEnters);
        Assert.Equal(0, rec.TriggerEnters); // either stopped above it or not allowed to meet it
    }

    [Fact]
    public void Ignoring_layers_while_resting_drops_the_body_and_restoring_catches_the_next()
    {
        var floor = Floor();
        floor.Layer = Solid;
        // Placed with its underside at the floor's top, so it is in contact from the start and the
        // ignore below has to break a live contact.
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        box.Layer = Ghost;
        var rec = box.AddComponent<ContactRecorder>();
        Steps(10);
        Physics.IgnoreLayerCollision(Ghost, Solid);
        Steps(30);
        Assert.True(box.Transform.Position.Y < 0);
        // Dropping the contact must also report its end: one enter from resting, one exit once the
        // pair is ignored.
        Assert.Equal((1, 1), (rec.CollisionEnters, rec.CollisionExits));
        Physics.IgnoreLayerCollision(Ghost, Solid, false);
        // Set at x = 5, clear of the first box, which has already sunk into the floor and can't
        // show a landing.
        var second = Box("second", new Vector3(5, 2, 0), Vector3.One, dynamic: true);
        second.Layer = Ghost;
        Steps(120);
        Near(0.5f, second.Transform.Position.Y, 0.02f, "lands once restored");
    }

    [Fact]
    public void Changing_an_objects_layer_takes_effect_at_the_next_step()
    {
        var floor = Floor();
        floor.Layer = Solid;
        // The rule is in place before the box exists, but the box rests until its own layer
        // changes, so only that change can make it fall.
        Physics.IgnoreLayerCollision(Ghost, Solid);
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        Steps(10);
        box.Layer = Ghost;
        Steps(30);
        Assert.True(box.Transform.Position.Y < 0);
    }

    [Fact]
    public void Ignore_collision_between_two_colliders_stops_contacts_and_triggers()
    {
        Floor();
        var lower = Box("lower", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        var upper = Box("upper", new Vector3(0, 2f, 0), Vector3.One, dynamic: true);
        // Spans y from -0.5 to 1.5, so the upper box has to pass through it on the way down.
        var sensor = Box("sensor", new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2), trigger: true);
        var rec = upper.AddComponent<ContactRecorder>();
        Physics.IgnoreCollision(upper.GetComponent<BoxCollider>()!, lower.GetComponent<BoxCollider>()!);
        Physics.IgnoreCollision(upper.GetComponent<BoxCollider>()!, sensor.GetComponent<BoxCollider>()!);
        // Asked with the arguments the other way round: an ignored pair has no order.
        Assert.True(Physics.GetIgnoreCollision(lower.GetComponent<BoxCollider>()!, upper.GetComponent<BoxCollider>()!));
        Steps(120);
        Near(0.5f, upper.Transform.Position.Y, 0.05f, "sank into the lower box to the floor");
        // The whole log is compared, so an event from the lower box or the sensor would fail the
        // test as surely as a missing floor contact.
        Assert.Equal(new[] { "collision+floor" }, rec.Log);
    }

    [Theory]
    [InlineData(0.0f, true)]   // same column
    [InlineData(0.2f, true)]   // overlapping columns
    [InlineData(0.41f, false)] // next column of a box stack: 0.4 wide with a 0.01 gap
    [InlineData(3f, false)]
    public void Bodies_meet_only_where_their_x_extents_overlap(float x, bool meets)
    {
        Floor();
        var bottom = Box("bottom", new Vector3(0, 0.25f, 0), new Vector3(0.4f, 0.5f, 0.5f), dynamic: true);
        var top = Box("top", new Vector3(x, 1.5f, 0), new Vector3(0.4f, 0.5f, 0.5f), dynamic: true);
        var rec = top.AddComponent<ContactRecorder>();
        Steps(120);
        // On the bottom box the top one rests at 0.5 + 0.25 = 0.75; beside it, on the floor, at
        // 0.25.
        Near(meets ? 0.75f : 0.25f, top.Transform.Position.Y, 0.03f, "top box rest height");
        Assert.Equal(meets ? "bottom" : "floor", rec.LastOther?.Name);
        Near(0.25f, bottom.Transform.Position.Y, 0.03f, "bottom undisturbed");
    }

    [Fact]
    public void Joined_bodies_do_not_collide_unless_asked()
    {
        var a = Box("a", new Vector3(0, 5, 0), Vector3.One, dynamic: true);
        // The two unit boxes overlap by half a unit, so without the joint's filter they would
        // touch at the first step.
        var b = Box("b", new Vector3(0, 5.5f, 0), Vector3.One, dynamic: true);
        var hinge = a.AddComponent<HingeJoint>();
        hinge.ConnectedBody = b.GetComponent<Rigidbody>();
        var rec = a.AddComponent<ContactRecorder>();
        Steps(5);
        Assert.Equal(0, rec.CollisionEnters);
    }

    [Fact]
    public void A_destroyed_colliders_ignored_pairs_are_dropped_and_the_others_kept()
    {
        var a = Box("a", new Vector3(0, 0, 0), Vector3.One, dynamic: true).GetComponent<BoxCollider>()!;
        var b = Box("b", new Vector3(3, 0, 0), Vector3.One, dynamic: true).GetComponent<BoxCollider>()!;
        var c = Box("c", new Vector3(6, 0, 0), Vector3.One, dynamic: true).GetComponent<BoxCollider>()!;
        Physics.IgnoreCollision(a, b);
        Physics.IgnoreCollision(a, c);
        Physics.IgnoreCollision(b, c);
        Steps(1);
        // The baseline is read with all three pairs registered; comparing against it avoids
        // relying on the absolute count.
        var scene = PhysicsScene.Current;
        int before = scene.IgnoredPairCount;

        SceneObject.Destroy(a.SceneObject);
        Steps(1);

        // Only a-b and a-c involve the destroyed collider, hence two fewer, while b-c must
        // survive.
        Assert.Equal(before - 2, scene.IgnoredPairCount);
        Assert.True(Physics.GetIgnoreCollision(b, c));
    }
}
