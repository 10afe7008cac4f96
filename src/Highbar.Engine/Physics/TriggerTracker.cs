using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Highbar.Engine.Physics;

/// <summary>
/// Finds trigger overlaps after each step. Triggers live in a tree of their own (the solver never
/// sees them); only colliders that moved or changed are tested again, so a quiet scene costs nothing.
/// A static trigger meets only colliders on bodies, so one that moves where no such collider is
/// near (a bobbing gem far from the player) keeps a quiet box and skips its searches while it stays
/// inside it; a collider on a body that comes into the box ends it. The searches that do run are
/// the same as ever, so overlaps are found, and reported, in the same order.
/// </summary>
internal sealed class TriggerTracker
{
    /// <summary>How far a quiet box reaches past its trigger: more than a gem bobs, less than a limb's length.</summary>
    internal const float QuietMargin = 0.5f;

    /// <summary>Passes a static trigger that found a body near searches plainly before it tries a quiet box again (a wide search costs more).</summary>
    internal const int QuietRetryPasses = 8;

    /// <summary>More triggers than this around the moving bodies and the plain searches go back to the tree.</summary>
    internal const int MaxNear = 32;

    // Our boxes and the searched trees' boxes differ by the solver's padding; searching this much wider finds every collider near a quiet box.
    private const float SearchPadding = 0.25f;

    private readonly PhysicsScene scene;
    private readonly DynamicTree<Collider> tree = new();
    private readonly List<Collider> moved = new(64);
    private readonly List<Collider> quiet = new(64);
    private readonly BroadPhaseQueryCallback treeVisit;
    private readonly BroadPhaseQueryCallback solidVisit;
    private readonly BroadPhaseQueryCallback nearVisit;
    // The triggers around everything on bodies that moved (the gymnast), found by one search in the
    // tree's own order: each plain search inside that box walks this list instead of the tree.
    private readonly List<int> nearProxies = new(MaxNear + 1);
    private readonly List<AABB> nearBoxes = new(MaxNear + 1);
    private AABB nearBox;
    private bool nearKnown;
    private Collider? probe;
    private int stamp;
    // While a static trigger searches a widened box: its own box (what the search would have used) and the quiet box it tries.
    private bool widened;
    private AABB probeBox;
    private Vector2 tryMin, tryMax;
    private bool tryQuiet;

    public TriggerTracker(PhysicsScene scene)
    {
        this.scene = scene;
        treeVisit = VisitTrigger;
        solidVisit = VisitSolid;
        nearVisit = CollectNear;
    }

    /// <summary>The pass that will next look at moved colliders.</summary>
    public int Pass { get; private set; }

    public DynamicTree<Collider> Tree => tree;

    public void MarkMoved(Collider c)
    {
        c.worldDirty = true;
        if (c.movedStep == Pass) return;
        c.movedStep = Pass;
        moved.Add(c);
    }

    public void AddProxy(Collider c)
    {
        if (c.triggerProxy >= 0) return;
        c.EnsureWorldParts();
        var box = new AABB(PlaneMath.ToAether(c.worldMin), PlaneMath.ToAether(c.worldMax));
        c.triggerProxy = tree.AddProxy(ref box);
        tree.SetUserData(c.triggerProxy, c);
    }

    public void RemoveProxy(Collider c)
    {
        c.quietKnown = false;
        if (c.triggerProxy < 0) return;
        tree.RemoveProxy(c.triggerProxy);
        c.triggerProxy = -1;
    }

    /// <summary>Tests what moved against what it could touch, then ends the overlaps it left.</summary>
    public void Update(ContactLedger ledger)
    {
        int pass = Pass;
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            if (!c.inWorld) continue;
            var before = c.worldMin;
            c.EnsureWorldParts();
            if (c.triggerProxy >= 0)
            {
                var box = new AABB(PlaneMath.ToAether(c.worldMin), PlaneMath.ToAether(c.worldMax));
                tree.MoveProxy(c.triggerProxy, ref box, PlaneMath.ToAether(c.worldMin - before));
            }
        }
        EndQuietBoxesEntered();
        FindNearTriggers();
        var broadPhase = scene.World.ContactManager.BroadPhase;
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            if (!c.inWorld) continue;
            bool staticTrigger = c.home is null && c.IsTrigger;
            if (staticTrigger && c.quietKnown && Inside(c.worldMin, c.worldMax, c.quietMin, c.quietMax)) continue;
            probe = c;
            c.searchedPass = Pass;
            stamp = scene.NewStamp();
            c.queryStamp = stamp;
            var box = new AABB(PlaneMath.ToAether(c.worldMin), PlaneMath.ToAether(c.worldMax));
            if (!staticTrigger || Pass < c.quietRetryPass)
            {
                if (nearKnown && nearBox.Contains(ref box)) VisitNear(ref box);
                else tree.Query(treeVisit, ref box);
                if (c.IsTrigger) broadPhase.Query(solidVisit, ref box);
                continue;
            }
            // The same searches over a wider box: the callbacks pass on only what the plain box
            // would have found, in the order it would have, and look at the rest for a quiet box.
            widened = true;
            probeBox = box;
            tryMin = c.worldMin - new Vector2(QuietMargin);
            tryMax = c.worldMax + new Vector2(QuietMargin);
            tryQuiet = true;
            var wide = new AABB(PlaneMath.ToAether(tryMin - new Vector2(SearchPadding)), PlaneMath.ToAether(tryMax + new Vector2(SearchPadding)));
            tree.Query(treeVisit, ref wide);
            broadPhase.Query(solidVisit, ref wide);
            widened = false;
            c.quietKnown = tryQuiet;
            if (!tryQuiet) c.quietRetryPass = Pass + QuietRetryPasses;
            else
            {
                c.quietMin = tryMin;
                c.quietMax = tryMax;
                if (!c.quietListed)
                {
                    c.quietListed = true;
                    quiet.Add(c);
                }
            }
        }
        probe = null;
        var pairs = ledger.Active;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (!p.IsTrigger || p.Touches == 0 || p.SeenPass == pass) continue;
            if (p.A.movedStep != pass && p.B.movedStep != pass) continue;
            p.Touches = 0;
            ledger.MarkChanged(p);
        }
        moved.Clear();
        Pass++;
    }

    public void Clear()
    {
        moved.Clear();
        for (int i = 0; i < quiet.Count; i++)
        {
            quiet[i].quietKnown = false;
            quiet[i].quietListed = false;
        }
        quiet.Clear();
    }

    /// <summary>
    /// Lists, in the order the tree gives them, the triggers whose boxes reach the box around
    /// everything on bodies that moved. A search with a box inside that one finds a subset of them,
    /// in the same order, so testing the list against its box stands in for walking the tree.
    /// </summary>
    private void FindNearTriggers()
    {
        nearKnown = false;
        nearProxies.Clear();
        nearBoxes.Clear();
        if (!MovedOnBodiesBounds(out var min, out var max)) return;
        nearBox = new AABB(PlaneMath.ToAether(min), PlaneMath.ToAether(max));
        tree.Query(nearVisit, ref nearBox);
        nearKnown = nearProxies.Count <= MaxNear;
    }

    /// <summary>The box around every collider on a body that moved since the last pass; false when there is none.</summary>
    private bool MovedOnBodiesBounds(out Vector2 min, out Vector2 max)
    {
        bool any = false;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            if (!c.inWorld || c.home is null) continue;
            any = true;
            min = Vector2.Min(min, c.worldMin);
            max = Vector2.Max(max, c.worldMax);
        }
        return any;
    }

    private bool CollectNear(int proxyId)
    {
        if (nearProxies.Count > MaxNear) return false;
        nearProxies.Add(proxyId);
        tree.GetFatAABB(proxyId, out var fat);
        nearBoxes.Add(fat);
        return true;
    }

    private void VisitNear(ref AABB box)
    {
        for (int i = 0; i < nearProxies.Count; i++)
        {
            var fat = nearBoxes[i];
            if (AABB.TestOverlap(ref fat, ref box)) VisitTrigger(nearProxies[i]);
        }
    }

    /// <summary>Ends the quiet boxes that a collider on a body moved into (or appeared in) since the last pass.</summary>
    private void EndQuietBoxesEntered()
    {
        if (quiet.Count == 0) return;
        bool any = MovedOnBodiesBounds(out var min, out var max);
        for (int i = quiet.Count - 1; i >= 0; i--)
        {
            var q = quiet[i];
            if (q.quietKnown && any && Touch(min, max, q.quietMin, q.quietMax))
            {
                for (int j = 0; j < moved.Count; j++)
                {
                    var c = moved[j];
                    if (!c.inWorld || c.home is null || !Touch(c.worldMin, c.worldMax, q.quietMin, q.quietMax)) continue;
                    q.quietKnown = false;
                    break;
                }
            }
            if (q.quietKnown) continue;
            q.quietListed = false;
            quiet[i] = quiet[^1];
            quiet.RemoveAt(quiet.Count - 1);
        }
    }

    private static bool Touch(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X <= bMax.X && bMin.X <= aMax.X && aMin.Y <= bMax.Y && bMin.Y <= aMax.Y;

    private static bool Inside(Vector2 min, Vector2 max, Vector2 outerMin, Vector2 outerMax) =>
        min.X >= outerMin.X && min.Y >= outerMin.Y && max.X <= outerMax.X && max.Y <= outerMax.Y;

    private bool VisitTrigger(int proxyId)
    {
        var other = tree.GetUserData(proxyId);
        if (widened)
        {
            LookForBodies(other);
            tree.GetFatAABB(proxyId, out var fat);
            if (!AABB.TestOverlap(ref fat, ref probeBox)) return true;
        }
        Consider(other);
        return true;
    }

    private bool VisitSolid(int proxyId)
    {
        var broadPhase = scene.World.ContactManager.BroadPhase;
        var fixture = broadPhase.GetProxy(proxyId).Fixture;
        if (widened)
        {
            if (fixture.Tag is Collider near) LookForBodies(near);
            broadPhase.GetFatAABB(proxyId, out var fat);
            if (!AABB.TestOverlap(ref fat, ref probeBox)) return true;
        }
        if (fixture.Tag is Collider other) Consider(other);
        return true;
    }

    /// <summary>A collider on a body inside the box being tried keeps it from being quiet.</summary>
    private void LookForBodies(Collider other)
    {
        if (!tryQuiet || other.home is null || !other.inWorld) return;
        other.EnsureWorldParts();
        if (Touch(other.worldMin, other.worldMax, tryMin, tryMax)) tryQuiet = false;
    }

    private void Consider(Collider other)
    {
        var self = probe!;
        if (other.queryStamp == stamp) return;
        other.queryStamp = stamp;
        // Two colliders that both search this pass find each other: the second look would change
        // nothing, so the one that searches later skips the one that weighed it (the bar holder and the limbs).
        if (self.weighedPass == Pass && ReferenceEquals(self.weighedBy, other)) return;
        if (other.movedStep == Pass && other.searchedPass != Pass)
        {
            other.weighedBy = self;
            other.weighedPass = Pass;
        }
        if (!scene.TriggersMeet(self, other) || !self.Overlaps(other)) return;
        var pair = scene.Contacts.GetOrAdd(self, other, trigger: true);
        pair.SeenPass = Pass;
        if (pair.Touches != 0) return;
        pair.Touches = 1;
        scene.Contacts.MarkChanged(pair);
    }
}
