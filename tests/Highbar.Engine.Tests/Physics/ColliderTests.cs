/*
 * Checks how colliders behave: surface settings, scaling, shape changes, ownership by a body, and
 * moves made through the transform hierarchy. Most tests let a box or ball come to rest and
 * compare its height with the value the shapes give. The base class supplies the builders and the
 * stepping. Changes to a collider or its parents are made between steps, and the tests check when
 * they take effect: at once, at the next query or step, or one step later.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace Highbar.Engine.Tests.PhysicsTests;

public class ColliderTests : PhysicsTest
{
    /// <summary>
    /// For zero bounciness the second number is an upper bound on the rebound ratio; otherwise it
    /// is the lower bound. The upper bound is then the bounciness squared plus 0.05, because height
    /// goes with speed squared: 0.5 gives 0.2 to 0.3, and 0.9 gives 0.7 to 0.86.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(0.5f, 0.2f)]
    [InlineData(0.9f, 0.7f)]
    public void Bounciness_sets_how_high_a_dropped_ball_comes_back(float bounciness, float minRatio)
    {
        var floor = Floor();
        // The ball's underside starts 2 above the floor, which is the drop height the peak is
        // divided by below.
        var ball = Ball("ball", new Vector3(0, 2.25f, 0), 0.25f);
        ball.GetComponent<Collider>()!.Bounciness = bounciness;
        floor.GetComponent<Collider>()!.Bounciness = bounciness;
        float peakAfterBounce = 0;
        bool bounced = false;
        var rb = ball.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 150; i++)
        {
            Steps(1);
            // Heights count only after the ball has moved upwards. Otherwise the start of the drop
            // would be taken as the peak.
            if (rb.Velocity.Y > 0.1f) bounced = true;
            if (bounced) peakAfterBounce = MathF.Max(peakAfterBounce, ball.Transform.Position.Y - 0.25f);
        }
        float ratio = peakAfterBounce / 2f;
        Assert.InRange(ratio, bounciness == 0 ? 0 : minRatio, bounciness == 0 ? minRatio : bounciness * bounciness + 0.05f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void Friction_decides_whether_a_sliding_box_keeps_going(float friction, bool keepsGoing)
    {
        var floor = Floor();
        floor.GetComponent<Collider>()!.Friction = friction;
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        // Both surfaces get the same friction, so the result does not depend on how two different
        // values are combined.
        box.GetComponent<Collider>()!.Friction = friction;
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Drag = 0;
        // The box settles on the floor before the push, so friction acts from the beginning of the
        // slide.
        Steps(5);
        rb.Velocity = new Vector3(0, 0, 4);
        Steps(60);
        // One line covers both cases: the speed must stay above 3.9 without friction and must not
        // with it. At friction 1, stopping from 4 takes roughly 0.4 s, well within the 60 steps.
        Assert.Equal(keepsGoing, rb.Velocity.Z > 3.9f);
        if (!keepsGoing) Assert.True(MathF.Abs(rb.Velocity.Z) < 0.01f);
    }

    [Fact]
    public void Sizes_and_centres_follow_the_objects_scale()
    {
        Floor();
        var box = Box("box", new Vector3(0, 3, 0), Vector3.One, dynamic: true);
        box.Transform.LocalScale = new Vector3(1, 2, 1);
        // The centre offset is scaled too, 0.25 · 2 = 0.5. The underside is then 0.5 + 0.5 - 1 = 0
        // when the origin rests at 0.5.
        box.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0.25f, 0);
        var ball = Ball("ball", new Vector3(5, 3, 0), 0.25f);
        ball.Transform.LocalScale = new Vector3(1, 1, 4); // the largest factor sizes a sphere
        Steps(180);
        // Scaled box is 2 tall; its centre sits 0.5 above the object's origin.
        Near(0.5f, box.Transform.Position.Y, 0.03f, "box origin height");
        Near(1f, ball.Transform.Position.Y, 0.02f, "sphere of radius 1");
    }

    [Fact]
    public void Shape_changes_apply_before_the_next_query_or_step()
    {
        var sphere = Ball("sensor", Vector3.Zero, 0.5f, dynamic: false);
        var buffer = new Collider[2];
        Assert.Equal(0, Highbar.Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0, 2), 0.1f, buffer));
        // The query follows with no step in between, so it has to pick up the new radius itself.
        // The sphere now reaches z = 2.
        sphere.GetComponent<SphereCollider>()!.Radius = 2;
        Assert.Equal(1, Highbar.Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0, 2), 0.1f, buffer));
    }

    [Fact]
    public void A_trigger_resized_every_frame_finds_what_it_grows_over_once()
    {
        Box("sensor", new Vector3(0, 0, 2), new Vector3(0.2f, 0.2f, 0.2f), trigger: true).Tag = "Bar";
        // The sensor has no body, so the volume needs one above it for the two triggers to meet.
        var carrier = Box("carrier", Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f), kinematic: true);
        var volume = new SceneObject("volume", carrier.Transform);
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        var rec = volume.AddComponent<ContactRecorder>();
        for (int i = 0; i <= 40; i++)
        {
            // The sensor's near face is at z = 1.9, which the sphere reaches at i = 28 with radius
            // 0.5 · 3.8 = 1.9. Resizing in the later frames must not look like leaving and
            // entering again.
            volume.Transform.LocalScale = new Vector3(1 + i * 0.1f); // radius 0.5 up to 2.5
            Steps(1);
        }
        for (int i = 40; i >= 0; i--)
        {
            volume.Transform.LocalScale = new Vector3(1 + i * 0.1f);
            Steps(1);
        }
        Assert.Equal(new[] { "trigger+sensor", "trigger-sensor" }, rec.Log);
        Assert.True(rec.LastOther!.CompareTag("Bar"));
    }

    /// <summary>
    /// Runs with the body at the root and below a holder, so the result may not depend on the body
    /// being a root object.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moving_static_collider_put_under_a_body_is_taken_out_and_joins_it_at_the_step_after(bool bodyUnderAHolder)
    {
        var holder = new SceneObject("holder");
        var carrier = Ball("carrier", new Vector3(0, 5, 0), 0.25f);
        if (bodyUnderAHolder) carrier.Transform.SetParent(holder.Transform);
        carrier.GetComponent<Rigidbody>()!.UseGravity = false;
        var box = Box("box", new Vector3(0, 5, 3), new Vector3(0.5f, 0.5f, 0.5f));
        var collider = box.GetComponent<Collider>()!;
        for (int i = 0; i < 10; i++)
        {
            box.Transform.Position += new Vector3(0, 0, -0.1f);
            Steps(1);
            // While it is only near the body and not below it, the moving box stays static.
            Assert.Null(collider.AttachedRigidbody);
        }

        box.Transform.SetParent(carrier.Transform);
        // Reparenting and moving happen before the same step. That step takes the collider out of
        // the world, and the next one puts it back as part of the carrier's body.
        box.Transform.Position += new Vector3(0, 0, -0.1f);
        Steps(1);
        Assert.False(collider.IsInWorld);
        Steps(1);

        Assert.True(collider.IsInWorld);
        Assert.Same(carrier.GetComponent<Rigidbody>(), collider.AttachedRigidbody);
    }

    [Fact]
    public void A_body_added_later_takes_over_its_colliders_and_removing_it_leaves_them_static()
    {
        Floor();
        var box = Box("box", new Vector3(0, 2, 0), Vector3.One);
        Steps(10);
        Assert.Null(box.GetComponent<Collider>()!.AttachedRigidbody);
        var rb = box.AddComponent<Rigidbody>();
        // The collider belongs to the new body at once, with no step in between.
        Assert.Same(rb, box.GetComponent<Collider>()!.AttachedRigidbody);
        Steps(120);
        Near(0.5f, box.Transform.Position.Y, 0.02f, "fell once it had a body");

        EngineObject.Destroy(rb);
        // The test steps once before it looks, so the destroyed body is gone and its collider
        // handed back.
        Steps(1);
        Assert.Null(box.GetComponent<Collider>()!.AttachedRigidbody);
        // The box is 1 tall and rests on the floor, so the one on top has its centre at 1.5. A box
        // that was still dynamic or missing would not hold it there.
        var top = Box("top", new Vector3(0, 3, 0), Vector3.One, dynamic: true);
        Steps(120);
        Near(1.5f, top.Transform.Position.Y, 0.03f, "lands on the now static box");
        Near(0.5f, box.Transform.Position.Y, 0.02f, "static box stays");
    }

    [Fact]
    public void Moving_a_static_collider_moves_it_and_wakes_what_rests_on_it()
    {
        var floor = Floor();
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        Steps(120);
        // The box has to be asleep first, or its fall would not show that moving the floor wakes
        // it.
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping());
        // The floor's top goes from 0 to -2, so the box should come to rest at -1.5.
        floor.Transform.Position = new Vector3(0, -2.5f, 0);
        Steps(120);
        Near(-1.5f, box.Transform.Position.Y, 0.03f, "followed the floor down");
    }

    /// <summary>
    /// Each value moves the floor without writing to the floor's own transform.
    /// </summary>
    public enum FloorChange { ParentMoved, GrandparentMoved, ParentScaled, ParentReparented }

    [Theory]
    [InlineData(FloorChange.ParentMoved, -1.5f)]
    [InlineData(FloorChange.GrandparentMoved, -1.5f)]
    [InlineData(FloorChange.ParentScaled, 0f)]
    [InlineData(FloorChange.ParentReparented, -1.5f)]
    public void A_static_floor_moved_only_through_its_parents_carries_what_rests_on_it(FloorChange change, float boxY)
    {
        // The floor's top is at the parent's y + 1 × the parent's y scale.
        var grandparent = new SceneObject("grandparent");
        var parent = new SceneObject("parent", grandparent.Transform);
        parent.Transform.LocalPosition = new Vector3(0, -1, 0);
        var floor = Box("floor", Vector3.Zero, new Vector3(20, 1, 40));
        floor.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Set after the parent, as a local position. With the parent at -1 and half a thickness of
        // 0.5, the top is at -1 + 0.5 + 0.5 = 0.
        floor.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        Steps(120);
        Near(0.5f, box.Transform.Position.Y, 0.03f, "resting on the floor first");

        switch (change)
        {
            case FloorChange.ParentMoved: parent.Transform.LocalPosition = new Vector3(0, -3, 0); break;
            case FloorChange.GrandparentMoved: grandparent.Transform.Position = new Vector3(0, -2, 0); break;
            // Scaling halves the distance from parent to top: -1 + 0.5 = -0.5, so the box rests at
            // 0. In the other cases the top ends at -2 and the box at -1.5.
            case FloorChange.ParentScaled: parent.Transform.LocalScale = new Vector3(1, 0.5f, 1); break;
            case FloorChange.ParentReparented:
                var holder = new SceneObject("holder");
                holder.Transform.Position = new Vector3(0, -2, 0);
                // Keeping the local position lets the holder's -2 add to the parent's -1. Keeping
                // the world position would leave the floor where it was.
                parent.Transform.SetParent(holder.Transform, worldPositionStays: false);
                break;
        }
        Steps(120);

        Near(boxY, box.Transform.Position.Y, 0.03f, "followed the floor");
    }
}
