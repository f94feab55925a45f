using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// Scenery that never moves, drawn as a few merged meshes instead of a draw per shape: the
/// shapes of its member renderers grouped by texture within square cells of the ground, so a
/// cell out of view still costs nothing. Spheres and capsules, and shapes whose material is
/// see-through, stay loose: the backend draws those one by one, so round ones keep their level
/// of detail and blended ones their order.
/// <para>
/// <see cref="Combine"/> takes the renderers under a root whose objects, up to the root, carry
/// nothing but renderers and colliders: scenery, as physics sees it, with nothing of its own
/// to move, pose or switch it. The batch lives on the root and is drawn with the root's
/// placement, so moving the root moves it all. A member shown, hidden, switched off, destroyed
/// or given new parts or materials remakes the batch, as does a change to a member material's
/// look; a member moved on its own does not: that is what static means.
/// </para>
/// </summary>
public sealed class StaticBatch : Component
{
    /// <summary>Metres a side of a cell: about a quarter of a level, which the camera seldom sees less of.</summary>
    public const float DefaultCellSize = 24f;

    MeshRenderer[] members = Array.Empty<MeshRenderer>();
    StaticChunk[] chunks = Array.Empty<StaticChunk>();
    StaticShape[] loose = Array.Empty<StaticShape>();
    Material?[] looks = Array.Empty<Material?>();
    int[] lookVersions = Array.Empty<int>();
    bool dirty = true;
    int version;

    /// <summary>Metres a side of the cells the merged meshes are cut into.</summary>
    public float CellSize { get; private set; } = DefaultCellSize;

    /// <summary>The renderers merged here (the batch draws the live, visible ones).</summary>
    public IReadOnlyList<MeshRenderer> Members => members;

    /// <summary>Bumped each time the batch is remade: a backend remakes its meshes when it changes.</summary>
    public int Version
    {
        get
        {
            Refresh();
            return version;
        }
    }

    /// <summary>The merged groups, placed relative to the batch's object.</summary>
    public ReadOnlySpan<StaticChunk> Chunks
    {
        get
        {
            Refresh();
            return chunks;
        }
    }

    /// <summary>Shapes drawn one by one (round or see-through), placed relative to the batch's object.</summary>
    public ReadOnlySpan<StaticShape> Loose
    {
        get
        {
            Refresh();
            return loose;
        }
    }

    /// <summary>
    /// Merges the static renderers under the root (see the class notes) into a batch on the
    /// root and returns it. A root that has a batch already gets the new renderers added to it;
    /// a root with neither gets nothing, and null comes back.
    /// </summary>
    public static StaticBatch? Combine(SceneObject root, float cellSize = DefaultCellSize)
    {
        ArgumentNullException.ThrowIfNull(root);
        var found = new List<MeshRenderer>();
        var children = root.Transform;
        for (int i = 0; i < children.ChildCount; i++) Collect(children.GetChild(i).Object, found);
        var batch = root.GetComponent<StaticBatch>();
        if (found.Count == 0) return batch;
        batch ??= root.AddComponent<StaticBatch>();
        batch.CellSize = cellSize > 0.01f && float.IsFinite(cellSize) ? cellSize : DefaultCellSize;
        var all = new MeshRenderer[batch.members.Length + found.Count];
        batch.members.CopyTo(all, 0);
        found.CopyTo(all, batch.members.Length);
        batch.members = all;
        foreach (var r in found) r.batch = batch;
        batch.MarkDirty();
        return batch;
    }

    /// <summary>Depth first; an object that may move stops the walk, as all below it moves with it.</summary>
    static void Collect(SceneObject o, List<MeshRenderer> found)
    {
        if (o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is not (MeshRenderer or Collider) && !components[i].IsDestroyed) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { IsDestroyed: false, batch: null } r && !OnBones(r)) found.Add(r);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).Object, found);
    }

    // Parts on bones follow whatever poses them.
    static bool OnBones(MeshRenderer r)
    {
        foreach (var part in r.Parts)
            if (part.Bone >= 0) return true;
        return false;
    }

    internal void MarkDirty() => dirty = true;

    /// <summary>Remakes the groups if a member or one of their materials changed; true when it did.</summary>
    public bool Refresh()
    {
        if (!dirty && !LooksChanged()) return false;
        dirty = false;
        version++;
        Build();
        return true;
    }

    bool LooksChanged()
    {
        for (int i = 0; i < looks.Length; i++)
            if (looks[i] is { } m && m.Version != lookVersions[i]) return true;
        return false;
    }

    void Build()
    {
        Matrix4x4.Invert(owner != null ? Transform.LocalToWorld : Matrix4x4.Identity, out var toBatch);
        var shapes = new List<StaticShape>();
        var looseList = new List<StaticShape>();
        var seen = new List<Material?>();
        foreach (var r in members)
        {
            if (r.IsDestroyed || !r.IsLive || !r.Visible || !ReferenceEquals(r.batch, this)) continue;
            var place = r.Transform.LocalToWorld * toBatch;
            bool casts = r.CastShadow;
            if (r.DrawPrimitive) Sort(new StaticShape(r.Primitive, place, r.SlotMaterial(0), casts), shapes, looseList, seen);
            foreach (var part in r.Parts)
                Sort(new StaticShape(part.Primitive, part.LocalMatrix * place, r.SlotMaterial(part.Slot), casts && !part.Detail), shapes, looseList, seen);
        }
        looks = seen.ToArray();
        lookVersions = new int[looks.Length];
        for (int i = 0; i < looks.Length; i++) lookVersions[i] = looks[i]?.Version ?? 0;
        loose = looseList.ToArray();
        chunks = Cut(shapes, CellSize);
    }

    static void Sort(in StaticShape s, List<StaticShape> merged, List<StaticShape> looseList, List<Material?> seen)
    {
        if (!seen.Contains(s.Material)) seen.Add(s.Material);
        bool round = s.Primitive is Primitive.Sphere or Primitive.Capsule;
        bool seeThrough = s.Material != null && s.Material.Color.A < 1f;
        (round || seeThrough ? looseList : merged).Add(s);
    }

    /// <summary>Groups by cell of the shape's centre, then by texture and by casting a shadow, each with the sphere holding it.</summary>
    static StaticChunk[] Cut(List<StaticShape> shapes, float cell)
    {
        if (shapes.Count == 0) return Array.Empty<StaticChunk>();
        float minX = float.MaxValue, minZ = float.MaxValue;
        foreach (var s in shapes)
        {
            minX = MathF.Min(minX, s.Place.Translation.X);
            minZ = MathF.Min(minZ, s.Place.Translation.Z);
        }
        var groups = new Dictionary<(int, int, Texture?, bool), List<StaticShape>>();
        var order = new List<(int, int, Texture?, bool)>();
        foreach (var s in shapes)
        {
            var p = s.Place.Translation;
            var key = ((int)MathF.Floor((p.X - minX) / cell), (int)MathF.Floor((p.Z - minZ) / cell), s.Material?.Texture, s.CastShadow);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<StaticShape>();
                order.Add(key);
            }
            list.Add(s);
        }
        var result = new StaticChunk[order.Count];
        for (int i = 0; i < order.Count; i++) result[i] = new StaticChunk(order[i].Item3, groups[order[i]].ToArray(), order[i].Item4);
        return result;
    }

    internal override void Attach() => Object.Engine.staticBatches.Add(this);

    internal override void Detach() => Object.Engine.staticBatches.Remove(this);

    protected internal override void OnCopied(Component original)
    {
        // The member list was pointed into the copy; what was made from the original is not ours.
        chunks = Array.Empty<StaticChunk>();
        loose = Array.Empty<StaticShape>();
        looks = Array.Empty<Material?>();
        lookVersions = Array.Empty<int>();
        dirty = true;
    }
}
