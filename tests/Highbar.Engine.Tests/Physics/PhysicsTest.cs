/*
 * Gives the physics tests their common ground: a fixed step length, builders for boxes, balls and
 * a floor, a tolerance check, and a component that records contacts. A test builds objects, calls
 * Steps to advance the world, then reads transforms or a ContactRecorder attached to one of the
 * objects. The constructor sets the step length before any test body runs, so counts of steps
 * translate to time: 60 steps are one second.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

// Not "...Tests.Physics": a namespace of that name would hide Highbar.Engine.Physics from every test namespace.
namespace Highbar.Engine.Tests.PhysicsTests;

/// <summary>A fresh world stepped once per frame (fixed step = frame time), with small scene builders.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected const float StepTime = 1f / 60f;

    protected PhysicsTest() => Time.FixedDeltaTime = StepTime;

    /// <summary>
    /// With neither dynamic nor kinematic set the box gets no Rigidbody and stands as a static
    /// collider. Either flag adds the body, and kinematic wins if both are set.
    /// </summary>
    protected static SceneObject Box(string name, Vector3 position, Vector3 size, bool dynamic = false, bool trigger = false, bool kinematic = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (dynamic || kinematic)
        {
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = kinematic;
        }
        return o;
    }

    /// <summary>
    /// Unlike Box, this makes a dynamic body by default, so a static ball has to ask for dynamic:
    /// false.
    /// </summary>
    protected static SceneObject Ball(string name, Vector3 position, float radius, bool dynamic = true, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        if (dynamic) o.AddComponent<Rigidbody>();
        return o;
    }

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    protected static SceneObject Floor() => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 40));

    protected void Steps(int count) => Frame(count);

    /// <summary>
    /// The bound itself passes, and a NaN result fails because its comparison is false.
    /// </summary>
    protected static void Near(float expected, float actual, float tolerance, string what = "") =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what} expected {expected} ± {tolerance}, got {actual}");
}

/// <summary>Counts the contact calls its object receives, with the last collision's details.</summary>
public sealed class ContactRecorder : Component
{
    public int TriggerEnters, TriggerExits, CollisionEnters, CollisionExits;
    public Collider? LastOther;
    /// <summary>
    /// Written only when a collision begins, so these still hold the last entry's values after the
    /// exit, and zeros before the first.
    /// </summary>
    public Vector3 LastPoint, LastNormal, LastRelativeVelocity;
    /// <summary>
    /// One entry per call in the order received: the kind, + for enter or - for exit, then the
    /// other collider's name, as in "trigger+ball0". Tests compare it whole to check order as well
    /// as count.
    /// </summary>
    public readonly List<string> Log = new();

    protected override void OnTriggerEnter(Collider other) { TriggerEnters++; LastOther = other; Log.Add("trigger+" + other.Name); }
    /// <summary>
    /// An exit also replaces LastOther, so it names the collider of the latest call of any kind,
    /// not the latest entered.
    /// </summary>
    protected override void OnTriggerExit(Collider other) { TriggerExits++; LastOther = other; Log.Add("trigger-" + other.Name); }

    protected override void OnCollisionEnter(Collision collision)
    {
        CollisionEnters++;
        LastOther = collision.Collider;
        LastPoint = collision.Contact.Point;
        LastNormal = collision.Contact.Normal;
        LastRelativeVelocity = collision.RelativeVelocity;
        Log.Add("collision+" + collision.Collider.Name);
    }

    protected override void OnCollisionExit(Collision collision) { CollisionExits++; LastOther = collision.Collider; Log.Add("collision-" + collision.Collider.Name); }
}
