using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Physics;

/// <summary>Two colliders that touch (or overlap, for triggers), with what was seen when they met.</summary>
internal sealed class ContactPair
{
    public Collider A = null!, B = null!; // A has the lower id
    public long Key;
    public bool IsTrigger;
    /// <summary>Touching solver contacts (a capsule can touch with several pieces); 0 or 1 for triggers.</summary>
    public int Touches;
    public bool Reported;
    public bool Queued;
    public int SeenPass;
    public int Index;
    public Vector3 Point;
    public Vector3 Normal; // from A toward B
    public Vector3 VelocityA, VelocityB;
}

/// <summary>
/// Keeps every touching pair and tells both sides when a pair starts or stops touching. Changes
/// during a step are gathered and reported after it, so a pair that parts and meets again inside
/// one step reports nothing.
/// </summary>
internal sealed class ContactLedger
{
    private readonly Dictionary<long, ContactPair> pairs = new(PairsMadeAhead);
    private readonly List<ContactPair> active = new(PairsMadeAhead);
    private List<ContactPair> changed = new(64);
    private List<ContactPair> delivering = new(64);
    private readonly Stack<ContactPair> pool = new(PairsMadeAhead);
    private readonly Collision collision = new();

    // Room for more pairs than the busiest shipped level touches at once (about 340): a level
    // that touches more pairs than any before it then makes none during play.
    private const int PairsMadeAhead = 512;

    public ContactLedger()
    {
        for (int i = 0; i < PairsMadeAhead; i++) pool.Push(new ContactPair());
    }

    public List<ContactPair> Active => active;

    public static long KeyOf(Collider a, Collider b, bool trigger)
    {
        long lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        long key = (lo << 32) | hi;
        return trigger ? key | long.MinValue : key;
    }

    public ContactPair? Find(Collider a, Collider b, bool trigger) =>
        pairs.TryGetValue(KeyOf(a, b, trigger), out var p) ? p : null;

    public ContactPair GetOrAdd(Collider a, Collider b, bool trigger)
    {
        long key = KeyOf(a, b, trigger);
        if (pairs.TryGetValue(key, out var p)) return p;
        p = pool.Count > 0 ? pool.Pop() : new ContactPair();
        p.Key = key;
        p.IsTrigger = trigger;
        if (a.Id < b.Id) { p.A = a; p.B = b; }
        else { p.A = b; p.B = a; }
        p.Touches = 0;
        p.Reported = false;
        p.Queued = false;
        p.SeenPass = -1;
        p.Index = active.Count;
        active.Add(p);
        pairs.Add(key, p);
        return p;
    }

    public void MarkChanged(ContactPair p)
    {
        if (p.Queued) return;
        p.Queued = true;
        changed.Add(p);
    }

    /// <summary>Ends every trigger overlap of a collider that left the world.</summary>
    public void EndTriggers(Collider c)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var p = active[i];
            if (!p.IsTrigger || p.Touches == 0 || (p.A != (object)c && p.B != (object)c)) continue;
            p.Touches = 0;
            MarkChanged(p);
        }
    }

    /// <summary>Calls enter and exit on both sides of every pair that changed since the last call.</summary>
    public void Deliver()
    {
        if (changed.Count == 0) return;
        (changed, delivering) = (delivering, changed);
        for (int i = 0; i < delivering.Count; i++)
        {
            var p = delivering[i];
            p.Queued = false;
            bool touching = p.Touches > 0;
            if (touching != p.Reported)
            {
                p.Reported = touching;
                Tell(p, touching);
            }
            if (!p.Reported && p.Touches == 0 && !p.Queued) Release(p);
        }
        delivering.Clear();
    }

    public void Clear()
    {
        pairs.Clear();
        active.Clear();
        changed.Clear();
        delivering.Clear();
    }

    private void Release(ContactPair p)
    {
        pairs.Remove(p.Key);
        int last = active.Count - 1;
        var moved = active[last];
        active[p.Index] = moved;
        moved.Index = p.Index;
        active.RemoveAt(last);
        p.A = p.B = null!;
        pool.Push(p);
    }

    private void Tell(ContactPair p, bool enter)
    {
        if (p.IsTrigger)
        {
            TellSide(p.A, p.B, enter, null);
            TellSide(p.B, p.A, enter, null);
            return;
        }
        collision.Collider = p.B;
        collision.RelativeVelocity = p.VelocityA - p.VelocityB;
        collision.Contact = new ContactPoint(p.Point, -p.Normal, p.A, p.B);
        TellSide(p.A, p.B, enter, collision);
        collision.Collider = p.A;
        collision.RelativeVelocity = p.VelocityB - p.VelocityA;
        collision.Contact = new ContactPoint(p.Point, p.Normal, p.B, p.A);
        TellSide(p.B, p.A, enter, collision);
    }

    private static void TellSide(Collider self, Collider other, bool enter, Collision? hit)
    {
        var obj = self.owner;
        if (obj is null) return;
        TellObject(obj, other, enter, hit);
        var bodyObject = self.home?.owner;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, obj)) TellObject(bodyObject, other, enter, hit);
    }

    private static void TellObject(SceneObject obj, Collider other, bool enter, Collision? hit)
    {
        if (obj.destroyed || !obj.ActiveInHierarchy) return;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.enabledInEffect || c.destroyed) continue;
            try
            {
                if (hit is null)
                {
                    if (enter) c.CallTriggerEnter(other);
                    else c.CallTriggerExit(other);
                }
                else
                {
                    if (enter) c.CallCollisionEnter(hit);
                    else c.CallCollisionExit(hit);
                }
            }
            catch (Exception e)
            {
                string call = hit is null ? (enter ? "OnTriggerEnter" : "OnTriggerExit") : (enter ? "OnCollisionEnter" : "OnCollisionExit");
                Log.Error($"{c.GetType().Name}.{call} on '{obj.Name}' threw: {e}");
            }
        }
    }
}
