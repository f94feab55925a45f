using System.Numerics;

namespace Blastline.Engine;

/// <summary>
/// A walkability grid over the XZ plane of the scene, with A* search (8 neighbours, no corner
/// cutting) and line-of-sight smoothing of the paths it finds. Built by
/// <see cref="PhysicsWorld.NavGrid"/>; paths lie on <see cref="FloorY"/>.
/// </summary>
public sealed class NavGrid
{
    const float Sqrt2 = 1.41421356f;

    readonly bool[] blocked;
    internal int BuiltAtLosses;

    // Search scratch, reused from request to request.
    readonly float[] g;
    readonly int[] parent;
    readonly int[] seen;
    readonly int[] closed;
    int stamp;
    int[] heapCell = new int[64];
    float[] heapF = new float[64];
    int heapCount;
    readonly List<int> chain = new();
    // The path cell by cell before smoothing: kept here, so an agent's own list only ever holds the few corners left.
    readonly List<Vector3> raw = new();

    NavGrid(float originX, float originZ, float cellSize, int width, int depth, float floorY)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        FloorY = floorY;
        int n = width * depth;
        blocked = new bool[n];
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
    }

    /// <summary>World X of the grid's low corner.</summary>
    public float OriginX { get; }

    /// <summary>World Z of the grid's low corner.</summary>
    public float OriginZ { get; }

    public float CellSize { get; }

    /// <summary>Cells along X.</summary>
    public int Width { get; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; }

    public float FloorY { get; }

    /// <summary>A grid with no cells means the scene had no solid colliders: everywhere is open.</summary>
    public bool IsEmpty => Width == 0 || Depth == 0;

    // ---- building ----------------------------------------------------------------------

    internal static NavGrid Build(List<Collider> colliders, NavSettings settings)
    {
        float cell = MathF.Max(settings.CellSize, 0.01f);
        float radius = MathF.Max(settings.AgentRadius, 0f);
        float floorY = settings.FloorY;
        float low = floorY + settings.StepHeight, high = floorY + MathF.Max(settings.AgentHeight, settings.StepHeight);

        var obstacles = new List<(Collider Collider, WorldShape Shape)>();
        bool any = false;
        float minX = 0, minZ = 0, maxX = 0, maxZ = 0;
        foreach (var c in colliders)
        {
            if (c.IsTrigger || IsMover(c)) continue;
            c.GetShape(out var s);
            var b = s.Bounds;
            if (!any) { minX = b.Min.X; minZ = b.Min.Z; maxX = b.Max.X; maxZ = b.Max.Z; any = true; }
            else
            {
                minX = MathF.Min(minX, b.Min.X); minZ = MathF.Min(minZ, b.Min.Z);
                maxX = MathF.Max(maxX, b.Max.X); maxZ = MathF.Max(maxZ, b.Max.Z);
            }
            if ((settings.ExcludedLayers & (1 << (c.Layer & 31))) != 0) continue;
            if (b.Max.Y <= low || b.Min.Y >= high) continue;
            obstacles.Add((c, s));
        }
        if (settings.Area is { } area)
        {
            (minX, minZ, maxX, maxZ) = (area.Min.X, area.Min.Y, area.Max.X, area.Max.Y);
            any = maxX > minX && maxZ > minZ;
        }
        else if (any)
        {
            // A margin, so agents can walk round obstacles at the edge of the scene.
            float margin = radius + cell;
            minX -= margin; minZ -= margin; maxX += margin; maxZ += margin;
        }
        if (!any) return new NavGrid(0, 0, cell, 0, 0, floorY);

        int width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        int maxCells = Math.Max(settings.MaxCells, 1);
        if ((long)width * depth > maxCells)
        {
            cell *= MathF.Sqrt((float)((double)width * depth / maxCells)) * 1.001f;
            width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
            depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        }
        var grid = new NavGrid(minX, minZ, cell, width, depth, floorY);
        foreach (var (c, s) in obstacles)
        {
            c.navObstacle = true;
            var b = s.Bounds;
            int x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - radius - minX) / cell));
            int x1 = Math.Min(width - 1, (int)MathF.Floor((b.Max.X + radius - minX) / cell));
            int z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - radius - minZ) / cell));
            int z1 = Math.Min(depth - 1, (int)MathF.Floor((b.Max.Z + radius - minZ) / cell));
            float bandLow = MathF.Max(low, b.Min.Y), bandHigh = MathF.Min(high, b.Max.Y);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * width + x;
                    if (grid.blocked[i]) continue;
                    float cx = minX + (x + 0.5f) * cell, cz = minZ + (z + 0.5f) * cell;
                    if (ShapeMath.SegmentDistance(s, new Vector3(cx, bandLow, cz), new Vector3(cx, bandHigh, cz)) <= radius)
                        grid.blocked[i] = true;
                }
        }
        return grid;
    }

    static bool IsMover(Collider c)
        => c.Object.GetComponentInParent<NavAgent>() != null || c.Object.GetComponentInParent<CharacterMotor>() != null;

    // ---- cells -------------------------------------------------------------------------

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && !blocked[z * Width + x];

    /// <summary>Whether the cell under a world point is open (outside the grid is not, unless the grid is empty).</summary>
    public bool IsWalkable(Vector3 point)
    {
        if (IsEmpty) return true;
        return Inside(point) && IsWalkable(CellX(point.X), CellZ(point.Z));
    }

    bool Inside(Vector3 p)
        => p.X >= OriginX && p.Z >= OriginZ && p.X < OriginX + Width * CellSize && p.Z < OriginZ + Depth * CellSize;

    int CellX(float x) => Math.Clamp((int)MathF.Floor((x - OriginX) / CellSize), 0, Width - 1);

    int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - OriginZ) / CellSize), 0, Depth - 1);

    /// <summary>The world centre of a cell, on the floor.</summary>
    public Vector3 CellCenter(int x, int z) => new(OriginX + (x + 0.5f) * CellSize, FloorY, OriginZ + (z + 0.5f) * CellSize);

    // ---- paths -------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="corners"/> (cleared first) with the smoothed path from one point to
    /// another, both put on the floor; the first corner is the start. An unreachable goal gives
    /// a path to the reachable cell nearest it in a straight line.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        from.Y = FloorY;
        to.Y = FloorY;
        if (IsEmpty)
        {
            corners.Add(from);
            corners.Add(to);
            return NavPathStatus.Complete;
        }

        bool fromOpen = IsWalkable(from);
        int sx = CellX(from.X), sz = CellZ(from.Z);
        if (!IsWalkable(sx, sz) && !NearestWalkable(ref sx, ref sz)) return NavPathStatus.None;
        int start = sz * Width + sx;
        int goal = CellZ(to.Z) * Width + CellX(to.X);
        bool goalOpen = IsWalkable(to);

        int end = Search(start, goal, goalOpen, CellX(to.X), CellZ(to.Z));
        bool reached = goalOpen && end == goal;

        chain.Clear();
        for (int c = end; c != start; c = parent[c]) chain.Add(c);
        chain.Add(start);
        chain.Reverse();

        raw.Clear();
        raw.Add(from);
        if (!fromOpen) raw.Add(CellCenter(sx, sz)); // squeezed into a blocked cell: step out first
        for (int i = 1; i < chain.Count; i++) raw.Add(CellCenter(chain[i] % Width, chain[i] / Width));
        if (reached) raw.Add(to);
        Smooth(raw, fromOpen ? 0 : 1);
        corners.AddRange(raw);
        return reached ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>A* over the cells; returns the goal or, failing it, the explored cell nearest it.</summary>
    int Search(int start, int goal, bool goalOpen, int gx, int gz)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }
        heapCount = 0;
        g[start] = 0;
        parent[start] = start;
        seen[start] = stamp;
        Push(start, Heuristic(start, gx, gz));
        // The fall-back when the goal cannot be reached: the explored cell nearest it in a
        // straight line (not by the octile estimate, which would favour diagonals), then the
        // one nearest the start.
        int best = start;
        int bestD = Distance2(start, gx, gz);
        float bestG = 0;
        while (heapCount > 0)
        {
            int cur = Pop();
            if (closed[cur] == stamp) continue;
            closed[cur] = stamp;
            if (goalOpen && cur == goal) return cur;
            int d = Distance2(cur, gx, gz);
            if (d < bestD || (d == bestD && g[cur] < bestG))
            {
                best = cur; bestD = d; bestG = g[cur];
            }
            int x = cur % Width, z = cur / Width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!IsWalkable(nx, nz)) continue;
                    // No cutting corners: a diagonal needs both side cells open.
                    if (dx != 0 && dz != 0 && (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz))) continue;
                    int n = nz * Width + nx;
                    if (closed[n] == stamp) continue;
                    float cost = g[cur] + (dx != 0 && dz != 0 ? Sqrt2 : 1f);
                    if (seen[n] == stamp && cost >= g[n]) continue;
                    seen[n] = stamp;
                    g[n] = cost;
                    parent[n] = cur;
                    Push(n, cost + Heuristic(n, gx, gz));
                }
        }
        return best;
    }

    float Heuristic(int cell, int gx, int gz)
    {
        // Octile distance in cells.
        int dx = Math.Abs(cell % Width - gx), dz = Math.Abs(cell / Width - gz);
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }

    /// <summary>Squared straight-line distance in cells.</summary>
    int Distance2(int cell, int gx, int gz)
    {
        int dx = cell % Width - gx, dz = cell / Width - gz;
        return dx * dx + dz * dz;
    }

    bool NearestWalkable(ref int x, ref int z)
    {
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 1; ring <= maxRing; ring++)
        {
            int bx = -1, bz = -1;
            float bd = float.MaxValue;
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    if (!IsWalkable(x + dx, z + dz)) continue;
                    float d = dx * dx + dz * dz;
                    if (d < bd) { bd = d; bx = x + dx; bz = z + dz; }
                }
            if (bx >= 0)
            {
                x = bx; z = bz;
                return true;
            }
        }
        return false;
    }

    /// <summary>Drops every corner the path can see past (greedy string pulling).</summary>
    void Smooth(List<Vector3> corners, int first)
    {
        int write = first + 1;
        int anchor = first;
        for (int i = first + 1; i < corners.Count; i++)
        {
            bool last = i == corners.Count - 1;
            if (!last && HasLineOfSight(corners[anchor], corners[i + 1])) continue;
            corners[write] = corners[i];
            anchor = write;
            write++;
        }
        if (write < corners.Count) corners.RemoveRange(write, corners.Count - write);
    }

    /// <summary>
    /// Whether the straight line between two points crosses only open cells (through a cell
    /// corner, both side cells must be open).
    /// </summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        if (IsEmpty) return true;
        if (!Inside(a) || !Inside(b)) return false;
        float fx = (a.X - OriginX) / CellSize, fz = (a.Z - OriginZ) / CellSize;
        float tx = (b.X - OriginX) / CellSize, tz = (b.Z - OriginZ) / CellSize;
        int x = CellX(a.X), z = CellZ(a.Z), ex = CellX(b.X), ez = CellZ(b.Z);
        if (!IsWalkable(x, z)) return false;
        float dx = tx - fx, dz = tz - fz;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float tDeltaX = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = dx > 0 ? (x + 1 - fx) * tDeltaX : dx < 0 ? (fx - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz > 0 ? (z + 1 - fz) * tDeltaZ : dz < 0 ? (fz - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return false;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    // ---- open list ---------------------------------------------------------------------

    void Push(int cell, float f)
    {
        if (heapCount == heapCell.Length)
        {
            Array.Resize(ref heapCell, heapCount * 2);
            Array.Resize(ref heapF, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapF[p] <= f) break;
            heapCell[i] = heapCell[p];
            heapF[i] = heapF[p];
            i = p;
        }
        heapCell[i] = cell;
        heapF[i] = f;
    }

    int Pop()
    {
        int top = heapCell[0];
        int lastCell = heapCell[--heapCount];
        float lastF = heapF[heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && heapF[r] < heapF[l] ? r : l;
            if (heapF[m] >= lastF) break;
            heapCell[i] = heapCell[m];
            heapF[i] = heapF[m];
            i = m;
        }
        if (heapCount > 0)
        {
            heapCell[i] = lastCell;
            heapF[i] = lastF;
        }
        return top;
    }
}
