/*
 * Turns a LevelDefinition into a LevelLayout by trying random spots and rejecting bad ones, with
 * all chance drawn from one Random seeded by the level. Generate builds a Gen, lays the fixed
 * frame, runs one theme method, then fills up with low cover. Solid pieces are tested by Fits,
 * recorded by Take and appended by Add, while the frame, flat markings, outer trees and stacked
 * containers go straight to Add. Order matters twice over: earlier pieces claim floor and budget
 * from later ones, and each draw shifts those after it, so moving or adding a call changes
 * existing levels.
 */
using System.Numerics;

namespace Blastline;

/// <summary>
/// Makes a level's layout from its theme and seed. Every solid group keeps a clear lane of
/// <see cref="Gap"/> metres to every other and stands either flush with the boundary or a lane
/// away from it, so the open floor stays one connected piece; spawn points and waypoints get a
/// clear circle round them. The same seed always gives the same layout.
/// </summary>
public static class LevelLayoutGenerator
{
    /// <summary>
    /// Fits keeps this between footprints, EdgeOk keeps it from the walls and Block uses it as the
    /// alley width, so a change moves all three together.
    /// </summary>
    public const float Gap = 3f;
    public const float WallThickness = 0.6f;
    /// <summary>
    /// Ceiling on the summed PrimitiveCost, frame and flat pieces included. Add does not enforce
    /// it: the placing methods check Left first, and thresholds such as Left &gt; 30 or Left - 20
    /// hold some back for later steps.
    /// </summary>
    public const int PrimitiveBudget = 120;

    /// <summary>
    /// These radii run from the point to the nearest edge of a footprint, not to its centre, so an
    /// enemy spawn keeps 2.4 m of free floor however large the neighbour is.
    /// </summary>
    public const float PlayerClearance = 3.5f;
    public const float EnemyClearance = 2.4f;
    public const float WaypointClearance = 1.6f;
    public const float VehicleClearance = 3.6f;

    public static LevelLayout Generate(LevelDefinition level)
    {
        var palette = LevelLooks.Palette(level.Theme);
        var g = new Gen(level, palette);
        // Frame comes first because its pieces go in unconditionally and must be counted before
        // the theme spends the budget. It draws nothing from the random stream.
        g.Frame();
        switch (level.Theme)
        {
            case LevelTheme.Yard: g.Yard(); break;
            case LevelTheme.Warehouse: g.Warehouse(); break;
            case LevelTheme.Industrial: g.Industrial(); break;
            // Streets and Night share one plan, and the flag only raises the lamp count from 4 to
            // 8. A theme without a case of its own lands here too.
            default: g.Streets(level.Theme == LevelTheme.Night); break;
        }
        // Low cover takes the floor and budget the theme left over; run earlier, it would crowd
        // out the large pieces.
        g.Cover();
        return new LevelLayout(level, palette, g.Items);
    }

    /// <summary>
    /// Working state of a single run. One instance serves one level, because the claimed floor, the
    /// items and the cost only grow.
    /// </summary>
    sealed class Gen
    {
        readonly LevelDefinition level;
        readonly LevelPalette palette;
        readonly Random rng;
        readonly float hx, hz;
        /// <summary>
        /// World rectangles whose Y component holds Z. The boundary is not listed here, since
        /// EdgeOk judges the distance to the walls.
        /// </summary>
        readonly List<(Vector2 Min, Vector2 Max)> taken = new();
        readonly List<(Vector2 C, float R)> clear = new();
        public readonly List<LayoutItem> Items = new();
        int cost;

        public Gen(LevelDefinition level, LevelPalette palette)
        {
            this.level = level;
            this.palette = palette;
            rng = new Random(level.Seed);
            hx = level.HalfSize.X;
            hz = level.HalfSize.Y;
            // The circles must exist before the first Fits call, or a solid could land on a spawn.
            // The decoy that ends EnemySpawns gets one like the rest.
            clear.Add((Flat(level.PlayerSpawn), PlayerClearance));
            foreach (var p in level.EnemySpawns) clear.Add((Flat(p), EnemyClearance));
            foreach (var route in level.PatrolRoutes)
                foreach (var p in route) clear.Add((Flat(p), WaypointClearance));
            foreach (var p in level.VehicleSpots) clear.Add((Flat(p), VehicleClearance));
        }

        static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);

        /// <summary>
        /// The upper bound is exclusive, as in Random.Next: I(1, 3) gives 1 or 2.
        /// </summary>
        int I(int a, int b) => rng.Next(a, b);

        bool Chance(float p) => rng.NextDouble() < p;

        int Left => PrimitiveBudget - cost;

        /// <summary>
        /// Keeps cost in step with Items; appending to Items directly would leave Left too high. It
        /// tests neither budget nor floor, so a caller that needs those tests must make them first.
        /// </summary>
        void Add(LayoutItem item)
        {
            Items.Add(item);
            cost += item.PrimitiveCost;
        }

        /// <summary>Whether a solid footprint may stand here: in the arena, a lane from the rest, off the clear circles.</summary>
        bool Fits(Vector2 c, Vector2 half, float gap = Gap)
        {
            var min = c - half;
            var max = c + half;
            // The centimetre of slack lets a piece flush with the wall pass despite float
            // rounding.
            if (min.X < -hx - 0.01f || max.X > hx + 0.01f || min.Y < -hz - 0.01f || max.Y > hz + 0.01f) return false;
            if (!EdgeOk(min.X + hx) || !EdgeOk(hx - max.X) || !EdgeOk(min.Y + hz) || !EdgeOk(hz - max.Y)) return false;
            foreach (var (tMin, tMax) in taken)
            {
                // A positive value is the free distance along that axis, a negative one an
                // overlap. Boxes 2 m apart in X and 2.5 m in Z are about 3.2 m apart corner to
                // corner, so they pass the default gap although neither axis alone reaches 3.
                float dx = MathF.Max(tMin.X - max.X, min.X - tMax.X);
                float dz = MathF.Max(tMin.Y - max.Y, min.Y - tMax.Y);
                float d = MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dz, 0) * MathF.Max(dz, 0));
                if (dx <= 0 && dz <= 0) return false;
                if (d < gap) return false;
            }
            foreach (var (p, r) in clear)
            {
                // Clamping the circle's centre into the rectangle gives the rectangle's nearest
                // point; a centre inside it gives distance zero and is refused.
                float qx = Math.Clamp(p.X, min.X, max.X), qz = Math.Clamp(p.Y, min.Y, max.Y);
                if ((p.X - qx) * (p.X - qx) + (p.Y - qz) * (p.Y - qz) < r * r) return false;
            }
            return true;
        }

        /// <summary>
        /// Allows flush or a full lane and nothing between, which would leave a slot too narrow to
        /// use. In an arena with hx 20, a piece of half width 2 may have its centre at x 15 (3 m
        /// free) or 18 (flush), but not at 16 (2 m free).
        /// </summary>
        static bool EdgeOk(float d) => d < 0.05f || d >= Gap;

        void Take(Vector2 c, Vector2 half) => taken.Add((c - half, c + half));

        /// <summary>Places one solid item at a random spot of the region (the arena by default).</summary>
        bool TryPlace(LayoutKind kind, Vector3 size, float yaw, int variant = 0, int attempts = 40, (Vector2 Min, Vector2 Max)? region = null)
        {
            // Cost and footprint are read from a copy at the origin, so an item that is over
            // budget is refused before any random number is drawn.
            var probe = new LayoutItem(kind, Vector3.Zero, size, yaw, variant);
            if (probe.PrimitiveCost > Left) return false;
            var half = probe.HalfFootprint;
            var (rMin, rMax) = region ?? (new Vector2(-hx, -hz), new Vector2(hx, hz));
            for (int i = 0; i < attempts; i++)
            {
                // The centre's range is the region shrunk by the half footprint, so the piece
                // stays inside it. If the region is smaller than the piece the range is inverted,
                // and no further attempt could help.
                float x0 = rMin.X + half.X, x1 = rMax.X - half.X, z0 = rMin.Y + half.Y, z1 = rMax.Y - half.Y;
                if (x1 < x0 || z1 < z0) return false;
                var c = new Vector2(R(x0, x1), R(z0, z1));
                if (!Fits(c, half)) continue;
                Take(c, half);
                Add(probe with { Base = new Vector3(c.X, 0, c.Y) });
                return true;
            }
            return false;
        }

        /// <summary>A group of things sharing one footprint (a crate stack, a barrel cluster).</summary>
        bool TryGroup(Vector2 half, Func<Vector2, List<LayoutItem>> make, int attempts = 40)
        {
            // Only the shared footprint is tested, so make must keep its parts inside half. It
            // runs after a spot is accepted, and the budget is checked for the whole group before
            // anything is taken, so a stack is never added in part.
            for (int i = 0; i < attempts; i++)
            {
                var c = new Vector2(R(-hx + half.X, hx - half.X), R(-hz + half.Y, hz - half.Y));
                if (!Fits(c, half)) continue;
                var parts = make(c);
                if (parts.Sum(p => p.PrimitiveCost) > Left) return false;
                Take(c, half);
                foreach (var p in parts) Add(p);
                return true;
            }
            return false;
        }

        // ---- frame: floor and boundary -------------------------------------------------

        public void Frame()
        {
            float t = WallThickness;
            // Reaches 45 m past the arena on each side. Its top lies at y -0.04, just under the
            // floor's top at 0, so the two surfaces do not coincide.
            Add(new LayoutItem(LayoutKind.Outskirts, new Vector3(0, -0.06f, 0), new Vector3(hx * 2 + 90, 0.02f, hz * 2 + 90), Solid: false));
            Add(new LayoutItem(LayoutKind.Ground, new Vector3(0, -0.2f, 0), new Vector3(hx * 2 + t * 2, 0.2f, hz * 2 + t * 2)));
            float h = level.Theme switch
            {
                LevelTheme.Yard => 2.0f,
                LevelTheme.Warehouse => 4.6f,
                LevelTheme.Industrial => 3.2f,
                _ => 2.6f,
            };
            // The inner faces lie exactly on hx and hz, which is what EdgeOk measures against.
            // This pair is longer by two wall thicknesses to close the corners that the other pair
            // leaves open.
            Add(new LayoutItem(LayoutKind.Boundary, new Vector3(0, 0, hz + t / 2), new Vector3(hx * 2 + t * 2, h, t)));
            Add(new LayoutItem(LayoutKind.Boundary, new Vector3(0, 0, -hz - t / 2), new Vector3(hx * 2 + t * 2, h, t)));
            Add(new LayoutItem(LayoutKind.Boundary, new Vector3(hx + t / 2, 0, 0), new Vector3(t, h, hz * 2)));
            Add(new LayoutItem(LayoutKind.Boundary, new Vector3(-hx - t / 2, 0, 0), new Vector3(t, h, hz * 2)));
        }

        /// <summary>Trees past the boundary, so the world does not end at the wall (no colliders).</summary>
        void TreeLine(int count, float conifers)
        {
            // Stops while 30 primitives remain so that Cover still has something to spend. These
            // trees stand 3 to 9 m beyond the arena edge and so skip Fits and Take.
            for (int i = 0; i < count && Left > 30; i++)
            {
                int side = I(0, 4);
                float along = R(-1f, 1f), off = R(3f, 9f);
                var p = side switch
                {
                    0 => new Vector3(along * hx, 0, hz + off),
                    1 => new Vector3(along * hx, 0, -hz - off),
                    2 => new Vector3(hx + off, 0, along * hz),
                    _ => new Vector3(-hx - off, 0, along * hz),
                };
                float s = R(0.9f, 1.5f);
                Add(new LayoutItem(LayoutKind.Tree, p, new Vector3(3.2f, 5.5f, 3.2f) * s, R(0, 360), Chance(conifers) ? 1 : 0, Solid: false));
            }
        }

        // ---- themes ----------------------------------------------------------------------

        public void Yard()
        {
            // Dirt tracks across the yard, under everything else.
            Add(new LayoutItem(LayoutKind.Road, new Vector3(R(-hx * 0.3f, hx * 0.3f), 0.01f, 0), new Vector3(4.5f, 0, hz * 2), Solid: false));
            // Lies 2 mm above the first track, so the two do not share a plane where they cross.
            Add(new LayoutItem(LayoutKind.Road, new Vector3(0, 0.012f, R(-hz * 0.3f, hz * 0.3f)), new Vector3(hx * 2, 0, 4f), Solid: false));
            // A building's Variant carries a wall index from bit 1 upward and a separate flag in
            // bit 0. The yard sets the flag, so the sheds' 1 | (2 << 1) is 5, index 2; Streets and
            // Industrial leave it clear.
            int houses = I(1, 3);
            for (int i = 0; i < houses; i++)
                TryPlace(LayoutKind.Building, new Vector3(R(7.5f, 10f), R(4.2f, 6.5f), R(6f, 7.5f)), Chance(0.5f) ? 0 : 90, 1 | (I(0, 3) << 1));
            int sheds = I(1, 3);
            for (int i = 0; i < sheds; i++)
                TryPlace(LayoutKind.Building, new Vector3(R(3.5f, 5f), R(2.6f, 3.2f), R(3f, 4f)), R(0, 1) < 0.5f ? 0 : 90, 1 | (2 << 1));
            // The bound is drawn again at each check, giving 3 to 5 passes here. Moving the draw
            // out of the loop would shift the random stream and change the layout of existing
            // seeds.
            for (int i = 0; i < I(3, 6); i++)
                TryPlace(LayoutKind.Fence, new Vector3(R(4f, 7f), 1.2f, 0.2f), Chance(0.5f) ? 0 : 90);
            for (int i = 0; i < I(2, 4); i++) HayGroup();
            for (int i = 0; i < I(5, 9); i++)
                TryPlace(LayoutKind.Tree, new Vector3(R(2.6f, 3.6f), R(4.5f, 6.5f), R(2.6f, 3.6f)), R(0, 360), Chance(0.35f) ? 1 : 0, 20);
            CrateStacks(I(2, 4));
            BarrelGroups(I(1, 3));
            TreeLine(8, 0.4f);
        }

        public void Streets(bool night)
        {
            const float road = 6f;
            // There is one road more than there are blocks on each axis, so a road also runs along
            // each wall. An arena 40 m wide gets 2 blocks of (40 - 3 * 6) / 2 = 11 m; from 52 m up
            // it gets 3, starting at about 9.3 m each.
            int nx = hx * 2 < 52 ? 2 : 3, nz = hz * 2 < 52 ? 2 : 3;
            float bw = (hx * 2 - (nx + 1) * road) / nx, bd = (hz * 2 - (nz + 1) * road) / nz;
            // Lane markings down the middle of the roads between the blocks.
            for (int i = 1; i < nx; i++)
                Add(new LayoutItem(LayoutKind.Marking, new Vector3(-hx + road / 2 + i * (bw + road), 0.015f, 0), new Vector3(0.2f, 0, hz * 2 - 2), Solid: false));
            for (int j = 1; j < nz; j++)
                Add(new LayoutItem(LayoutKind.Marking, new Vector3(0, 0.016f, -hz + road / 2 + j * (bd + road)), new Vector3(hx * 2 - 2, 0, 0.2f), Solid: false));
            var lamps = new List<Vector2>();
            for (int i = 0; i < nx; i++)
                for (int j = 0; j < nz; j++)
                {
                    var min = new Vector2(-hx + road + i * (bw + road), -hz + road + j * (bd + road));
                    var max = min + new Vector2(bw, bd);
                    var mid = (min + max) / 2;
                    Add(new LayoutItem(LayoutKind.Pavement, new Vector3(mid.X, 0.02f, mid.Y), new Vector3(bw, 0, bd), Solid: false));
                    // Two opposite corners of each block, 0.6 m out on the road. Block is inset by
                    // 1.2 m, so a post stands about 2.2 m from the building plot's corner: enough
                    // for the 1.5 m gap used below, too little for the full lane.
                    lamps.Add(min - new Vector2(0.6f, 0.6f));
                    lamps.Add(max + new Vector2(0.6f, 0.6f));
                    Block(min + new Vector2(1.2f, 1.2f), max - new Vector2(1.2f, 1.2f));
                }
            int lampCount = night ? 8 : 4;
            // Sorting by seeded random keys gives a repeatable shuffle. The count is cut before
            // the fit test, so a rejected lamp is not replaced and fewer may stand.
            foreach (var p in lamps.OrderBy(_ => rng.Next()).Take(lampCount))
            {
                var half = new Vector2(0.25f, 0.25f);
                // A thin post cannot shut a lane, so it may stand closer than the others.
                if (Left < 8 || !Fits(p, half, 1.5f)) continue;
                Take(p, half);
                Add(new LayoutItem(LayoutKind.Lamp, new Vector3(p.X, 0, p.Y), new Vector3(0.3f, 4.6f, 0.3f), AngleToCentre(p)));
            }
            // Cars parked along the kerbs, barriers across the roads: the cover of the streets.
            for (int i = 0; i < I(2, 5); i++)
            {
                // The car's long side is Z, so yaw near 0 parks it along Z. Both branches draw one
                // number, which keeps the stream aligned.
                bool alongZ = Chance(0.5f);
                TryPlace(LayoutKind.Car, new Vector3(1.8f, 1.5f, 4.2f), alongZ ? R(-6, 6) : 90 + R(-6, 6), I(0, palette.Accents.Length));
            }
            for (int i = 0; i < I(2, 4); i++)
                TryPlace(LayoutKind.Barrier, new Vector3(R(2.5f, 4f), 1.05f, 0.8f), Chance(0.5f) ? 0 : 90);
            CrateStacks(I(1, 3));
            BarrelGroups(I(1, 3));
        }

        /// <summary>One city block: a building, two with an alley between, or a small square if spawns claim it.</summary>
        void Block(Vector2 min, Vector2 max)
        {
            var size = max - min;
            int paint = I(0, palette.Walls.Length);
            float height = R(5f, 11.5f);
            // Chance is tested first so that its draw happens whatever the block's size.
            if (Chance(0.5f) && MathF.Max(size.X, size.Y) > 9f)
            {
                bool splitX = size.X > size.Y;
                float cut = R(0.4f, 0.6f);
                // Each part gives up its share of the lane: a 16 m side cut at 0.5 gives 6.5 m, a
                // 3 m alley and 6.5 m. PlaceBuildingIn may refuse either part, and the block is
                // then left partly or wholly open.
                var a = splitX ? new Vector2(size.X * cut - Gap / 2, size.Y) : new Vector2(size.X, size.Y * cut - Gap / 2);
                var b = splitX ? new Vector2(size.X - a.X - Gap, size.Y) : new Vector2(size.X, size.Y - a.Y - Gap);
                PlaceBuildingIn(min, a, height, paint);
                var bMin = splitX ? new Vector2(min.X + a.X + Gap, min.Y) : new Vector2(min.X, min.Y + a.Y + Gap);
                PlaceBuildingIn(bMin, b, R(4f, 9f), (paint + 1) % palette.Walls.Length);
                return;
            }
            if (PlaceBuildingIn(min, size, height, paint)) return;
            // Spawns or routes claim part of this block: try a half of it, then a corner, else leave a square.
            var halfX = new Vector2(size.X * 0.5f - Gap / 2, size.Y);
            var halfZ = new Vector2(size.X, size.Y * 0.5f - Gap / 2);
            // Corners take 55 percent of each side, so no two fit together. Only two facing halves
            // leave a full lane between them, and Fits sorts this out as the shuffled list is
            // tried.
            var corner = size * 0.55f;
            var tries = new (Vector2 Min, Vector2 Size)[]
            {
                (min, halfX), (new Vector2(max.X - halfX.X, min.Y), halfX),
                (min, halfZ), (new Vector2(min.X, max.Y - halfZ.Y), halfZ),
                (min, corner), (new Vector2(max.X - corner.X, min.Y), corner),
                (new Vector2(min.X, max.Y - corner.Y), corner), (max - corner, corner),
            };
            int placed = 0;
            foreach (var (tMin, tSize) in tries.OrderBy(_ => rng.Next()))
                if (PlaceBuildingIn(tMin, tSize, placed == 0 ? height : R(4f, 8f), (paint + placed) % palette.Walls.Length) && ++placed == 2) return;
            if (placed > 0) return;
            TryPlace(LayoutKind.Tree, new Vector3(3f, 5f, 3f), R(0, 360), 0, 10, (min, max));
        }

        bool PlaceBuildingIn(Vector2 min, Vector2 size, float height, int paint)
        {
            // Plots under 3 m on either side are refused, which also covers negative sizes from
            // cutting a lane out of a small block.
            if (size.X < 3f || size.Y < 3f) return false;
            var half = size / 2;
            var c = min + half;
            var item = new LayoutItem(LayoutKind.Building, new Vector3(c.X, 0, c.Y), new Vector3(size.X, height, size.Y), size.X >= size.Y ? 0 : 90, paint << 1);
            // The long side always goes on the item's own X axis. A plot of 6 by 10 becomes Size X
            // 10, Z 6 turned by 90 degrees, while half keeps the plot's world extents for Fits and
            // Take.
            if (item.Yaw != 0) item = item with { Size = new Vector3(size.Y, height, size.X) };
            // Holding back 20 primitives keeps buildings from using up what the lamps, cars and
            // cover need.
            if (item.PrimitiveCost > Left - 20 || !Fits(c, half)) return false;
            Take(c, half);
            Add(item);
            return true;
        }

        public void Warehouse()
        {
            // Painted lanes on the floor.
            Add(new LayoutItem(LayoutKind.Marking, new Vector3(0, 0.015f, R(-hz * 0.4f, hz * 0.4f)), new Vector3(hx * 2 - 3, 0, 0.25f), Solid: false));
            Add(new LayoutItem(LayoutKind.Marking, new Vector3(R(-hx * 0.4f, hx * 0.4f), 0.016f, 0), new Vector3(0.25f, 0, hz * 2 - 3), Solid: false));
            int containers = I(4, 8);
            for (int i = 0; i < containers; i++)
            {
                bool stacked = Chance(0.3f);
                float yaw = Chance(0.5f) ? 0 : 90;
                int paint = I(0, palette.Accents.Length);
                var size = new Vector3(2.44f, 2.6f, 6.06f);
                if (!TryPlace(LayoutKind.Container, size, yaw, paint)) continue;
                if (stacked && Left > 20)
                {
                    // The last item is the container TryPlace has just added, so nothing may be
                    // added in between. The upper one shares that footprint, hence no second Fits
                    // or Take, and its 2.6 m lift equals the container height.
                    var under = Items[^1];
                    Add(under with { Base = under.Base + new Vector3(0, 2.6f, 0), Variant = (paint + 1) % palette.Accents.Length, Yaw = under.Yaw + R(-4, 4) });
                }
            }
            // The pillar height of 4.6 m equals the warehouse wall height chosen in Frame; change
            // them together.
            for (int i = 0; i < I(2, 5); i++)
                TryPlace(LayoutKind.Pillar, new Vector3(0.7f, 4.6f, 0.7f), 0);
            CrateStacks(I(4, 7));
            BarrelGroups(I(1, 3));
            for (int i = 0; i < I(1, 3); i++)
                TryPlace(LayoutKind.Lamp, new Vector3(0.3f, 5.2f, 0.3f), R(0, 360), 1);
        }

        public void Industrial()
        {
            Add(new LayoutItem(LayoutKind.Road, new Vector3(0, 0.01f, R(-hz * 0.35f, hz * 0.35f)), new Vector3(hx * 2, 0, 6f), Solid: false));
            for (int i = 0; i < I(2, 4); i++)
            {
                // One draw serves both width and depth, so a tank's footprint stays square.
                float d = R(4f, 6f);
                TryPlace(LayoutKind.Tank, new Vector3(d, R(5f, 8f), d), 0, I(0, 2));
            }
            TryPlace(LayoutKind.Chimney, new Vector3(1.8f, R(13f, 17f), 1.8f), 0);
            for (int i = 0; i < I(1, 3); i++)
                TryPlace(LayoutKind.Building, new Vector3(R(7f, 10f), R(4.5f, 7f), R(5.5f, 8f)), Chance(0.5f) ? 0 : 90, I(0, palette.Walls.Length) << 1);
            for (int i = 0; i < I(2, 4); i++)
                TryPlace(LayoutKind.Pipe, new Vector3(R(7f, 11f), 1.45f, 0.8f), Chance(0.5f) ? 0 : 90);
            for (int i = 0; i < I(2, 4); i++)
                TryPlace(LayoutKind.Container, new Vector3(2.44f, 2.6f, 6.06f), Chance(0.5f) ? 0 : 90, I(0, palette.Accents.Length));
            BarrelGroups(I(2, 4));
            for (int i = 0; i < I(1, 3); i++)
                TryPlace(LayoutKind.Sandbags, new Vector3(R(2.5f, 3.5f), 0.95f, 0.75f), Chance(0.5f) ? 0 : 90);
            CrateStacks(I(1, 3));
            for (int i = 0; i < 2; i++)
                TryPlace(LayoutKind.Lamp, new Vector3(0.3f, 5f, 0.3f), R(0, 360), 0, 20);
            TreeLine(5, 0.8f);
        }

        /// <summary>Whatever budget is left goes on low cover: walls, sandbags, barriers, crates.</summary>
        public void Cover()
        {
            // The cap on tries ends the loop when the floor is full, since failed placements spend
            // no budget.
            for (int tries = 0; tries < 14 && Left > 4; tries++)
            {
                float yaw = Chance(0.5f) ? 0 : 90;
                switch (I(0, 4))
                {
                    case 0: TryPlace(LayoutKind.CoverWall, new Vector3(R(3f, 6f), R(1.2f, 2.2f), 0.45f), yaw, 0, 20); break;
                    case 1:
                        if (level.Theme == LevelTheme.Yard) TryPlace(LayoutKind.Fence, new Vector3(R(3f, 5f), 1.2f, 0.2f), yaw, 0, 20);
                        else TryPlace(LayoutKind.Sandbags, new Vector3(R(2.5f, 3.5f), 0.95f, 0.75f), yaw, 0, 20);
                        break;
                    case 2: TryPlace(LayoutKind.Barrier, new Vector3(R(2.5f, 4f), 1.05f, 0.8f), yaw, 0, 20); break;
                    default: CrateStacks(1); break;
                }
            }
        }

        void CrateStacks(int count)
        {
            for (int n = 0; n < count; n++)
            {
                int crates = I(2, 5);
                float s = R(1.0f, 1.3f);
                // With s = 1 the outermost crate centre is 0.52 m out, and a crate turned by 8
                // degrees reaches about 0.57 m further, so 1.15 m holds the stack.
                var half = new Vector2(s * 1.15f, s * 1.15f);
                TryGroup(half, c =>
                {
                    var list = new List<LayoutItem>();
                    var spots = new[] { new Vector2(-0.55f, -0.55f), new Vector2(0.55f, -0.5f), new Vector2(-0.5f, 0.55f), new Vector2(0.5f, 0.55f) };
                    for (int i = 0; i < Math.Min(crates, 3); i++)
                    {
                        var o = spots[i] * s * 0.95f;
                        list.Add(new LayoutItem(LayoutKind.Crate, new Vector3(c.X + o.X, 0, c.Y + o.Y), new Vector3(s, s, s), R(-8, 8)));
                    }
                    // The fourth crate goes on top: its base is at height s, and half the first
                    // spot's offset puts it over the first crate.
                    if (crates > 3)
                    {
                        var o = spots[0] * s * 0.5f;
                        list.Add(new LayoutItem(LayoutKind.Crate, new Vector3(c.X + o.X, s, c.Y + o.Y), new Vector3(s * 0.9f, s * 0.9f, s * 0.9f), R(-20, 20)));
                    }
                    return list;
                });
            }
        }

        void BarrelGroups(int count)
        {
            for (int n = 0; n < count; n++)
            {
                // Gives 2 or 3, matching the three spots below; a higher bound would index past
                // them.
                int barrels = I(2, 4);
                int paint = I(0, palette.Accents.Length);
                TryGroup(new Vector2(1.1f, 1.1f), c =>
                {
                    var list = new List<LayoutItem>();
                    var spots = new[] { new Vector2(-0.5f, -0.45f), new Vector2(0.5f, -0.4f), new Vector2(0f, 0.5f) };
                    for (int i = 0; i < barrels; i++)
                        list.Add(new LayoutItem(LayoutKind.Barrel, new Vector3(c.X + spots[i].X, 0, c.Y + spots[i].Y), new Vector3(0.9f, 1.25f, 0.9f), 0, Chance(0.75f) ? paint : (paint + 1) % palette.Accents.Length));
                    return list;
                });
            }
        }

        void HayGroup()
        {
            int bales = I(1, 3);
            // Two bales 1.6 m wide, centred 0.85 m either side of c, reach 1.65 m out and fit the
            // 1.7 m half width. A single bale sits on the left half.
            TryGroup(new Vector2(1.7f, 0.9f), c =>
            {
                var list = new List<LayoutItem>();
                for (int i = 0; i < bales; i++)
                    list.Add(new LayoutItem(LayoutKind.Hay, new Vector3(c.X - 0.85f + i * 1.7f, 0, c.Y), new Vector3(1.6f, 1.4f, 1.4f), 0));
                return list;
            });
        }

        /// <summary>
        /// Yaw in degrees, measured from +Z towards +X: a lamp at (10, -10) gets Atan2(-10, 10),
        /// which is -45.
        /// </summary>
        static float AngleToCentre(Vector2 p) => MathF.Atan2(-p.X, -p.Y) * 180f / MathF.PI;
    }
}
