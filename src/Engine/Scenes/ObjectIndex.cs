namespace Blastline.Engine;

/// <summary>
/// Active objects grouped by a key (their name or their tag), so a lookup costs the size of
/// its answer rather than the size of the scene. Order within a group is not kept.
/// </summary>
internal sealed class ObjectIndex
{
    readonly Dictionary<string, List<SceneObject>> groups = new(StringComparer.Ordinal);
    readonly bool byTag;

    public ObjectIndex(bool byTag) => this.byTag = byTag;

    ref int Slot(SceneObject obj) => ref byTag ? ref obj.tagSlot : ref obj.nameSlot;

    string Key(SceneObject obj) => byTag ? obj.Tag : obj.Name;

    public void Add(SceneObject obj)
    {
        ref int slot = ref Slot(obj);
        if (slot >= 0) return;
        var key = Key(obj);
        if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<SceneObject>();
        slot = list.Count;
        list.Add(obj);
    }

    public void Remove(SceneObject obj)
    {
        ref int slot = ref Slot(obj);
        if (slot < 0) return;
        var list = groups[Key(obj)];
        int last = list.Count - 1;
        var moved = list[last];
        list[slot] = moved;
        Slot(moved) = slot;
        list.RemoveAt(last);
        slot = -1;
    }

    public int Count(string key) => groups.TryGetValue(key, out var list) ? list.Count : 0;

    public SceneObject? First(string key)
    {
        if (!groups.TryGetValue(key, out var list) || list.Count == 0) return null;
        // The earliest created of the group, so a lookup is stable from frame to frame.
        var best = list[0];
        for (int i = 1; i < list.Count; i++)
            if (list[i].sequence < best.sequence) best = list[i];
        return best;
    }

    public IReadOnlyList<SceneObject> Group(string key)
        => groups.TryGetValue(key, out var list) ? list : Array.Empty<SceneObject>();
}
