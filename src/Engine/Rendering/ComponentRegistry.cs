namespace Blastline.Engine;

/// <summary>
/// The live components of one kind, for the subsystem that walks them each frame. Removal swaps
/// the last entry into the hole through <see cref="Component.registrySlot"/>, so it costs O(1)
/// and nothing is allocated in steady play.
/// </summary>
internal sealed class ComponentRegistry<T> where T : Component
{
    // Room from the start for a fight's worth of what comes and goes (muzzle lights turned on
    // shot by shot, say), so the first busy moment does not grow it.
    readonly List<T> items = new(32);

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T c)
    {
        if (c.registrySlot >= 0) return;
        c.registrySlot = items.Count;
        items.Add(c);
    }

    public void Remove(T c)
    {
        int slot = c.registrySlot;
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], c)) return;
        int last = items.Count - 1;
        var moved = items[last];
        items[slot] = moved;
        moved.registrySlot = slot;
        items.RemoveAt(last);
        c.registrySlot = -1;
    }
}
