using System.Numerics;
using System.Runtime.CompilerServices;

namespace Blastline.Engine;

/// <summary>
/// The colliders of a physics world filed by the cells of a flat grid (X and Z, height left
/// out) that their bounds cover, so a ray or an area looks only at what lies in its cells
/// instead of at every collider of the scene. A collider too big for a few cells (the floor)
/// or too far out is "wide" and a candidate of every query.
/// </summary>
/// <remarks>
/// Candidates are never fewer than the colliders whose bounds meet the query: each collider is
/// filed under its bounds grown by <see cref="Margin"/>, and a query visits every cell its own
/// region, grown the same way, touches; a segment visits them nearest first, so a cast may
/// stop once it is past its nearest hit. Candidates come back as registry slots in ascending
/// order without repeats, so a query walks them in the registry's own order, as a scan of
/// every collider would. Cells hash into a fixed table of <see cref="Side"/> x
/// <see cref="Side"/> buckets: cells that far apart share a bucket and only add candidates.
/// Memberships live in a pooled node array, so filing a moved collider allocates nothing once
/// the pool has grown to the scene. The filing and the walks are compiled fully at their first
/// call: left to tiering they ran unoptimised through the first seconds of a fight, costing
/// more there than the scans they replace.
/// </remarks>
internal sealed class ColliderGrid
{
    /// <summary>Side of a cell in metres: a few characters of a crowd to a cell.</summary>
    public const float CellSize = 2f;

    /// <summary>A collider over more cells than this is wide.</summary>
    public const int MaxCells = 64;

    /// <summary>Slack round every filed and queried region, well over the rounding of coordinates within <see cref="Reach"/>.</summary>
    public const float Margin = 0.05f;

    /// <summary>Bounds reaching further from the origin than this (or not finite) make a collider wide.</summary>
    public const float Reach = 100_000f;

    /// <summary>Buckets along each axis (a power of two).</summary>
    public const int Side = 64;

    struct Node
    {
        public Collider Collider;
        public int Next;
    }

    readonly int[] heads = new int[Side * Side];
    Node[] nodes = new Node[256];
    int freeNode = -1;
    int nodesUsed;

    readonly List<Collider> wide = new();
    int binned;
    // The cells any binned collider has covered since the grid was last empty.
    int minX, minZ, maxX, maxZ;

    int[] found = new int[64];
    int foundCount;
    int visitLimit;
    int stamp;

    public ColliderGrid() => Array.Fill(heads, -1);

    /// <summary>Colliders filed in cells.</summary>
    public int BinnedCount => binned;

    /// <summary>Colliders that are candidates of every query.</summary>
    public int WideCount => wide.Count;

    // ---- filing ------------------------------------------------------------------------

    /// <summary>Files a collider under the cells of its bounds; nothing changes while they stay the same cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void File(Collider c, in Bounds b)
    {
        bool fits = CellsOf(b, out int x0, out int z0, out int x1, out int z1) && (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCells;
        if (fits ? c.gridBinned && x0 == c.gridX0 && z0 == c.gridZ0 && x1 == c.gridX1 && z1 == c.gridZ1 : c.gridWide) return;
        Remove(c);
        if (!fits)
        {
            c.gridWide = true;
            c.gridWideSlot = wide.Count;
            wide.Add(c);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                Link(Bucket(x, z), c);
        c.gridBinned = true;
        c.gridX0 = x0;
        c.gridZ0 = z0;
        c.gridX1 = x1;
        c.gridZ1 = z1;
        if (binned++ == 0)
        {
            minX = x0; minZ = z0; maxX = x1; maxZ = z1;
        }
        else
        {
            minX = Math.Min(minX, x0); minZ = Math.Min(minZ, z0);
            maxX = Math.Max(maxX, x1); maxZ = Math.Max(maxZ, z1);
        }
    }

    /// <summary>Takes a collider out of its cells (or out of the wide list).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Remove(Collider c)
    {
        if (c.gridWide)
        {
            int slot = c.gridWideSlot;
            int last = wide.Count - 1;
            if (slot != last)
            {
                var moved = wide[last];
                wide[slot] = moved;
                moved.gridWideSlot = slot;
            }
            wide.RemoveAt(last);
            c.gridWide = false;
            c.gridWideSlot = -1;
            return;
        }
        if (!c.gridBinned) return;
        for (int x = c.gridX0; x <= c.gridX1; x++)
            for (int z = c.gridZ0; z <= c.gridZ1; z++)
                Unlink(Bucket(x, z), c);
        c.gridBinned = false;
        if (--binned == 0)
        {
            minX = minZ = maxX = maxZ = 0;
        }
    }

    /// <summary>The cells bounds cover, grown by the margin; false when they reach past <see cref="Reach"/> or are not numbers.</summary>
    static bool CellsOf(in Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        float lx = b.Min.X - Margin, hx = b.Max.X + Margin, lz = b.Min.Z - Margin, hz = b.Max.Z + Margin;
        if (!(lx >= -Reach && hx <= Reach && lz >= -Reach && hz <= Reach && lx <= hx && lz <= hz))
        {
            x0 = z0 = x1 = z1 = 0;
            return false;
        }
        x0 = Cell(lx);
        z0 = Cell(lz);
        x1 = Cell(hx);
        z1 = Cell(hz);
        return true;
    }

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    static int Bucket(int x, int z) => ((x & (Side - 1)) * Side) + (z & (Side - 1));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Link(int bucket, Collider c)
    {
        int n = freeNode;
        if (n >= 0) freeNode = nodes[n].Next;
        else
        {
            if (nodesUsed == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
            n = nodesUsed++;
        }
        nodes[n].Collider = c;
        nodes[n].Next = heads[bucket];
        heads[bucket] = n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Unlink(int bucket, Collider c)
    {
        int prev = -1;
        for (int n = heads[bucket]; n >= 0; prev = n, n = nodes[n].Next)
        {
            if (nodes[n].Collider != c) continue;
            if (prev < 0) heads[bucket] = nodes[n].Next;
            else nodes[prev].Next = nodes[n].Next;
            nodes[n].Collider = null!;
            nodes[n].Next = freeNode;
            freeNode = n;
            return;
        }
    }

    // ---- queries -----------------------------------------------------------------------

    /// <summary>
    /// Starts gathering the colliders that may meet a box (its height is not looked at): the
    /// wide ones and those in its cells. False when the box covers more cells than there are
    /// memberships: then a scan of every collider is cheaper, and the caller does that.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Area(in Bounds area)
    {
        BeginQuery();
        if (binned == 0) return true;
        float lx = area.Min.X - Margin, hx = area.Max.X + Margin, lz = area.Min.Z - Margin, hz = area.Max.Z + Margin;
        // A box that is not numbers meets nothing; the wide ones are still asked, as a scan would.
        if (float.IsNaN(lx + hx + lz + hz)) return true;
        // Clear of the covered cells on either axis: nothing filed can be met.
        if (hx < minX * CellSize || lx >= (maxX + 1) * CellSize || hz < minZ * CellSize || lz >= (maxZ + 1) * CellSize) return true;
        int x0 = ClampedCell(lx, minX, maxX), x1 = ClampedCell(hx, minX, maxX);
        int z0 = ClampedCell(lz, minZ, maxZ), z1 = ClampedCell(hz, minZ, maxZ);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > visitLimit) return false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                Gather(x, z);
        return true;
    }

    /// <summary>
    /// Starts a walk along a segment from origin along a unit direction for a length (which may
    /// be endless), swept by a radius: the wide colliders are gathered now, and each
    /// <see cref="NextCell"/> gathers those of the next cell the segment crosses, nearest first.
    /// False when the segment crosses more cells than there are memberships, sweeps a sphere
    /// wider than a wide collider or is not numbers: then the caller scans every collider.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool BeginSegment(Vector3 origin, Vector3 dir, float length, float radius)
    {
        BeginQuery();
        walking = false;
        if (binned == 0) return true;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Z) || !float.IsFinite(dir.X) || !float.IsFinite(dir.Z)
            || !(radius <= MaxCells * CellSize) || float.IsNaN(length)) return false;
        float pad = radius + Margin;
        // Only the part of the segment over the cells covered so far (widened by the pad) can meet anything filed.
        float t0 = 0f, t1 = length;
        if (!Clip(origin.X, dir.X, minX * CellSize - pad, (maxX + 1) * CellSize + pad, ref t0, ref t1)
            || !Clip(origin.Z, dir.Z, minZ * CellSize - pad, (maxZ + 1) * CellSize + pad, ref t0, ref t1)) return true;

        // A swept sphere reaches into the cells round the ones its centre crosses.
        reachCells = radius > 0 ? (int)MathF.Ceiling(radius / CellSize) : 0;
        float x0 = At(origin.X, dir.X, t0), z0 = At(origin.Z, dir.Z, t0);
        float x1 = At(origin.X, dir.X, t1), z1 = At(origin.Z, dir.Z, t1);
        cellX = Cell(x0);
        cellZ = Cell(z0);
        // The cells between the ends, and a few more for rounding at either end and along the way.
        stepsLeft = Math.Abs(Cell(x1) - cellX) + Math.Abs(Cell(z1) - cellZ) + 5;
        int round = 2 * reachCells + 1;
        if ((long)stepsLeft * round * round > visitLimit) return false;
        stepX = Math.Sign(dir.X);
        stepZ = Math.Sign(dir.Z);
        // Where the line leaves the current cell across X and across Z, and the length of a cell along it.
        nextX = dir.X > 0 ? ((cellX + 1) * CellSize - origin.X) / dir.X : dir.X < 0 ? (cellX * CellSize - origin.X) / dir.X : float.PositiveInfinity;
        nextZ = dir.Z > 0 ? ((cellZ + 1) * CellSize - origin.Z) / dir.Z : dir.Z < 0 ? (cellZ * CellSize - origin.Z) / dir.Z : float.PositiveInfinity;
        deltaX = dir.X != 0 ? CellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        deltaZ = dir.Z != 0 ? CellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
        end = t1;
        walking = true;
        return true;
    }

    /// <summary>
    /// Gathers the colliders of the segment's next cell (and of the cells round it for a swept
    /// sphere). <paramref name="covered"/> is where the segment leaves that cell: whatever is
    /// not gathered yet meets the segment only further on (past it, less <see cref="Margin"/>).
    /// False when the walk is over.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool NextCell(out float covered)
    {
        covered = end;
        if (!walking) return false;
        int k = reachCells;
        for (int x = cellX - k; x <= cellX + k; x++)
            for (int z = cellZ - k; z <= cellZ + k; z++)
                if (x >= minX && x <= maxX && z >= minZ && z <= maxZ) Gather(x, z);
        float exit = MathF.Min(nextX, nextZ);
        if (!(exit < end) || --stepsLeft <= 0)
        {
            walking = false;
            return true;
        }
        covered = exit;
        if (nextX < nextZ)
        {
            cellX += stepX;
            nextX += deltaX;
        }
        else
        {
            cellZ += stepZ;
            nextZ += deltaZ;
        }
        return true;
    }

    bool walking;
    int cellX, cellZ, stepX, stepZ, stepsLeft, reachCells;
    float nextX, nextZ, deltaX, deltaZ, end;

    /// <summary>A coordinate along the segment; one the segment does not move in stays put at an endless length.</summary>
    static float At(float o, float d, float t) => d == 0 ? o : o + d * t;

    /// <summary>Narrows [t0, t1] to where o + d t lies within [lo, hi]; false when nothing is left.</summary>
    static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (d == 0) return o >= lo && o <= hi && t0 <= t1;
        float a = (lo - o) / d, b = (hi - o) / d;
        t0 = MathF.Max(t0, MathF.Min(a, b));
        t1 = MathF.Min(t1, MathF.Max(a, b));
        return t0 <= t1;
    }

    static int ClampedCell(float v, int lo, int hi)
        => (int)Math.Clamp(MathF.Floor(v / CellSize), lo, hi);

    /// <summary>Colliders gathered so far by this query.</summary>
    public int FoundCount => foundCount;

    /// <summary>The registry slot of the i-th collider gathered (in the order gathered).</summary>
    public int FoundSlot(int i) => found[i];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BeginQuery()
    {
        foundCount = 0;
        // Past this many cells a query costs more than looking at every membership once.
        visitLimit = nodesUsed + 64;
        if (++stamp == int.MaxValue) RestartStamps();
        for (int i = 0; i < wide.Count; i++) Add(wide[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Gather(int x, int z)
    {
        for (int n = heads[Bucket(x, z)]; n >= 0; n = nodes[n].Next) Add(nodes[n].Collider);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Add(Collider c)
    {
        // A collider over several cells is met once a query.
        if (c.gridStamp == stamp) return;
        c.gridStamp = stamp;
        if (foundCount == found.Length) Array.Resize(ref found, found.Length * 2);
        found[foundCount++] = c.registrySlot;
    }

    void RestartStamps()
    {
        for (int i = 0; i < nodesUsed; i++)
            if (nodes[i].Collider != null) nodes[i].Collider.gridStamp = 0;
        foreach (var c in wide) c.gridStamp = 0;
        stamp = 1;
    }

    /// <summary>The slots gathered by this query, ascending: the registry's own order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ReadOnlySpan<int> Sorted()
    {
        var span = found.AsSpan(0, foundCount);
        span.Sort();
        return span;
    }
}
