/*
 * Finds the colliders a sphere touches, or the nearest one a ray hits, in two stages. The
 * broad-phase trees first yield candidates by their boxes in the plane, solids from the solver's
 * tree and triggers from the scene's own. A candidate callback then filters each one through
 * Accepts and tests its outline parts and x extent exactly. The arguments and running results pass
 * between these stages in fields, so one query must finish before another starts on the same
 * instance.
 */
using System.Numerics;
using Highbar.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Highbar.Engine.Physics;

/// <summary>
/// Sphere overlaps and ray casts in three dimensions over the plane's shapes: a collider is its
/// plane outline stretched over its extent along x. Nothing here allocates.
/// </summary>
internal sealed class SceneQueries
{
    /// <summary>
    /// Stands in for an infinite maxDistance, because hits are kept as fractions of the ray and
    /// need a finite length to scale by.
    /// </summary>
    private const float UnboundedRay = 10000f;

    private readonly PhysicsScene scene;
    /// <summary>
    /// Built once in the constructor and reused, so a query creates no delegates; they read their
    /// arguments from the fields below.
    /// </summary>
    private readonly BroadPhaseQueryCallback overlapSolid, overlapTrigger, pointSolid, pointTrigger;
    private readonly BroadPhaseRayCastCallback raySolid, rayTrigger;
    /// <summary>
    /// Marks the current query. A collider whose queryStamp equals it has already been looked at.
    /// </summary>
    private int stamp;

    // Query state, valid during one call.
    private Collider[]? results;
    private int found;
    private Vector3 center;
    private float radius;
    private int mask;
    private bool withTriggers;
    private Vector3 rayOrigin, rayDirection;
    private float rayLength;
    private Vector2 rayStart, rayDelta;
    /// <summary>
    /// Nearest hit so far as a fraction of rayLength. It starts at 1 and only shrinks, which lets
    /// later candidates be cut off early.
    /// </summary>
    private float bestFraction;
    private RaycastHit best;
    private bool hasHit;

    public SceneQueries(PhysicsScene scene)
    {
        this.scene = scene;
        overlapSolid = id => OverlapCandidate(SolidAt(id));
        overlapTrigger = id => OverlapCandidate(scene.Triggers.Tree.GetUserData(id));
        pointSolid = id => PointCandidate(SolidAt(id));
        pointTrigger = id => PointCandidate(scene.Triggers.Tree.GetUserData(id));
        raySolid = (ref RayCastInput input, int id) => RayCandidate(SolidAt(id));
        rayTrigger = (ref RayCastInput input, int id) => RayCandidate(scene.Triggers.Tree.GetUserData(id));
    }

    public int OverlapSphere(Vector3 sphereCenter, float sphereRadius, Collider[] buffer, int layerMask, bool hitTriggers)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // The negated comparison also turns away a NaN radius; a radius of zero is allowed.
        if (buffer.Length == 0 || !(sphereRadius >= 0)) return 0;
        scene.FlushReshapes();
        results = buffer;
        found = 0;
        center = sphereCenter;
        radius = sphereRadius;
        mask = layerMask;
        withTriggers = hitTriggers;
        stamp = scene.NewStamp();
        var c = PlaneMath.ToPlane(sphereCenter);
        var box = new AABB(new AVec2(c.X - sphereRadius, c.Y - sphereRadius), new AVec2(c.X + sphereRadius, c.Y + sphereRadius));
        scene.World.ContactManager.BroadPhase.Query(overlapSolid, ref box);
        // A full buffer must skip this pass, since OverlapCandidate writes its hit before it
        // checks for room.
        if (hitTriggers && found < buffer.Length) scene.Triggers.Tree.Query(overlapTrigger, ref box);
        results = null;
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        // Written as negations so that NaN fails too. A zero direction has no heading to
        // normalise.
        if (!(len > 1e-12f) || !(maxDistance > 0) || !float.IsFinite(len)) return false;
        scene.FlushReshapes();
        rayOrigin = origin;
        rayDirection = direction / len;
        rayLength = float.IsFinite(maxDistance) ? maxDistance : UnboundedRay;
        rayStart = PlaneMath.ToPlaneNumerics(origin);
        // The plane part may be shorter than the ray, but fractions agree in both. With direction
        // (0.6, 0, 0.8) and length 10 the plane part is 8 long, and fraction 0.5 means 5 units
        // along the ray and 4 in the plane.
        rayDelta = PlaneMath.ToPlaneNumerics(rayDirection) * rayLength;
        mask = layerMask;
        withTriggers = hitTriggers;
        bestFraction = 1f;
        hasHit = false;
        stamp = scene.NewStamp();
        if (rayDelta.LengthSquared() < 1e-12f)
        {
            // Straight along x: the plane sees a point.
            var p = PlaneMath.ToAether(rayStart);
            var box = new AABB(p, p);
            scene.World.ContactManager.BroadPhase.Query(pointSolid, ref box);
            if (hitTriggers) scene.Triggers.Tree.Query(pointTrigger, ref box);
        }
        else
        {
            var input = new RayCastInput { Point1 = PlaneMath.ToAether(rayStart), Point2 = PlaneMath.ToAether(rayStart + rayDelta), MaxFraction = 1f };
            scene.World.ContactManager.BroadPhase.RayCast(raySolid, ref input);
            if (hitTriggers)
            {
                // Triggers beyond the nearest solid hit cannot win, so the second cast starts
                // already shortened.
                input.MaxFraction = bestFraction;
                scene.Triggers.Tree.RayCast(rayTrigger, ref input);
            }
        }
        if (!hasHit) return false;
        hit = best;
        return true;
    }

    private Collider? SolidAt(int proxyId) => scene.World.ContactManager.BroadPhase.GetProxy(proxyId).Fixture.Tag as Collider;

    /// <summary>
    /// Stamps the collider before the other tests, so one with several proxies is judged once per
    /// query, even when refused. The mask holds one bit per layer: layer 3 needs bit value 8.
    /// </summary>
    private bool Accepts(Collider? c)
    {
        if (c is null || c.queryStamp == stamp) return false;
        c.queryStamp = stamp;
        if (!c.inWorld || (mask & (1 << c.owner!.Layer)) == 0) return false;
        return withTriggers || !c.IsTrigger;
    }

    /// <summary>
    /// Returning true asks the tree for more candidates; false ends the query once the buffer is
    /// full.
    /// </summary>
    private bool OverlapCandidate(Collider? c)
    {
        if (!Accepts(c)) return true;
        float minX = c!.MinX, maxX = c.MaxX;
        float dx = center.X < minX ? minX - center.X : center.X > maxX ? center.X - maxX : 0f;
        if (dx > radius) return true;
        // The sphere's slice at the collider's nearest x.
        float sliced = MathF.Sqrt(MathF.Max(0, radius * radius - dx * dx));
        var p = PlaneMath.ToPlaneNumerics(center);
        c.EnsureWorldParts();
        for (int i = 0; i < c.shape.PartCount; i++)
        {
            if (!PlaneGeometry.CircleOverlaps(c.worldParts[i], p, sliced)) continue;
            // One touching part is enough, and leaving here keeps the collider from being listed
            // twice.
            results![found++] = c;
            return found < results.Length;
        }
        return true;
    }

    private bool PointCandidate(Collider? c)
    {
        if (!Accepts(c)) return true;
        // Entering the x extent from the ray's side.
        float dirX = rayDirection.X, x0 = rayOrigin.X;
        // Distance to the end face that looks toward the origin: from x = -5 heading +x to a MinX
        // of -1 it is 4. Zero or less means the ray starts at or past that face, which is no hit.
        float enter = dirX > 0 ? (c!.MinX - x0) / dirX : (c!.MaxX - x0) / dirX;
        if (enter <= 0 || enter > rayLength) return true;
        c.EnsureWorldParts();
        for (int i = 0; i < c.shape.PartCount; i++)
        {
            if (!PlaneGeometry.Contains(c.worldParts[i], rayStart)) continue;
            Offer(c, enter / rayLength, new Vector3(dirX > 0 ? -1 : 1, 0, 0));
            break;
        }
        return true;
    }

    /// <summary>
    /// The result steers the tree's cast: a positive value becomes the new maximum fraction, and -1
    /// ignores this proxy without shortening the ray.
    /// </summary>
    private float RayCandidate(Collider? c)
    {
        if (!Accepts(c)) return -1f;
        // The ray's span inside the collider's x extent, as fractions of the ray.
        float slabIn = 0f, slabOut = bestFraction;
        float dx = rayDirection.X * rayLength;
        // With almost no travel along x the ray is inside the extent for its whole length or not
        // at all, and dividing by dx would be meaningless.
        if (MathF.Abs(dx) < 1e-9f)
        {
            if (rayOrigin.X < c!.MinX || rayOrigin.X > c.MaxX) return bestFraction;
        }
        else
        {
            float t0 = (c!.MinX - rayOrigin.X) / dx, t1 = (c.MaxX - rayOrigin.X) / dx;
            // A ray heading toward -x meets MaxX first, so the two crossings are put in order.
            if (t0 > t1) (t0, t1) = (t1, t0);
            slabIn = MathF.Max(slabIn, t0);
            slabOut = MathF.Min(slabOut, t1);
            if (slabOut < slabIn) return bestFraction;
        }
        c.EnsureWorldParts();
        for (int i = 0; i < c.shape.PartCount; i++)
        {
            if (!PlaneGeometry.RaySpan(c.worldParts[i], rayStart, rayDelta, bestFraction, out float enter, out float exit, out var n)) continue;
            bool startsInside = n == Vector2.Zero;
            // The hit is where the ray is first inside both outline and extent. If it enters the
            // outline at 0.2 and the extent at 0.5, t is 0.5 and the end face was struck;
            // otherwise the outline's side was, with normal n.
            float t = MathF.Max(enter, slabIn);
            if (t > MathF.Min(exit, slabOut) || t <= 0) continue;
            if (t > enter)
            {
                // Through the end face of the extent.
                Offer(c, t, new Vector3(rayDirection.X > 0 ? -1 : 1, 0, 0));
            }
            else if (!startsInside)
            {
                Offer(c, t, PlaneMath.FromPlane(n, 0f));
            }
        }
        return bestFraction;
    }

    private void Offer(Collider c, float fraction, Vector3 normal)
    {
        // The hasHit test lets a first hit at exactly fraction 1 count. On a tie the earlier offer
        // stays, so a solid beats a trigger.
        if (hasHit && fraction >= bestFraction) return;
        hasHit = true;
        bestFraction = fraction;
        float distance = fraction * rayLength;
        best = new RaycastHit { Collider = c, Distance = distance, Point = rayOrigin + rayDirection * distance, Normal = normal };
    }
}
