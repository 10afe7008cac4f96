/*
 * Checks that collider pieces handed back to PlanePartShelf can serve a collider of another kind
 * without carrying over the old shape. The scene tests make a collider, step, destroy it, step
 * again so that its pieces are given back, then make another and probe it with rays or let it come
 * to rest. The last two tests call ColliderShape and PlanePartShelf directly to check array growth
 * and the limits on what is kept. The shelf is reached through static members, so the tests
 * compare counts with one read just before, or with the limit, and do not assume it starts empty.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using World = Highbar.Engine.Physics.Physics;

namespace Highbar.Engine.Tests.PhysicsTests;

public class PlanePartShelfTests : PhysicsTest
{
    /// <summary>
    /// All three kinds reach 0.5 above and below their centre, so at y = 0.5 each has its top at 1
    /// and its bottom at 0. They differ along z: the capsule reaches 2.5 and the others 0.5. A kind
    /// that is not named here becomes a unit box.
    /// </summary>
    private static SceneObject Make(string kind, Vector3 at, bool dynamic = false)
    {
        var o = new SceneObject(kind);
        o.Transform.Position = at;
        switch (kind)
        {
            case "capsule":
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Direction = CapsuleDirection.Z;
                capsule.Radius = 0.5f;
                capsule.Height = 5f;
                break;
            case "ball":
                o.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            default:
                o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
                break;
        }
        if (dynamic) o.AddComponent<Rigidbody>();
        return o;
    }

    // The new collider takes the pieces the old one gave back (a capsule's box and end discs, a
    // ball's disc, a box's outline): it is found where it is and nowhere the old one reached.
    [Theory]
    [InlineData("capsule", "box")]
    [InlineData("capsule", "ball")]
    [InlineData("ball", "box")]
    [InlineData("box", "ball")]
    [InlineData("box", "capsule")]
    public void A_collider_on_given_back_pieces_is_its_own_shape(string before, string after)
    {
        var old = Make(before, new Vector3(0, 0.5f, 0));
        Steps(2);
        EngineObject.Destroy(old);
        Steps(1);
        // Read after the step that follows the destroy, when the old pieces are back, and before
        // the new collider takes any.
        int shelved = PlanePartShelf.PartCount;
        var made = Make(after, new Vector3(0, 0.5f, 0));
        Steps(2);
        Assert.True(PlanePartShelf.PartCount < shelved, "the new collider took pieces from the shelf");

        Assert.True(World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(made.GetComponent<Collider>(), hit.Collider);
        Near(1f, hit.Point.Y, 1e-3f, "top");
        // The side rays pass 0.3 beyond the new shape. For a box made after a capsule that is z =
        // 0.8, where a leftover of the capsule, reaching 2.5, would be hit.
        float reach = after == "capsule" ? 2.5f : 0.5f;
        Assert.False(World.Raycast(new Vector3(0, 5, reach + 0.3f), -Vector3.UnitY, out _), "beyond its end");
        Assert.False(World.Raycast(new Vector3(0, 5, -reach - 0.3f), -Vector3.UnitY, out _), "beyond its other end");
    }

    /// <summary>
    /// The first body is destroyed after 30 steps of simulation, so its pieces have been in use by
    /// a moving body. The second has 150 steps, 2.5 seconds, to drop from y = 3 and settle.
    /// </summary>
    [Theory]
    [InlineData("capsule", "box", 0.5f)]
    [InlineData("box", "ball", 0.5f)]
    [InlineData("ball", "capsule", 0.5f)]
    public void A_body_on_given_back_pieces_rests_on_its_own_shape(string before, string after, float restingY)
    {
        Floor();
        var old = Make(before, new Vector3(0, 2, 0), dynamic: true);
        Steps(30);
        EngineObject.Destroy(old);
        Steps(1);
        var made = Make(after, new Vector3(0, 3, 0), dynamic: true);
        Steps(150);
        Near(restingY, made.Transform.Position.Y, 0.02f, after);
    }

    [Fact]
    public void A_destroyed_collider_keeps_its_extent_and_meets_nothing()
    {
        var old = Make("capsule", new Vector3(0, 0.5f, 0));
        // Overlaps the capsule, so the capsule is destroyed while another body lies in it.
        var probe = Make("box", new Vector3(0, 0.5f, 0), dynamic: true);
        probe.GetComponent<Rigidbody>()!.IsKinematic = true;
        Steps(2);
        var collider = old.GetComponent<Collider>()!;
        float min = collider.MinX, max = collider.MaxX;
        EngineObject.Destroy(old);
        Steps(2);
        Assert.Equal(min, collider.MinX);
        Assert.Equal(max, collider.MaxX);
        // z = 2 is within the capsule's reach of 2.5 but beyond the probe's 0.5, so only the
        // destroyed capsule could answer this ray.
        Assert.False(World.Raycast(new Vector3(0, 5, 2), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Growing_keeps_the_pieces_and_shelves_the_old_array_empty()
    {
        var shape = new ColliderShape();
        shape.AddCircle(Vector2.Zero, 1f);
        var first = shape.Parts[0];
        // Keeps hold of the first array, because growing puts a different one in Parts.
        var small = shape.Parts;
        shape.AddCircle(Vector2.One, 1f);
        shape.AddCircle(-Vector2.One, 1f);
        Assert.Same(first, shape.Parts[0]);
        Assert.Equal(3, shape.Parts.Length);
        Assert.Equal(3, shape.Parts.Distinct().Count());
        // The old array must have let go of its piece, which now belongs to the larger array. If
        // it still held it, the next taker of that array would share a piece with this shape.
        Assert.All(small, p => Assert.Null(p));
        Assert.Null(PlanePartShelf.TakeArray(1)[0]);
    }

    [Fact]
    public void Past_the_kept_count_given_pieces_are_dropped()
    {
        // Giving more than the limit makes the count end exactly at it, whatever the shelf held
        // before. The one-slot arrays have a limit of their own, checked separately.
        for (int i = 0; i < PlanePartShelf.KeptParts + 10; i++)
            PlanePartShelf.Give(new[] { new PlanePart() });
        Assert.Equal(PlanePartShelf.KeptParts, PlanePartShelf.PartCount);
        Assert.True(PlanePartShelf.ArrayCount(1) <= PlanePartShelf.KeptArrays);
    }
}
