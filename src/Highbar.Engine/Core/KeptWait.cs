using System.Collections;

namespace Highbar.Engine.Core;

/// <summary>
/// A routine body made once and armed again for every use: it waits on one instruction, then
/// calls back with the ticket it was armed with, so a wait that runs often starts without
/// allocating. The callback decides whether that ticket still stands (a newer wait calls the
/// older off by moving its owner's ticket on).
/// </summary>
public sealed class KeptWait : IEnumerator
{
    private readonly Action<int> then;
    private object? instruction;
    private int ticket;
    private bool waiting, done = true;

    public KeptWait(Action<int> then) => this.then = then ?? throw new ArgumentNullException(nameof(then));

    /// <summary>Not armed, finished or reset: it may be armed again.</summary>
    public bool IsFree => done;

    public object? Current => waiting ? instruction : null;

    /// <summary>Readies the wait for a run; throws while it is still armed.</summary>
    public KeptWait Arm(object? instruction, int ticket)
    {
        if (!done) throw new InvalidOperationException("the kept wait is still armed");
        this.instruction = instruction;
        this.ticket = ticket;
        waiting = false;
        done = false;
        return this;
    }

    public bool MoveNext()
    {
        if (done) return false;
        if (!waiting)
        {
            waiting = true;
            return true;
        }
        waiting = false;
        done = true;
        then(ticket);
        return false;
    }

    /// <summary>Frees the wait without calling back (its routine was stopped).</summary>
    public void Reset() => done = true;
}
