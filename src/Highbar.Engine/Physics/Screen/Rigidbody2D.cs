/*
 * Moves a transform by velocity, gravity, forces and damping, with no collision handling. Enabling
 * reads the pose and joins the current ScreenWorld; Step then advances the body, and disabling
 * leaves that same world. Forces gather between steps, while impulses change the velocity at once.
 * The last known pose is remembered after each write, so Step can tell when other code has moved
 * the transform and read it afresh.
 */
using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Physics.Screen;

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A body in the flat screen-space world of interface effects (bursting pieces and the like).
/// It moves its transform in x and y and turns it about z; nothing collides there.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private const float Deg = 180f / MathF.PI;

    private float mass = 1f;
    private float inertia = 1f;
    internal Vector2 force;
    internal float torque;
    internal Vector3 knownPosition;
    internal Quaternion knownRotation;
    /// <summary>
    /// What remains of the rotation once the turn about z is taken out. The full rotation is the z
    /// turn times this, so a tilted object keeps its tilt while spinning.
    /// </summary>
    internal Quaternion baseRotation = Quaternion.Identity;
    /// <summary>
    /// Not wrapped while the body turns, so 350 plus 20 gives 370; reading it back from the
    /// transform gives -180 to 180.
    /// </summary>
    internal float angle; // degrees about z
    private ScreenWorld? world;

    /// <summary>Units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Multiplies <see cref="Physics2D.Gravity"/> for this body.</summary>
    public float GravityScale { get; set; } = 1f;

    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>A kinematic body moves only by its velocity: no gravity, no forces.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>When false the body stands still and keeps its velocity for later.</summary>
    public bool Simulated { get; set; } = true;

    public float Mass
    {
        get => mass;
        // Zero, negative, NaN and infinite values are ignored and the old mass stays, because
        // forces are divided by it.
        set { if (float.IsFinite(value) && value > 0) mass = value; }
    }

    public float Inertia
    {
        get => inertia;
        set { if (float.IsFinite(value) && value > 0) inertia = value; }
    }

    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            // Without this, the next Step would take the write for an outside move and derive the
            // angle again.
            Remember();
        }
    }

    /// <summary>Degrees about z.</summary>
    public float Rotation
    {
        get => angle;
        set
        {
            angle = value;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle / Deg) * baseRotation;
            Remember();
        }
    }

    public void AddForce(Vector2 value, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse) Velocity += value / mass;
        else force += value;
    }

    public void AddTorque(float value, ForceMode2D mode = ForceMode2D.Force)
    {
        // Torque over inertia is in radians, hence Deg: an impulse of 1 on inertia 1 adds about
        // 57.3 degrees per second.
        if (mode == ForceMode2D.Impulse) AngularVelocity += value / inertia * Deg;
        else torque += value;
    }

    protected override void OnEnable()
    {
        ReadTransform();
        world = ScreenWorld.Current;
        world.Add(this);
    }

    protected override void OnDisable()
    {
        world?.Remove(this);
        // Forces not yet used are dropped, so they cannot act when the body is enabled again.
        force = Vector2.Zero;
        torque = 0;
    }

    internal void Step(float dt, Vector2 gravity)
    {
        var t = Transform;
        if (t.Position != knownPosition || t.Rotation != knownRotation) ReadTransform();
        if (!Simulated) return;
        var v = Velocity;
        float w = AngularVelocity;
        if (!IsKinematic)
        {
            v += (gravity * GravityScale + force / mass) * dt;
            w += torque / inertia * Deg * dt;
            // Dividing keeps the factor between 0 and 1 for any drag of zero or more, so damping
            // cannot reverse the motion. A dt of 0.02 with drag 5 gives 1 / 1.1, about 0.91.
            v *= 1f / (1f + dt * Drag);
            w *= 1f / (1f + dt * AngularDrag);
        }
        force = Vector2.Zero;
        torque = 0;
        Velocity = v;
        AngularVelocity = w;
        var p = t.Position;
        // Uses the velocity just updated, not the one from before the step.
        t.Position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
        if (w != 0)
        {
            angle += w * dt;
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle / Deg) * baseRotation;
        }
        Remember();
    }

    private void ReadTransform()
    {
        var r = Transform.Rotation;
        // A quaternion and its negative are the same rotation. Choosing W of zero or more gives
        // the short turn, -90 rather than 270.
        if (r.W < 0) r = new Quaternion(-r.X, -r.Y, -r.Z, -r.W);
        angle = 2f * MathF.Atan2(r.Z, r.W) * Deg;
        baseRotation = Quaternion.Normalize(Quaternion.Conjugate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle / Deg)) * r);
        Remember();
    }

    private void Remember()
    {
        // Read back from the transform rather than taken from the values written, since Step
        // compares them exactly.
        knownPosition = Transform.Position;
        knownRotation = Transform.Rotation;
    }
}
