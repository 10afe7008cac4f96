using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Highbar.Engine.Physics;

/// <summary>
/// Finds trigger overlaps after each step. Triggers live in a tree of their own (the solver never
/// sees them); only colliders that moved or changed are tested again, so a quiet scene costs nothing.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsScene scene;
    private readonly DynamicTree<Collider> tree = new();
    private readonly List<Collider> moved = new(64);
    private readonly BroadPhaseQueryCallback treeVisit;
    private readonly BroadPhaseQueryCallback solidVisit;
    private Collider? probe;
    private int stamp;

    public TriggerTracker(PhysicsScene scene)
    {
        this.scene = scene;
        treeVisit = VisitTrigger;
        solidVisit = VisitSolid;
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
        var broadPhase = scene.World.ContactManager.BroadPhase;
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            if (!c.inWorld) continue;
            probe = c;
            stamp = scene.NewStamp();
            c.queryStamp = stamp;
            var box = new AABB(PlaneMath.ToAether(c.worldMin), PlaneMath.ToAether(c.worldMax));
            tree.Query(treeVisit, ref box);
            if (c.IsTrigger) broadPhase.Query(solidVisit, ref box);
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
    }

    private bool VisitTrigger(int proxyId)
    {
        Consider(tree.GetUserData(proxyId));
        return true;
    }

    private bool VisitSolid(int proxyId)
    {
        var fixture = scene.World.ContactManager.BroadPhase.GetProxy(proxyId).Fixture;
        if (fixture.Tag is Collider other) Consider(other);
        return true;
    }

    private void Consider(Collider other)
    {
        var self = probe!;
        if (other.queryStamp == stamp) return;
        other.queryStamp = stamp;
        if (!scene.TriggersMeet(self, other) || !self.Overlaps(other)) return;
        var pair = scene.Contacts.GetOrAdd(self, other, trigger: true);
        pair.SeenPass = Pass;
        if (pair.Touches != 0) return;
        pair.Touches = 1;
        scene.Contacts.MarkChanged(pair);
    }
}
