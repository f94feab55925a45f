using System.Numerics;
using System.Runtime.CompilerServices;

namespace Blastline.Engine;

/// <summary>
/// Colliders, triggers, queries, particle hits and the navigation grid of one engine.
/// Every live collider is registered here; there are no moving bodies, so all non-trigger
/// colliders are scenery to motors and rays.
/// </summary>
public sealed class PhysicsWorld
{
    public const int MaxStepsPerFrame = 8;

    readonly GameEngine engine;
    readonly List<Collider> colliders = new();
    int nextId;

    // Where the colliders are, for the queries; the ones moved since they were last filed wait in queued.
    readonly ColliderGrid grid = new();
    readonly List<Collider> queued = new(64);
    // Each registered collider's shape and bounds as last filed, by registry slot: once the
    // queue is done they are what GetShape would give now, read from two arrays.
    WorldShape[] filedShapes = new WorldShape[64];
    Bounds[] filedBounds = new Bounds[64];

    // Per-step scratch; grows, never shrinks.
    SweepEntry[] sweep = new SweepEntry[64];
    int[] triggersSwept = new int[64];

    // Overlapping pairs (by collider ids) of the last step and of this one.
    HashSet<long> overlapping = new();
    HashSet<long> overlappingNow = new();
    // Room for a busy step from the start, so a burst of hits does not grow them mid-fight.
    readonly List<TriggerEntry> entries = new(64);

    readonly List<(SceneObject Target, SceneObject Source)> particleHits = new(64);

    // Room for the crowd round a motor from the start: a move never grows it in the middle of a fight.
    readonly List<Collider> queryScratch = new(64);
    NavGrid? navGrid;
    int obstacleLosses;

    internal PhysicsWorld(GameEngine engine) => this.engine = engine;

    /// <summary>Number of live colliders.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Live colliders in registry order (which changes as colliders come and go).</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    // ---- registry ----------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.registrySlot >= 0) return;
        c.physicsId = ++nextId;
        c.registrySlot = colliders.Count;
        colliders.Add(c);
        (c.Transform.colliders ??= new List<Collider>(1)).Add(c);
        if (filedShapes.Length < colliders.Count)
        {
            Array.Resize(ref filedShapes, filedShapes.Length * 2);
            Array.Resize(ref filedBounds, filedBounds.Length * 2);
        }
        // Filed by its shape now; a move from here on queues it to be filed again.
        c.gridBinned = c.gridWide = c.gridQueued = false;
        c.gridWideSlot = -1;
        c.gridStamp = 0;
        File(c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void File(Collider c)
    {
        int slot = c.registrySlot;
        c.GetShape(out filedShapes[slot]);
        filedBounds[slot] = filedShapes[slot].Bounds;
        grid.File(c, filedBounds[slot]);
    }

    internal void Remove(Collider c)
    {
        int slot = c.registrySlot;
        if (slot < 0 || slot >= colliders.Count || colliders[slot] != c) return;
        int last = colliders.Count - 1;
        if (slot != last)
        {
            var moved = colliders[last];
            colliders[slot] = moved;
            moved.registrySlot = slot;
            filedShapes[slot] = filedShapes[last];
            filedBounds[slot] = filedBounds[last];
        }
        colliders.RemoveAt(last);
        c.registrySlot = -1;
        grid.Remove(c);
        c.Transform.colliders?.Remove(c);
        if (c.navObstacle)
        {
            c.navObstacle = false;
            obstacleLosses++;
        }
    }

    /// <summary>A registered collider moved or changed shape: filed again before the next query.</summary>
    internal void Queue(Collider c) => queued.Add(c);

    /// <summary>Files again every collider moved since the last query.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Refresh()
    {
        for (int i = 0; i < queued.Count; i++)
        {
            var c = queued[i];
            if (!c.gridQueued) continue;
            c.gridQueued = false;
            // Gone from this world since it was queued (removing takes it out of the grid).
            if (c.registrySlot < 0) continue;
            File(c);
        }
        queued.Clear();
    }

    // ---- the step ----------------------------------------------------------------------

    /// <summary>One fixed step: report trigger entries, then particle hits.</summary>
    internal void Step(float dt)
    {
        _ = dt;
        // Keeps the queue short in a scene that moves without asking anything.
        Refresh();
        DetectTriggers();
        DispatchTriggers();
        DispatchParticleHits();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void DetectTriggers()
    {
        int n = colliders.Count;
        if (sweep.Length < n)
        {
            int size = Math.Max(n, sweep.Length * 2);
            sweep = new SweepEntry[size];
            triggersSwept = new int[size];
        }
        // overlapping now holds the last step's pairs; overlappingNow collects this step's.
        (overlapping, overlappingNow) = (overlappingNow, overlapping);
        overlappingNow.Clear();
        int triggers = 0;
        for (int i = 0; i < n; i++)
            if (colliders[i].IsTrigger) triggers++;
        if (triggers == 0) return;

        // The filed shapes are this step's: the queue was done as the step began.
        var shapes = filedShapes;
        var bounds = filedBounds;
        for (int i = 0; i < n; i++) sweep[i] = new SweepEntry(bounds[i].Min.X, i);

        // Sort and sweep along X: only pairs whose X ranges meet go further, and only those
        // with a trigger in them; the triggers in sweep order let the rest skip the crowd round them.
        Array.Sort(sweep, 0, n);
        triggers = 0;
        for (int i = 0; i < n; i++)
            if (colliders[sweep[i].Slot].IsTrigger) triggersSwept[triggers++] = i;
        int nextTrigger = 0;
        for (int i = 0; i < n; i++)
        {
            int a = sweep[i].Slot;
            float maxX = bounds[a].Max.X;
            var ca = colliders[a];
            while (nextTrigger < triggers && triggersSwept[nextTrigger] <= i) nextTrigger++;
            if (ca.IsTrigger)
            {
                for (int j = i + 1; j < n && sweep[j].MinX <= maxX; j++) Pair(ca, a, sweep[j].Slot, shapes, bounds);
            }
            else
            {
                // The same pairs in the same order as walking every later entry, less those without a trigger.
                for (int t = nextTrigger; t < triggers && sweep[triggersSwept[t]].MinX <= maxX; t++) Pair(ca, a, sweep[triggersSwept[t]].Slot, shapes, bounds);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Pair(Collider ca, int a, int b, WorldShape[] shapes, Bounds[] bounds)
    {
        var cb = colliders[b];
        if (ca.owner == cb.owner) return;
        if (!bounds[a].Intersects(bounds[b])) return;
        if (!ShapeMath.Overlap(shapes[a], shapes[b])) return;
        long key = PairKey(ca.physicsId, cb.physicsId);
        overlappingNow.Add(key);
        if (!overlapping.Contains(key))
        {
            // The trigger side is told first.
            if (ca.IsTrigger) entries.Add(new TriggerEntry(ca, ca.physicsId, cb, cb.physicsId));
            else entries.Add(new TriggerEntry(cb, cb.physicsId, ca, ca.physicsId));
        }
    }

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void DispatchTriggers()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // An earlier callback may have switched either side off (or off and on again).
            if (!Current(e.Trigger, e.TriggerId) || !Current(e.Other, e.OtherId)) continue;
            NotifyTrigger(e.Trigger.Object, e.Other);
            if (!Current(e.Trigger, e.TriggerId) || !Current(e.Other, e.OtherId)) continue;
            NotifyTrigger(e.Other.Object, e.Trigger);
        }
        entries.Clear();
    }

    static bool Current(Collider c, int id) => c.registrySlot >= 0 && c.physicsId == id;

    static void NotifyTrigger(SceneObject obj, Collider other)
    {
        var list = obj.components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.live || !c.started) continue;
            try
            {
                c.OnTriggerEnter(other);
            }
            catch (Exception ex)
            {
                GameEngine.LogFailure(c, nameof(Component.OnTriggerEnter), ex);
            }
        }
    }

    /// <summary>
    /// Queues a particle of <paramref name="source"/>'s particle system touching
    /// <paramref name="target"/>; the target's components hear of it in the next physics step.
    /// </summary>
    public void ReportParticleHit(SceneObject target, SceneObject source)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        if (target.Engine != engine) throw new ArgumentException("target belongs to another engine", nameof(target));
        particleHits.Add((target, source));
    }

    void DispatchParticleHits()
    {
        // Hits reported from these callbacks wait for the next step.
        int count = particleHits.Count;
        for (int i = 0; i < count; i++)
        {
            var (target, source) = particleHits[i];
            if (target.destroyed || !target.activeInHierarchy) continue;
            var list = target.components;
            int n = list.Count;
            for (int k = 0; k < n && k < list.Count; k++)
            {
                var c = list[k];
                if (!c.live || !c.started) continue;
                try
                {
                    c.OnParticleHit(source);
                }
                catch (Exception ex)
                {
                    GameEngine.LogFailure(c, nameof(Component.OnParticleHit), ex);
                }
            }
        }
        particleHits.RemoveRange(0, count);
    }

    // ---- queries -----------------------------------------------------------------------

    static bool Accepts(Collider c, int layerMask, bool hitTriggers, SceneObject? ignore)
    {
        if (c.IsTrigger && !hitTriggers) return false;
        if ((layerMask & (1 << (c.Layer & 31))) == 0) return false;
        if (ignore != null && (c.owner == ignore || c.Transform.IsChildOf(ignore.Transform))) return false;
        return true;
    }

    /// <summary>
    /// The nearest collider along a ray. A ray that starts inside a collider does not hit it.
    /// </summary>
    /// <param name="ignore">An object (with its children) whose colliders the ray passes through, usually the caster.</param>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = -1, bool hitTriggers = false, SceneObject? ignore = null)
        => Cast(origin, 0f, direction, maxDistance, out hit, layerMask, hitTriggers, ignore);

    /// <summary>
    /// The first collider a sphere of the given radius meets when swept along a ray; the hit
    /// point is on the collider. Colliders the sphere already overlaps at the start are skipped.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = -1, bool hitTriggers = false, SceneObject? ignore = null)
        => Cast(origin, MathF.Max(radius, 0f), direction, maxDistance, out hit, layerMask, hitTriggers, ignore);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool Cast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask, bool hitTriggers, SceneObject? ignore)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance >= 0)) return false;
        var dir = direction / len;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Refresh();
        bool near = grid.BeginSegment(origin, dir, maxDistance, radius);
        if (near)
        {
            // Walk the cells nearest first until past the nearest hit so far: nothing further
            // on can be nearer. What was gathered is then asked in registry order, as a scan of
            // every collider would, so the answer is that scan's to the last tie.
            float nearest = maxDistance;
            int tested = 0;
            while (grid.NextCell(out float covered))
            {
                for (; tested < grid.FoundCount; tested++)
                {
                    int slot = grid.FoundSlot(tested);
                    var box = radius > 0 ? filedBounds[slot].Expanded(radius) : filedBounds[slot];
                    if (!ShapeMath.RayBounds(box, origin, inv, nearest)) continue;
                    if (!Accepts(colliders[slot], layerMask, hitTriggers, ignore)) continue;
                    if (!ShapeMath.Ray(filedShapes[slot], origin, dir, radius, out float t, out _) || !(t <= nearest)) continue;
                    // As the scan below would take it: its box met within the distance of its hit.
                    if (ShapeMath.RayBounds(box, origin, inv, t)) nearest = t;
                }
                if (covered >= nearest + ColliderGrid.Margin) break;
            }
        }
        var slots = near ? grid.Sorted() : default;
        int n = near ? slots.Length : colliders.Count;
        float best = maxDistance;
        bool found = false;
        for (int k = 0; k < n; k++)
        {
            int slot = near ? slots[k] : k;
            var box = radius > 0 ? filedBounds[slot].Expanded(radius) : filedBounds[slot];
            if (!ShapeMath.RayBounds(box, origin, inv, best)) continue;
            var c = colliders[slot];
            if (!Accepts(c, layerMask, hitTriggers, ignore)) continue;
            if (!ShapeMath.Ray(filedShapes[slot], origin, dir, radius, out float t, out var normal) || t > best) continue;
            best = t;
            hit = new RaycastHit(origin + dir * t - normal * radius, normal, t, c);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider along a ray, nearest first; <paramref name="results"/> is cleared first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results,
        int layerMask = -1, bool hitTriggers = false, SceneObject? ignore = null)
    {
        results.Clear();
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance >= 0)) return 0;
        var dir = direction / len;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Refresh();
        bool near = grid.BeginSegment(origin, dir, maxDistance, 0f);
        if (near)
            while (grid.NextCell(out _)) { }
        var slots = near ? grid.Sorted() : default;
        int n = near ? slots.Length : colliders.Count;
        for (int k = 0; k < n; k++)
        {
            int slot = near ? slots[k] : k;
            if (!ShapeMath.RayBounds(filedBounds[slot], origin, inv, maxDistance)) continue;
            var c = colliders[slot];
            if (!Accepts(c, layerMask, hitTriggers, ignore)) continue;
            if (!ShapeMath.Ray(filedShapes[slot], origin, dir, 0f, out float t, out var normal) || t > maxDistance) continue;
            results.Add(new RaycastHit(origin + dir * t, normal, t, c));
        }
        // Insertion sort: hit lists are short, and List.Sort would allocate a comparison each call.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            for (; j >= 0 && results[j].Distance > h.Distance; j--) results[j + 1] = results[j];
            results[j + 1] = h;
        }
        return results.Count;
    }

    /// <summary>Colliders touching or inside a sphere; <paramref name="results"/> is cleared first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        int layerMask = -1, bool hitTriggers = false, SceneObject? ignore = null)
    {
        results.Clear();
        var probe = WorldShape.Sphere(center, MathF.Max(radius, 0f));
        var area = probe.Bounds;
        Refresh();
        bool near = grid.Area(area);
        var slots = near ? grid.Sorted() : default;
        int n = near ? slots.Length : colliders.Count;
        for (int k = 0; k < n; k++)
        {
            int slot = near ? slots[k] : k;
            if (!filedBounds[slot].Intersects(area)) continue;
            var c = colliders[slot];
            if (!Accepts(c, layerMask, hitTriggers, ignore) || !ShapeMath.Overlap(filedShapes[slot], probe)) continue;
            results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Non-trigger colliders whose bounds meet an area, except those of an object's tree (motors).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void GatherSolid(in Bounds area, int layerMask, SceneObject ignore, List<Collider> into)
    {
        into.Clear();
        Refresh();
        bool near = grid.Area(area);
        var slots = near ? grid.Sorted() : default;
        int n = near ? slots.Length : colliders.Count;
        for (int k = 0; k < n; k++)
        {
            int slot = near ? slots[k] : k;
            if (!filedBounds[slot].Intersects(area)) continue;
            var c = colliders[slot];
            if (Accepts(c, layerMask, false, ignore)) into.Add(c);
        }
    }

    internal List<Collider> QueryScratch => queryScratch;

    WorldShape[] motorShapes = new WorldShape[32];

    /// <summary>Scratch shapes for a motor's move, at least n long.</summary>
    internal WorldShape[] MotorShapes(int n)
    {
        if (motorShapes.Length < n) motorShapes = new WorldShape[Math.Max(n, motorShapes.Length * 2)];
        return motorShapes;
    }

    // ---- navigation --------------------------------------------------------------------

    /// <summary>How the navigation grid is built; call <see cref="InvalidateNavigation"/> after changing it.</summary>
    public NavSettings NavSettings { get; } = new();

    /// <summary>
    /// The navigation grid of the scene, built on first use from the live obstacle colliders.
    /// It is rebuilt after <see cref="InvalidateNavigation"/> or once a collider it was built
    /// from stops being live (a scene change, a wall destroyed).
    /// </summary>
    public NavGrid NavGrid
    {
        get
        {
            if (navGrid == null || navGrid.BuiltAtLosses != obstacleLosses)
            {
                navGrid = NavGrid.Build(colliders, NavSettings);
                navGrid.BuiltAtLosses = obstacleLosses;
            }
            return navGrid;
        }
    }

    /// <summary>Drops the navigation grid; the next path request builds it anew.</summary>
    public void InvalidateNavigation()
    {
        if (navGrid != null)
            foreach (var c in colliders) c.navObstacle = false;
        navGrid = null;
    }

    readonly struct SweepEntry : IComparable<SweepEntry>
    {
        public readonly float MinX;
        public readonly int Slot;

        public SweepEntry(float minX, int slot)
        {
            MinX = minX;
            Slot = slot;
        }

        public int CompareTo(SweepEntry other)
        {
            int c = MinX.CompareTo(other.MinX);
            return c != 0 ? c : Slot.CompareTo(other.Slot);
        }
    }

    readonly record struct TriggerEntry(Collider Trigger, int TriggerId, Collider Other, int OtherId);
}
