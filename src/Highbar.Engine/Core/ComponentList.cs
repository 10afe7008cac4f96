namespace Highbar.Engine.Core;

/// <summary>
/// The components visited at one point of the frame. Removal leaves a hole that is skipped
/// and compacted after the pass, so the list can change while it is being walked.
/// </summary>
internal sealed class ComponentList
{
    public enum Kind { Update, PhysicsStep, LateUpdate }

    private readonly List<Component?> items = new();
    private readonly Kind kind;
    private bool hasHoles;

    public ComponentList(Kind kind) => this.kind = kind;

    public List<Component?> Items => items;

    public void Add(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        hasHoles = true;
    }

    public void Compact()
    {
        if (!hasHoles) return;
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            var c = items[read];
            if (c is null) continue;
            items[write] = c;
            SlotOf(c) = write;
            write++;
        }
        items.RemoveRange(write, items.Count - write);
        hasHoles = false;
    }

    public void Clear()
    {
        foreach (var c in items) if (c is not null) SlotOf(c) = -1;
        items.Clear();
        hasHoles = false;
    }

    private ref int SlotOf(Component c)
    {
        switch (kind)
        {
            case Kind.Update: return ref c.updateSlot;
            case Kind.PhysicsStep: return ref c.physicsSlot;
            default: return ref c.lateSlot;
        }
    }
}
