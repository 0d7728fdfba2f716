namespace Racer.Engine.Core;

/// <summary>
/// The components that get one per-frame hook, in the order they were enabled. It can change while it is
/// walked: additions made during a walk join when the walk ends, removals leave a hole. Each component
/// remembers its slot, so removal is constant time; holes are compacted before the next walk.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component?> items = new();
    private readonly List<Component> pendingAdds = new();
    private readonly FrameHooks hook;
    private int walking;
    private int holes;

    public ComponentList(FrameHooks hook) => this.hook = hook;

    /// <summary>Slots, holes included.</summary>
    public int Count => items.Count;

    public Component? this[int index] => items[index];

    public void Add(Component c)
    {
        if (walking > 0) { pendingAdds.Add(c); return; }
        Slot(c) = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0)
        {
            pendingAdds.Remove(c);
            return;
        }
        items[slot] = null;
        slot = -1;
        holes++;
    }

    public void BeginWalk()
    {
        if (walking++ == 0 && holes > 0) Compact();
    }

    public void EndWalk()
    {
        if (--walking > 0) return;
        for (int i = 0; i < pendingAdds.Count; i++) Add(pendingAdds[i]);
        pendingAdds.Clear();
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            Slot(c) = kept;
            items[kept++] = c;
        }
        items.RemoveRange(kept, items.Count - kept);
        holes = 0;
    }

    private ref int Slot(Component c)
    {
        switch (hook)
        {
            case FrameHooks.Update: return ref c.updateSlot;
            case FrameHooks.FixedUpdate: return ref c.fixedSlot;
            default: return ref c.lateSlot;
        }
    }
}
