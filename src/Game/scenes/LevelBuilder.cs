/*
 * Builds a playable level from its definition. Build has LevelLayoutGenerator produce the items,
 * creates one Paints for the materials, and sends each item through BuildItem, which picks parts
 * and a collider by the item's kind. It then adds empty marker objects for the spawns, patrol
 * points and vehicle spots, merges the root, and returns the lot as a BuiltLevel. Positions are
 * local to the level's root, and an item's origin is the centre of its foot, which is why parts
 * and colliders are raised by half their height.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline;

/// <summary>
/// Turns a level's layout into scene objects under a parent: one object per item, drawn by a
/// renderer of parts and blocked by a collider of the same extent, so motors and the
/// navigation grid see what the player sees. None of it ever moves, so it is merged into a few
/// meshes on the level's root (see <see cref="StaticBatch"/>): a level is drawn in a handful of
/// draws instead of one a part.
/// </summary>
public static class LevelBuilder
{
    /// <summary>
    /// The returned arrays keep the order and length of those in the definition, so index i means
    /// the same spot in both; an empty array there gives an empty one here. Without a parent the
    /// root stands on its own in the scene.
    /// </summary>
    public static BuiltLevel Build(LevelDefinition level, SceneObject? parent = null)
    {
        // Has to run before Paints is made, since the palette comes out of the layout.
        var layout = LevelLayoutGenerator.Generate(level);
        var root = new SceneObject(level.Mode + "Level" + level.Number, parent);
        var paint = new Paints(level, layout.Palette);
        // Numbers the items across all kinds, which keeps object names unique.
        int index = 0;
        foreach (var item in layout.Items)
            BuildItem(root, item, paint, index++);

        var spawn = new SceneObject("SpawnPoint", root);
        spawn.Transform.LocalPosition = level.PlayerSpawn;
        spawn.Transform.LocalEulerAngles = new Vector3(0, level.PlayerYaw, 0);

        var enemySpawns = new Transform[level.EnemySpawns.Length];
        for (int i = 0; i < enemySpawns.Length; i++)
        {
            var o = new SceneObject("EnemySpawn" + i, root);
            o.Transform.LocalPosition = level.EnemySpawns[i];
            enemySpawns[i] = o.Transform;
        }

        // The flat list and the nested routes hold the same objects. Numbering runs on across
        // routes: after a first route of two points, the second begins with Waypoint2.
        var waypoints = new List<SceneObject>();
        var routes = new SceneObject[level.PatrolRoutes.Length][];
        for (int r = 0; r < routes.Length; r++)
        {
            routes[r] = new SceneObject[level.PatrolRoutes[r].Length];
            for (int i = 0; i < routes[r].Length; i++)
            {
                var o = new SceneObject("Waypoint" + waypoints.Count, root);
                o.Transform.LocalPosition = level.PatrolRoutes[r][i];
                routes[r][i] = o;
                waypoints.Add(o);
            }
        }

        var vehicles = new Transform[level.VehicleSpots.Length];
        for (int i = 0; i < vehicles.Length; i++)
        {
            var o = new SceneObject("VehicleSpot" + i, root);
            o.Transform.LocalPosition = level.VehicleSpots[i];
            // Quarter turns by index: 0, 90, 180, 270 degrees, and the fifth spot faces the same
            // way as the first.
            o.Transform.LocalEulerAngles = new Vector3(0, i * 90f, 0);
            vehicles[i] = o.Transform;
        }

        // Must come after the item loop, because it merges what is under the root at this moment;
        // an item added later would stay out of the merged meshes.
        StaticBatch.Combine(root);
        return new BuiltLevel(level, layout, LevelLooks.Look(level), root, spawn.Transform, enemySpawns, waypoints.ToArray(), routes, vehicles);
    }

    /// <summary>The level's materials, made once per level and shared by its objects.</summary>
    sealed class Paints
    {
        /// <summary>
        /// Caches by exact colour, so parts of one colour share one material, which keeps material
        /// slots and draws few.
        /// </summary>
        readonly Dictionary<ColorF, Material> plain = new();
        public readonly LevelPalette P;
        public readonly bool Dark;
        public readonly Material Ground, Outskirts, Crate, Window, Lamp, Glass, Ribbed;
        /// <summary>
        /// Kept apart from the plain cache because the same colour can be needed both with and
        /// without the rib texture.
        /// </summary>
        readonly Dictionary<ColorF, Material> ribbed = new();
        readonly Texture ribs;

        public Paints(LevelDefinition level, LevelPalette palette)
        {
            P = palette;
            bool dark = Dark = LevelLooks.IsDark(level);
            // The base colour is white because the palette's colours are already in the texture;
            // another base would tint them.
            Ground = new Material("Ground", ColorF.White) { Texture = LevelTextures.Ground(level.Theme, palette.Ground, level.Seed) };
            // A little darker than the ground, which sets the playable area off: a channel of 0.5
            // becomes 0.41.
            Outskirts = new Material("Outskirts", Shade(palette.Ground, 0.82f));
            Crate = new Material("Crate", ColorF.White) { Texture = LevelTextures.Crate(palette.Crate, palette.CrateEdge) };
            // Windows glow in full on dark levels and at 0.6 by day. The lamps below differ more,
            // 0.95 against 0.25, so by day they look almost switched off.
            Window = new Material("Window", palette.Window)
            {
                Texture = LevelTextures.Panes(),
                Emission = dark ? palette.WindowGlow : Shade(palette.WindowGlow, 0.6f),
            };
            Lamp = new Material("Lamp", palette.LampGlow) { Emission = dark ? Shade(palette.LampGlow, 0.95f) : Shade(palette.LampGlow, 0.25f) };
            Glass = new Material("Glass", dark ? new ColorF(0.12f, 0.14f, 0.18f) : new ColorF(0.28f, 0.36f, 0.44f));
            // Has to be set before RibbedOf is called on the next line, or the metal's material
            // would be cached without its ribs.
            ribs = LevelTextures.Ribs();
            Ribbed = RibbedOf(palette.Metal);
        }

        /// <summary>
        /// Returns the shared material for a colour, making it on first use. Don't alter the result
        /// for one object: the change would show on everything else painted in that colour.
        /// </summary>
        public Material Of(ColorF c)
        {
            if (!plain.TryGetValue(c, out var m)) plain[c] = m = new Material("Paint", c);
            return m;
        }

        public Material RibbedOf(ColorF c)
        {
            if (!ribbed.TryGetValue(c, out var m)) ribbed[c] = m = new Material("Ribbed", c) { Texture = ribs };
            return m;
        }

        /// <summary>
        /// Wraps any index into the list, negative ones too: with four accents, 5 gives 1, and -1
        /// gives (-1 + 4) % 4 = 3. The list must not be empty, since the remainder by zero throws.
        /// </summary>
        public Material Accent(int i) => Of(P.Accents[((i % P.Accents.Length) + P.Accents.Length) % P.Accents.Length]);

        public Material Wall(int i) => Of(P.Walls[((i % P.Walls.Length) + P.Walls.Length) % P.Walls.Length]);
    }

    /// <summary>
    /// Scales the colour and leaves alpha alone. Nothing is clamped, so a factor above 1 can push a
    /// channel past 1: 0.9 at 1.25 gives 1.125.
    /// </summary>
    static ColorF Shade(ColorF c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Collects parts and materials in lists while the switch runs, then gives them to the renderer
    /// in one go. A kind without a case would leave an object with no parts and no collider.
    /// </summary>
    static void BuildItem(SceneObject root, LayoutItem item, Paints paint, int index)
    {
        var o = new SceneObject(item.Kind + "_" + index, root);
        o.Transform.LocalPosition = item.Base;
        o.Transform.LocalEulerAngles = new Vector3(0, item.Yaw, 0);
        var r = o.AddComponent<MeshRenderer>();
        // Stops the renderer from drawing its single primitive, as the picture comes from the
        // parts set at the end.
        r.DrawPrimitive = false;
        var parts = new List<MeshPart>();
        var slots = new List<Material?>();
        // Gives the material's index in this item's list, adding it on first use. It works because
        // Paints returns the same instance per colour: both halves of a pitched roof end up in one
        // slot.
        int Slot(Material m)
        {
            int i = slots.IndexOf(m);
            if (i >= 0) return i;
            slots.Add(m);
            return slots.Count - 1;
        }
        void Part(Primitive prim, Material m, Vector3 centre, Vector3 size, Quaternion? rot = null)
            => parts.Add(new MeshPart(prim, Slot(m), -1, centre, size, rot));
        var s = item.Size;
        // After this quarter turn a part's Y size runs along the item's X, and its X size becomes
        // the height. That is why lying parts are given their sizes in swapped order.
        var lying = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // cylinder axis along X
        var p = paint.P;

        switch (item.Kind)
        {
            case LayoutKind.Outskirts:
                // Flat kinds, like road, pavement and marking below, get no collider; the ground
                // box carries the collision. A plane has no thickness, so its Y scale is just 1.
                Part(Primitive.Plane, paint.Outskirts, Vector3.Zero, new Vector3(s.X, 1, s.Z));
                r.CastShadow = false;
                break;
            case LayoutKind.Ground:
                // The box rises from the item's base, so the surface to walk on lies s.Y above
                // item.Base.
                Part(Primitive.Box, paint.Ground, new Vector3(0, s.Y / 2, 0), s);
                r.CastShadow = false;
                Box(o, s);
                break;
            case LayoutKind.Road:
                Part(Primitive.Plane, paint.Of(p.Road), Vector3.Zero, new Vector3(s.X, 1, s.Z));
                r.CastShadow = false;
                break;
            case LayoutKind.Pavement:
                Part(Primitive.Plane, paint.Of(p.Pavement), Vector3.Zero, new Vector3(s.X, 1, s.Z));
                r.CastShadow = false;
                break;
            case LayoutKind.Marking:
                Part(Primitive.Plane, paint.Of(p.Marking), Vector3.Zero, new Vector3(s.X, 1, s.Z));
                r.CastShadow = false;
                break;
            case LayoutKind.Boundary:
                {
                    Part(Primitive.Box, paint.Of(p.Boundary), new Vector3(0, s.Y / 2, 0), s);
                    // A cap along the top for walls, a painted band along the foot for tall ones.
                    bool tall = s.Y > 4f;
                    // Widens the trim across the wall's thin side only, so it doesn't stick out
                    // past the ends: a wall 20 long and 0.5 thick gets a trim 20 by 0.6. A square
                    // footprint grows by 0.1 both ways.
                    var trim = new Vector3(s.X + (s.X > s.Z ? 0 : 0.1f), tall ? 0.9f : 0.18f, s.Z + (s.Z > s.X ? 0 : 0.1f));
                    // A tall wall's band spans 0 to 0.9 from the foot; a low wall's cap sits on
                    // top, from s.Y to s.Y + 0.18. The band overlaps the wall, so it grows by 0.04
                    // more to keep its end faces from coinciding with the wall's and flickering.
                    Part(Primitive.Box, paint.Of(p.BoundaryTrim), new Vector3(0, tall ? 0.45f : s.Y + 0.09f, 0), tall ? trim with { X = trim.X + 0.04f, Z = trim.Z + 0.04f } : trim);
                    Box(o, s);
                    break;
                }
            case LayoutKind.Building:
                {
                    // Variant packs two choices: bit 0 picks the roof and the bits above it the
                    // wall colour. Variant 5 is binary 101, so a pitched roof and wall colour 2.
                    var wall = paint.Wall(item.Variant >> 1);
                    Part(Primitive.Box, wall, new Vector3(0, s.Y / 2, 0), s);
                    if ((item.Variant & 1) != 0)
                    {
                        // Pitched roof: two slabs meeting over the long axis.
                        float half = s.Z / 2 + 0.35f;
                        // The rise stops growing at 2.4, reached at a depth of 7.5. For a depth of
                        // 6, half is 3.35, the rise 1.92, the slope about 30 degrees and the slab
                        // length about 3.86.
                        float rise = MathF.Min(s.Z * 0.32f, 2.4f);
                        float slope = MathF.Atan2(rise, half);
                        float len = MathF.Sqrt(half * half + rise * rise);
                        var roof = paint.Of(p.Roof);
                        // The positive turn about X makes this slab fall towards +Z, and its twin
                        // mirrors it. The 0.05 shift and 0.1 extra length make the two overlap at
                        // the ridge instead of leaving a slit.
                        Part(Primitive.Box, roof, new Vector3(0, s.Y + rise / 2, half / 2 - 0.05f), new Vector3(s.X + 0.5f, 0.22f, len + 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope));
                        Part(Primitive.Box, roof, new Vector3(0, s.Y + rise / 2, -half / 2 + 0.05f), new Vector3(s.X + 0.5f, 0.22f, len + 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
                    }
                    else
                        Part(Primitive.Box, paint.Of(p.Roof), new Vector3(0, s.Y + 0.15f, 0), new Vector3(s.X + 0.3f, 0.3f, s.Z + 0.3f));
                    // Window rows are centred at 1.7, 4.7, 7.7 and so on, and stop when one would
                    // come too near the top. A wall 5 high gets one row even with two floors,
                    // since 4.7 + 0.7 is more than 4.7.
                    for (int f = 0; f < item.Floors; f++)
                    {
                        float y = 1.7f + f * 3f;
                        if (y + 0.7f > s.Y - 0.3f) break;
                        Part(Primitive.Box, paint.Window, new Vector3(0, y, s.Z / 2 + 0.03f), new Vector3(s.X * 0.78f, 1.15f, 0.1f));
                        Part(Primitive.Box, paint.Window, new Vector3(0, y, -s.Z / 2 - 0.03f), new Vector3(s.X * 0.78f, 1.15f, 0.1f));
                    }
                    var door = paint.Of(p.Door);
                    // Stands on the +Z side only. Its face is 0.11 out from the wall against 0.08
                    // for the windows, so it shows in front of the ground-floor strip.
                    Part(Primitive.Box, door, new Vector3(s.X * 0.18f, 1.1f, s.Z / 2 + 0.05f), new Vector3(1.3f, 2.2f, 0.12f));
                    // Covers the walls alone; the roof and its overhang don't block.
                    Box(o, s);
                    break;
                }
            case LayoutKind.Container:
                {
                    // Indexes the accents without the wrap for negatives that Accent has, so
                    // Variant must be zero or more here.
                    Part(Primitive.Box, paint.RibbedOf(p.Accents[item.Variant % p.Accents.Length]), new Vector3(0, s.Y / 2, 0), s);
                    Part(Primitive.Box, paint.Of(Shade(p.Accents[item.Variant % p.Accents.Length], 0.7f)), new Vector3(0, s.Y / 2, s.Z / 2 + 0.03f), new Vector3(s.X - 0.1f, s.Y - 0.1f, 0.08f));
                    Box(o, s);
                    break;
                }
            case LayoutKind.Tank:
                {
                    var shell = item.Variant == 0 ? paint.Of(Shade(p.Metal, 1.25f)) : paint.Accent(1);
                    Part(Primitive.Cylinder, shell, new Vector3(0, s.Y / 2, 0), s);
                    Part(Primitive.Sphere, shell, new Vector3(0, s.Y, 0), new Vector3(s.X, s.X * 0.35f, s.Z));
                    Part(Primitive.Cylinder, paint.Of(p.Metal), new Vector3(0, s.Y * 0.3f, 0), new Vector3(s.X + 0.12f, 0.35f, s.Z + 0.12f));
                    // The dome is a flattened sphere centred on the rim, so half of it shows. At 4
                    // wide and 5 high it reaches 5.7, and this collider 5.68.
                    Capsule(o, s.X / 2, s.Y + s.X * 0.17f);
                    break;
                }
            case LayoutKind.Chimney:
                Part(Primitive.Cylinder, paint.Of(Shade(p.Walls[0], 0.9f)), new Vector3(0, s.Y / 2, 0), s);
                Part(Primitive.Cylinder, paint.Accent(0), new Vector3(0, s.Y - 1.2f, 0), new Vector3(s.X + 0.1f, 1.0f, s.Z + 0.1f));
                Capsule(o, s.X / 2, s.Y);
                break;
            case LayoutKind.Pipe:
                {
                    var metal = paint.Of(p.Metal);
                    Part(Primitive.Cylinder, paint.Accent(2), new Vector3(0, s.Y - 0.35f, 0), new Vector3(0.7f, s.X, 0.7f), lying);
                    // The legs end at the pipe's centre line, hidden inside it. The collider below
                    // is one full box, so the gap under the pipe is closed to movement.
                    Part(Primitive.Box, metal, new Vector3(-s.X * 0.32f, (s.Y - 0.35f) / 2, 0), new Vector3(0.3f, s.Y - 0.35f, s.Z));
                    Part(Primitive.Box, metal, new Vector3(s.X * 0.32f, (s.Y - 0.35f) / 2, 0), new Vector3(0.3f, s.Y - 0.35f, s.Z));
                    Box(o, s);
                    break;
                }
            case LayoutKind.Crate:
                Part(Primitive.Box, paint.Crate, new Vector3(0, s.Y / 2, 0), s);
                Box(o, s);
                break;
            case LayoutKind.CoverWall:
                Part(Primitive.Box, paint.Of(p.Cover), new Vector3(0, s.Y / 2, 0), s);
                Part(Primitive.Box, paint.Of(Shade(p.Cover, 0.8f)), new Vector3(0, s.Y + 0.06f, 0), new Vector3(s.X + 0.1f, 0.12f, s.Z + 0.15f));
                // Unlike the boundary's, this collider includes the cap, so its top matches the
                // visible one; the fence does the same with 0.1.
                Box(o, s with { Y = s.Y + 0.12f });
                break;
            case LayoutKind.Fence:
                Part(Primitive.Box, paint.Of(p.Boundary), new Vector3(0, s.Y / 2, 0), s);
                Part(Primitive.Box, paint.Of(p.BoundaryTrim), new Vector3(0, s.Y + 0.05f, 0), new Vector3(s.X + 0.1f, 0.1f, s.Z + 0.1f));
                Box(o, s with { Y = s.Y + 0.1f });
                break;
            case LayoutKind.Barrier:
                Part(Primitive.Box, paint.Of(p.Cover), new Vector3(0, 0.25f, 0), new Vector3(s.X, 0.5f, s.Z));
                // The narrow upper part fills what is left above the 0.5 foot, so s.Y has to be
                // greater than 0.5.
                Part(Primitive.Box, paint.Of(Shade(p.Cover, 0.92f)), new Vector3(0, 0.5f + (s.Y - 0.5f) / 2, 0), new Vector3(s.X, s.Y - 0.5f, s.Z * 0.45f));
                Box(o, s);
                break;
            case LayoutKind.Sandbags:
                {
                    var bag = paint.Of(new ColorF(0.52f, 0.48f, 0.34f));
                    // Capsules take half the length as Y where the lying cylinders take all of it;
                    // keep the halving when resizing. The upper row is smaller, so the pile
                    // narrows.
                    Part(Primitive.Capsule, bag, new Vector3(0, 0.27f, 0), new Vector3(s.Z, s.X / 2, s.Z), lying);
                    Part(Primitive.Capsule, bag, new Vector3(0, 0.72f, 0), new Vector3(s.Z * 0.85f, s.X / 2 - 0.2f, s.Z * 0.85f), lying);
                    Box(o, s);
                    break;
                }
            case LayoutKind.Barrel:
                Part(Primitive.Cylinder, paint.Accent(item.Variant), new Vector3(0, s.Y / 2, 0), s);
                Capsule(o, s.X / 2, s.Y);
                break;
            case LayoutKind.Car:
                {
                    var body = paint.Accent(item.Variant);
                    Part(Primitive.Box, body, new Vector3(0, 0.72f, 0), new Vector3(s.X, 0.72f, s.Z));
                    Part(Primitive.Box, paint.Glass, new Vector3(0, 1.3f, -0.25f), new Vector3(s.X * 0.86f, 0.5f, s.Z * 0.5f));
                    var tyre = paint.Of(new ColorF(0.09f, 0.09f, 0.1f));
                    // One cylinder across the whole width serves as both wheels of an axle,
                    // showing 0.04 at each side. Its centre height equals its radius, 0.36, so it
                    // touches the ground.
                    Part(Primitive.Cylinder, tyre, new Vector3(0, 0.36f, s.Z * 0.3f), new Vector3(0.72f, s.X + 0.08f, 0.72f), lying);
                    Part(Primitive.Cylinder, tyre, new Vector3(0, 0.36f, -s.Z * 0.3f), new Vector3(0.72f, s.X + 0.08f, 0.72f), lying);
                    Box(o, s);
                    break;
                }
            case LayoutKind.Hay:
                Part(Primitive.Cylinder, paint.Of(new ColorF(0.85f, 0.72f, 0.38f)), new Vector3(0, s.Y / 2, 0), new Vector3(s.Y, s.X, s.Z), lying);
                Box(o, s);
                break;
            case LayoutKind.Lamp:
                {
                    var metal = paint.Of(Shade(p.Metal, 0.7f));
                    Part(Primitive.Cylinder, metal, new Vector3(0, s.Y / 2, 0), new Vector3(0.16f, s.Y, 0.16f));
                    Part(Primitive.Box, metal, new Vector3(0, s.Y - 0.05f, 0.45f), new Vector3(0.1f, 0.1f, 0.9f));
                    Part(Primitive.Box, paint.Lamp, new Vector3(0, s.Y - 0.16f, 0.85f), new Vector3(0.34f, 0.16f, 0.5f));
                    // Only the post blocks; the arm and lamp head reaching out towards +Z can be
                    // passed under.
                    Capsule(o, 0.12f, s.Y);
                    break;
                }
            case LayoutKind.Tree:
                {
                    var trunk = paint.Of(p.Trunk);
                    var leaves = paint.Of(item.Variant == 1 ? Shade(p.Foliage, 0.8f) : p.Foliage);
                    // At 5 high the trunk is 1.8. The cone starts at 1.08 and ends at 5, while the
                    // round crown spans 1.7 to 4.9; both begin below the trunk's top, so no gap
                    // shows.
                    float trunkH = s.Y * 0.36f;
                    Part(Primitive.Cylinder, trunk, new Vector3(0, trunkH / 2, 0), new Vector3(0.34f, trunkH, 0.34f));
                    if (item.Variant == 1)
                        Part(Primitive.Cone, leaves, new Vector3(0, trunkH * 0.6f + (s.Y - trunkH * 0.6f) / 2, 0), new Vector3(s.X, s.Y - trunkH * 0.6f, s.Z));
                    else
                        Part(Primitive.Sphere, leaves, new Vector3(0, trunkH + s.Y * 0.3f, 0), new Vector3(s.X, s.Y * 0.64f, s.Z));
                    // Blocks around the trunk only, so the foliage can be walked through, and a
                    // tree that isn't solid doesn't block at all.
                    if (item.Solid) Capsule(o, 0.2f, trunkH + 0.5f);
                    break;
                }
            case LayoutKind.Pillar:
                Part(Primitive.Box, paint.Of(Shade(p.Boundary, 0.9f)), new Vector3(0, s.Y / 2, 0), s);
                Box(o, s);
                break;
        }
        // Parts refer to materials by position in the slots list, so these two arrays belong
        // together; reordering one alone would repaint the item.
        r.Parts = parts.ToArray();
        r.SharedMaterials = slots.ToArray();
    }

    /// <summary>
    /// Puts the collider's foot at the object's origin, matching the parts, by centring it at half
    /// its height.
    /// </summary>
    static void Box(SceneObject o, Vector3 size)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, size.Y / 2, 0);
        c.Size = size;
    }

    /// <summary>
    /// A capsule can't be shorter than its two round ends, so the height is at least twice the
    /// radius: radius 1 with height 1.5 becomes 2. The centre uses the corrected height, which
    /// keeps the foot at the origin.
    /// </summary>
    static void Capsule(SceneObject o, float radius, float height)
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = MathF.Max(height, radius * 2);
        c.Center = new Vector3(0, c.Height / 2, 0);
    }
}
