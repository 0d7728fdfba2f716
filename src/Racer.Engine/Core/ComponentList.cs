namespace Racer.Engine.Core;

/// <summary>
/// A list that can be changed while it is being walked: additions made during a walk
/// wait until the walk ends, removals leave a hole that is compacted afterwards.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component?> items = new();
    private readonly List<Component> pendingAdds = new();
    private int walking;
    private bool hasHoles;

    public int Count => items.Count;

    public void Add(Component c)
    {
        if (walking > 0) pendingAdds.Add(c);
        else items.Add(c);
    }

    public void Remove(Component c)
    {
        int pending = pendingAdds.IndexOf(c);
        if (pending >= 0) { pendingAdds.RemoveAt(pending); return; }
        int i = items.IndexOf(c);
        if (i < 0) return;
        if (walking > 0) { items[i] = null; hasHoles = true; }
        else items.RemoveAt(i);
    }

    public void BeginWalk() => walking++;

    public Component? this[int index] => items[index];

    public void EndWalk()
    {
        if (--walking > 0) return;
        if (hasHoles)
        {
            items.RemoveAll(static c => c is null);
            hasHoles = false;
        }
        if (pendingAdds.Count > 0)
        {
            items.AddRange(pendingAdds);
            pendingAdds.Clear();
        }
    }
}
