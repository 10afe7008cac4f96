using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Physics;

/// <summary>
/// The physics world's settings and queries. Queries see the world as of the last step.
/// Engine code inside Highbar.Engine.* namespaces reaches this class as Physics.Physics (or with
/// an alias), because the namespace of the same name is nearer.
/// </summary>
public static class Physics
{
    private static PhysicsScene Scene => PhysicsScene.Current;

    /// <summary>Gravity in world units per second squared; only y and z act. Default (0, -9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => Scene.Gravity;
        set => Scene.Gravity = value;
    }

    /// <summary>Whether queries see triggers when they do not say.</summary>
    public static bool QueriesHitTriggers
    {
        get => Scene.QueriesHitTriggers;
        set => Scene.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Bytes the physics library allocated inside its steps so far: its time-of-impact solver makes a
    /// little garbage for every moving body near another. Allocation checks take it off their count.
    /// </summary>
    public static long LibraryAllocatedBytes => Scene.LibraryAllocatedBytes;

    /// <summary>Velocity passes of the solver per step (default 8); more makes joint chains and stacks stiffer.</summary>
    public static int VelocityIterations
    {
        get => Scene.VelocityIterations;
        set => Scene.VelocityIterations = Math.Max(1, value);
    }

    /// <summary>Position correction passes per step (default 3).</summary>
    public static int PositionIterations
    {
        get => Scene.PositionIterations;
        set => Scene.PositionIterations = Math.Max(1, value);
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Scene.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        if ((uint)layerA >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layerA), layerA, "layers are 0..31");
        if ((uint)layerB >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layerB), layerB, "layers are 0..31");
        return !Scene.Matrix.Collides(layerA, layerB);
    }

    /// <summary>Stops (or restores) contacts and trigger calls between two colliders, such as the parts of one figure.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        Scene.IgnoreCollision(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => Scene.IsIgnored(a, b);

    /// <summary>
    /// Writes the colliders touching the sphere into <paramref name="results"/> and returns how many it
    /// wrote (never more than its length). Allocates nothing.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.Queries.OverlapSphere(center, radius, results, layerMask, HitsTriggers(triggers));

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; rays that start inside a collider do not see it.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.Queries.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.Queries.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(triggers), out _);

    /// <summary>Steps the world now, outside the frame loop (tools and measurements); contacts are reported as usual.</summary>
    public static void Simulate(float step) => Scene.Step(step);

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => Scene.QueriesHitTriggers,
    };
}
