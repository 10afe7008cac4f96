/*
 * Checks which contact events reach which objects, and how often. Tests place bodies and triggers,
 * attach a ContactRecorder to the objects of interest, advance the world, and compare the recorded
 * counts, order and contact data. A contact gives one enter and one exit however many steps it
 * lasts, also when it ends by disabling, destroying or teleporting something. The nested
 * components act from inside a callback, by disabling a collider or by throwing.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace Highbar.Engine.Tests.PhysicsTests;

public class ContactTests : PhysicsTest
{
    [Fact]
    public void Landing_box_reports_one_collision_with_point_normal_and_impact_speed_to_both_sides()
    {
        var floor = Floor();
        var floorRec = floor.AddComponent<ContactRecorder>();
        var box = Box("box", new Vector3(0, 2.5f, 0), Vector3.One, dynamic: true);
        var rec = box.AddComponent<ContactRecorder>();
        Steps(120);

        // The box goes on resting on the floor after landing, so one enter also shows that a
        // lasting contact is not reported again.
        Assert.Equal(1, rec.CollisionEnters);
        Assert.Equal(0, rec.CollisionExits);
        Assert.Equal(1, floorRec.CollisionEnters);
        Assert.Same(floor.GetComponent<BoxCollider>(), rec.LastOther);
        Assert.Same(box.GetComponent<BoxCollider>(), floorRec.LastOther);
        Near(0, rec.LastPoint.Y, 0.05f, "contact on the floor's top");
        // Each side gets the normal and relative velocity from its own point of view, so the two
        // recorders hold opposite signs.
        Assert.True(rec.LastNormal.Y > 0.99f, $"box side normal points up, away from the floor: {rec.LastNormal}");
        Assert.True(floorRec.LastNormal.Y < -0.99f, "floor side normal points down, away from the box");
        // The underside falls 2 before it lands, which gives a speed of √(2 · 9.81 · 2), about
        // 6.3.
        float impact = MathF.Sqrt(2 * 9.81f * 2f);
        Near(-impact, rec.LastRelativeVelocity.Y, 0.4f, "box moves down relative to the floor");
        Near(impact, floorRec.LastRelativeVelocity.Y, 0.4f, "floor moves up relative to the box");
    }

    [Fact]
    public void Trigger_enter_and_exit_come_once_per_pass_on_both_objects()
    {
        var gate = Box("gate", new Vector3(0, 0, 0), new Vector3(2, 1, 2), trigger: true);
        var gateRec = gate.AddComponent<ContactRecorder>();
        var ball = Ball("ball", new Vector3(0, 3, 0), 0.25f);
        var rec = ball.AddComponent<ContactRecorder>();

        // 90 steps take the ball right through the gate and out below it, so both events have
        // happened by then.
        Steps(90);
        Assert.Equal((1, 1), (rec.TriggerEnters, rec.TriggerExits));
        Assert.Equal((1, 1), (gateRec.TriggerEnters, gateRec.TriggerExits));
        Assert.Equal(new[] { "trigger+gate", "trigger-gate" }, rec.Log);

        // Second pass through the same trigger.
        ball.Transform.Position = new Vector3(0, 3, 0);
        // Moving the transform keeps the velocity, so it is cleared to repeat the same fall from
        // rest.
        ball.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        Steps(90);
        Assert.Equal((2, 2), (rec.TriggerEnters, rec.TriggerExits));
        Assert.Equal(0, rec.CollisionEnters);
    }

    [Fact]
    public void Kinematic_trigger_meets_static_and_kinematic_colliders()
    {
        var sensor = Box("sensor", new Vector3(0, 0, -3), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, kinematic: true);
        var rec = sensor.AddComponent<ContactRecorder>();
        Box("static", new Vector3(0, 0, 0), Vector3.One);
        Box("moving", new Vector3(0, 0, 3), Vector3.One, kinematic: true);
        // The sensor travels from z = -3 to 9 and passes both boxes. The gap between them is wider
        // than the sensor, so it leaves the first before it meets the second.
        for (int i = 0; i < 120; i++)
        {
            sensor.Transform.Position += new Vector3(0, 0, 0.1f);
            Steps(1);
        }
        Assert.Equal(new[] { "trigger+static", "trigger-static", "trigger+moving", "trigger-moving" }, rec.Log);
    }

    [Fact]
    public void Static_trigger_and_static_collider_without_bodies_never_meet()
    {
        var sensor = Box("sensor", Vector3.Zero, Vector3.One, trigger: true);
        var rec = sensor.AddComponent<ContactRecorder>();
        var wall = Box("wall", new Vector3(0, 0, 3), Vector3.One);
        // Both colliders settle into the world apart. The wall is then moved right onto the
        // sensor, and the pair stays silent because neither has a body.
        Steps(2);
        wall.Transform.Position = Vector3.Zero;
        Steps(2);
        Assert.Equal(0, rec.TriggerEnters);
    }

    [Fact]
    public void Child_collider_reports_to_its_own_object_and_to_the_body_object()
    {
        var body = new SceneObject("body");
        body.Transform.Position = new Vector3(0, 3, 0);
        // This object has a body but no collider. The sphere on the child belongs to the body, so
        // a landing is reported once to the child and once here.
        body.AddComponent<Rigidbody>();
        var bodyRec = body.AddComponent<ContactRecorder>();
        var foot = new SceneObject("foot", body.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.AddComponent<SphereCollider>().Radius = 0.25f;
        var footRec = foot.AddComponent<ContactRecorder>();
        Floor();
        Steps(120);
        Assert.Equal(1, footRec.CollisionEnters);
        Assert.Equal(1, bodyRec.CollisionEnters);
        // The sphere's centre is 0.5 below the body and its radius is 0.25, which adds up to 0.75.
        Near(0.75f, body.Transform.Position.Y, 0.02f, "rests on the child sphere");
        Assert.Same(body.GetComponent<Rigidbody>(), foot.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    // axis, tilt about x in degrees, expected resting height of the centre
    [Theory]
    [InlineData(CapsuleDirection.Z, 0f, 0.2f)]   // lying: on its side
    [InlineData(CapsuleDirection.Y, 30f, 0.2f)]  // dropped tilted: rolls off its end and lies down
    public void A_capsule_rests_on_its_rounded_outline(CapsuleDirection axis, float tilt, float height)
    {
        Floor();
        var o = new SceneObject("capsule");
        o.Transform.Position = new Vector3(0, 1f, 0);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathF.PI / 180f);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Direction = axis;
        capsule.Radius = 0.2f;
        capsule.Height = 1.2f;
        o.AddComponent<Rigidbody>();
        // The tilted capsule needs time to tip over and stop rolling after it lands.
        Steps(240);
        Near(height, o.Transform.Position.Y, 0.02f, "centre height at rest");
    }

    /// <summary>
    /// The strings are matched in the switches below, where "disable body" is the default branch. A
    /// new entry without a case of its own would disable the body instead.
    /// </summary>
    public static TheoryData<string> WaysToLeave => new() { "disable collider", "deactivate object", "destroy object", "disable body" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void Leaving_the_world_ends_trigger_and_collision_contacts_with_one_exit(string how)
    {
        var zone = Box("zone", new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), trigger: true);
        // The recorders sit on the zone and the floor, not on the box, so they can still report
        // after the box has been destroyed.
        var zoneRec = zone.AddComponent<ContactRecorder>();
        var floor = Floor();
        var floorRec = floor.AddComponent<ContactRecorder>();
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        Steps(10);
        Assert.Equal((1, 1), (zoneRec.TriggerEnters, floorRec.CollisionEnters));

        switch (how)
        {
            case "disable collider": box.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate object": box.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(box); break;
            default: box.GetComponent<Rigidbody>()!.Enabled = false; break;
        }
        Steps(5);
        Assert.Equal(1, zoneRec.TriggerExits);
        Assert.Equal(1, floorRec.CollisionExits);

        // A destroyed object cannot come back, so the second half is for the other three ways.
        if (how == "destroy object") return;
        switch (how)
        {
            case "disable collider": box.GetComponent<BoxCollider>()!.Enabled = true; break;
            case "deactivate object": box.SetActive(true); break;
            default: box.GetComponent<Rigidbody>()!.Enabled = true; break;
        }
        Steps(5);
        // Coming back starts a new contact: a second enter, while the exit count stays at one.
        Assert.Equal((2, 1), (zoneRec.TriggerEnters, zoneRec.TriggerExits));
        Assert.Equal((2, 1), (floorRec.CollisionEnters, floorRec.CollisionExits));
    }

    [Fact]
    public void Teleporting_away_ends_the_contact_and_landing_again_starts_one()
    {
        Floor();
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        var rec = box.AddComponent<ContactRecorder>();
        Steps(10);
        Assert.Equal((1, 0), (rec.CollisionEnters, rec.CollisionExits));

        // This sets the position on the body instead of the transform. One step is enough for the
        // exit, as the box is then far above the floor.
        box.GetComponent<Rigidbody>()!.Position = new Vector3(0, 3, 0);
        Steps(1);
        Assert.Equal((1, 1), (rec.CollisionEnters, rec.CollisionExits));
        Steps(120);
        Assert.Equal((2, 1), (rec.CollisionEnters, rec.CollisionExits));
    }

    [Fact]
    public void Teleport_within_touching_range_reports_nothing()
    {
        Floor();
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        var rec = box.AddComponent<ContactRecorder>();
        Steps(10);
        // The box is still on the same floor at the same height, so the old contact continues and
        // gives neither an exit nor a new enter.
        box.Transform.Position = new Vector3(2, 0.5f, 1);
        Steps(10);
        Assert.Equal((1, 0), (rec.CollisionEnters, rec.CollisionExits));
    }

    [Fact]
    public void Handler_that_disables_a_collider_gets_the_exit_after_the_next_step()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ball = Ball("ball", new Vector3(0, 3, 0), 0.25f);
        var rec = ball.AddComponent<ContactRecorder>();
        // The zone's own collider is switched off while its enter event is being delivered. The
        // ball must still get an exit, and only one.
        zone.AddComponent<DisableOnEnter>();
        Steps(60);
        Assert.Equal((1, 1), (rec.TriggerEnters, rec.TriggerExits));
        Assert.False(zone.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_other_components_still_hear()
    {
        var sink = new Highbar.Engine.Diagnostics.MemoryLogSink();
        Highbar.Engine.Diagnostics.Log.AddSink(sink);
        try
        {
            var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            // Added before the recorder, so the exception must not stop the components after it
            // from being called.
            zone.AddComponent<Thrower>();
            var rec = zone.AddComponent<ContactRecorder>();
            Ball("ball", new Vector3(0, 2, 0), 0.25f);
            Steps(60);
            Assert.Equal(1, rec.TriggerEnters);
            // The log line has to name both the component and the callback, so a failing handler
            // can be found.
            Assert.Contains(sink.Entries, e => e.Message.Contains("Thrower.OnTriggerEnter"));
        }
        finally
        {
            Highbar.Engine.Diagnostics.Log.RemoveSink(sink);
        }
    }

    private sealed class DisableOnEnter : Component
    {
        /// <summary>
        /// Changes the world from inside a contact callback, while events are being handed out.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => GetComponent<BoxCollider>()!.Enabled = false;
    }

    private sealed class Thrower : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
