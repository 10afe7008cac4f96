using System.Collections;
using Highbar.Engine.Diagnostics;

namespace Highbar.Engine.Core;

/// <summary>A running routine started by a component. Yielding it from another routine waits for it.</summary>
public sealed class Routine
{
    internal enum WaitKind : byte { None, NextFrame, GameSeconds, RealSeconds, Custom, PhysicsStep, EndOfFrame, Other }

    internal Component? owner;
    internal IEnumerator? body;
    internal bool reusable;           // started without a handle: its record is reused once it finishes
    internal WaitKind wait;
    internal int resumeFrame;
    internal double resumeAt;
    internal CustomYield? custom;
    internal Routine? nestedParent;   // the routine that yielded this one's IEnumerator
    internal Routine? nestedChild;
    internal List<Routine>? waiters;  // routines that yielded this handle

    internal Routine(Component? owner, IEnumerator? body)
    {
        this.owner = owner;
        this.body = body;
        IsDone = body is null;
    }

    public Component? Owner => owner;
    public bool IsDone { get; internal set; }
    public bool IsRunning => !IsDone;
    /// <summary>True when it ended by <see cref="Stop"/> or with its owner, not by finishing.</summary>
    public bool WasStopped { get; internal set; }

    public void Stop() => EngineRuntime.Current.Routines.Stop(this);
}

/// <summary>Advances routines at their points in the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly Clock clock;
    private readonly Queue frameQueue = new(), physicsQueue = new(), endOfFrameQueue = new();

    public RoutineScheduler(Clock clock) => this.clock = clock;

    /// <summary>Two lists so that what is scheduled while a phase runs waits for the next one.</summary>
    private sealed class Queue
    {
        public List<Routine> Incoming = new();
        public List<Routine> Running = new();

        public void Swap() => (Incoming, Running) = (Running, Incoming);
    }

    public int PendingCount => frameQueue.Incoming.Count + physicsQueue.Incoming.Count + endOfFrameQueue.Incoming.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.destroyed || owner.owner is null || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: {owner.GetType().Name} on '{owner.Name}' is not on an active object");
            return new Routine(owner, null) { WasStopped = true };
        }
        var r = new Routine(owner, body);
        (owner.routines ??= ListPool<Routine>.Rent()).Add(r);
        Advance(r);
        return r;
    }

    // Records of handle-less routines that finished, for the next ones.
    private const int SpareKept = 32;
    private readonly Stack<Routine> spare = new();

    /// <summary>
    /// Starts a routine nobody holds a handle to (so nobody can stop or wait for it by handle): when
    /// it finishes, its record goes to the next such routine instead of to the collector.
    /// </summary>
    public void Run(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.destroyed || owner.owner is null || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: {owner.GetType().Name} on '{owner.Name}' is not on an active object");
            return;
        }
        Routine r;
        if (spare.Count > 0)
        {
            r = spare.Pop();
            r.owner = owner;
            r.body = body;
            r.IsDone = false;
        }
        else r = new Routine(owner, body);
        r.reusable = true;
        (owner.routines ??= ListPool<Routine>.Rent()).Add(r);
        Advance(r);
    }

    /// <summary>
    /// Fills the kept records back up: a scene's long routines hold theirs, and play's short
    /// ones would otherwise make new ones. Called when scenes change, not during play.
    /// </summary>
    public void TopUpSpare()
    {
        while (spare.Count < SpareKept) spare.Push(new Routine(null, null));
    }

    // Once it finished by itself, or when a stopped one leaves its queue: until its next pass a
    // stopped record may still sit in one.
    private void Recycle(Routine r)
    {
        r.owner = null;
        r.body = null;
        r.custom = null;
        r.wait = Routine.WaitKind.None;
        r.waiters = null;
        r.nestedChild = null;
        r.WasStopped = false;
        if (spare.Count < SpareKept) spare.Push(r);
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.WasStopped = true;
        r.owner?.routines?.Remove(r);
        if (r.nestedChild is { } child) Stop(child);
        r.nestedChild = null;
        WakeWaiters(r, immediately: false);
    }

    public void RunFrame() => Run(frameQueue);
    public void RunPhysicsStep() => Run(physicsQueue);
    public void RunEndOfFrame() => Run(endOfFrameQueue);

    public void Clear()
    {
        spare.Clear();
        frameQueue.Incoming.Clear(); frameQueue.Running.Clear();
        physicsQueue.Incoming.Clear(); physicsQueue.Running.Clear();
        endOfFrameQueue.Incoming.Clear(); endOfFrameQueue.Running.Clear();
    }

    private void Run(Queue queue)
    {
        queue.Swap();
        var running = queue.Running;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone)
            {
                // A handle-less record stopped while waiting leaves its queue here, its last reference.
                if (r.reusable && r.nestedParent is null) Recycle(r);
                continue;
            }
            if (Ready(r)) Advance(r);
            else queue.Incoming.Add(r);
        }
        running.Clear();
    }

    private bool Ready(Routine r)
    {
        switch (r.wait)
        {
            case Routine.WaitKind.PhysicsStep:
            case Routine.WaitKind.EndOfFrame:
                return true;
            case Routine.WaitKind.GameSeconds:
                return clock.FrameCount >= r.resumeFrame && clock.GameTime >= r.resumeAt;
            case Routine.WaitKind.RealSeconds:
                return clock.FrameCount >= r.resumeFrame && clock.RealTime >= r.resumeAt;
            case Routine.WaitKind.Custom:
                if (clock.FrameCount < r.resumeFrame) return false;
                try { return !r.custom!.KeepWaiting; }
                catch (Exception e)
                {
                    Log.Error($"routine wait of {r.owner?.GetType().Name} threw: {e}");
                    return true;
                }
            default:
                return clock.FrameCount >= r.resumeFrame;
        }
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            r.wait = Routine.WaitKind.None;
            r.custom = null;
            bool moved;
            try
            {
                moved = r.body!.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine of {r.owner?.GetType().Name} on '{r.owner?.Name}' threw: {e}");
                // A failed nested routine takes the routines waiting on it down with it.
                var p = r.nestedParent;
                Stop(r);
                while (p is not null) { var next = p.nestedParent; Stop(p); p = next; }
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step

            if (!moved)
            {
                r.IsDone = true;
                r.owner?.routines?.Remove(r);
                var parent = r.nestedParent;
                WakeWaiters(r, immediately: true);
                if (parent is not null && !parent.IsDone)
                {
                    parent.nestedChild = null;
                    r = parent;
                    continue;
                }
                if (r.reusable && parent is null) Recycle(r);
                return;
            }

            switch (r.body.Current)
            {
                case null:
                    Schedule(r, Routine.WaitKind.NextFrame, frameQueue);
                    return;
                case WaitForSeconds s:
                    r.resumeAt = clock.GameTime + s.Seconds;
                    Schedule(r, Routine.WaitKind.GameSeconds, frameQueue);
                    return;
                case WaitForSecondsRealtime s:
                    r.resumeAt = clock.RealTime + s.Seconds;
                    Schedule(r, Routine.WaitKind.RealSeconds, frameQueue);
                    return;
                case WaitForPhysicsStep:
                    Schedule(r, Routine.WaitKind.PhysicsStep, physicsQueue);
                    return;
                case WaitForEndOfFrame:
                    Schedule(r, Routine.WaitKind.EndOfFrame, endOfFrameQueue);
                    return;
                case CustomYield c:
                    r.custom = c;
                    Schedule(r, Routine.WaitKind.Custom, frameQueue);
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    (other.waiters ??= new List<Routine>()).Add(r);
                    return;
                case IEnumerator nested:
                    var child = new Routine(r.owner, nested) { nestedParent = r };
                    r.nestedChild = child;
                    r.owner?.routines?.Add(child);
                    r = child;
                    continue;
                default:
                    Log.Warning($"routine of {r.owner?.GetType().Name} yielded {r.body.Current.GetType().Name}; treated as next frame");
                    Schedule(r, Routine.WaitKind.Other, frameQueue);
                    return;
            }
        }
    }

    private void Schedule(Routine r, Routine.WaitKind kind, Queue queue)
    {
        r.wait = kind;
        r.resumeFrame = clock.FrameCount + 1;
        queue.Incoming.Add(r);
    }

    /// <summary>
    /// Routines waiting on a handle go on when it ends: at once when it finished, on the
    /// next frame when it was stopped (a stop may come from deep inside teardown).
    /// </summary>
    private void WakeWaiters(Routine r, bool immediately)
    {
        var waiters = r.waiters;
        if (waiters is null) return;
        r.waiters = null;
        foreach (var w in waiters)
        {
            if (w.IsDone) continue;
            if (immediately) Advance(w);
            else Schedule(w, Routine.WaitKind.NextFrame, frameQueue);
        }
    }
}
