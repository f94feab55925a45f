/*
 * Adds shootable vehicles, a burning bus and barrel traps to a built level and returns them
 * together. AddTo places vehicles first, then the bus, then the traps, and marks each spot as
 * taken on one shared OpenFloor, so that later searches keep clear of earlier pieces. Each object
 * is a root with a collider, meshes that Draw assembles from lists of parts, and particle effects.
 * Vehicles and traps also carry a hidden second look for after the blast. Last, a health or
 * trigger component is given the references it works with.
 */
using System.Numerics;
using Blastline.Engine;
using Blastline.Mission;

namespace Blastline;

/// <summary>
/// Vehicles that can be shot to wrecks, the burning bus that the player's shots put out, and
/// barrel traps, added to a built level. Vehicles stand on the level's vehicle spots; the bus
/// and the traps go on open floor found in the layout, a lane away from everything solid and
/// off the spawn points and patrol routes, so nobody's way is blocked.
/// </summary>
public static class VehicleBuilder
{
    /// <summary>Shots of the player's gun that take a vehicle from full health to its wreck: 100 / 4.</summary>
    public const int VehicleDamagePerShot = 4;

    /// <summary>
    /// Level numbers as found in the level's definition, not array indexes. As listed, no level of
    /// a mode appears in both its bus and its trap table, so the two are never asked for together.
    /// </summary>
    static readonly int[] ClassicBusLevels = { 3, 6, 13, 17 };
    static readonly int[] ZombieBusLevels = { 4, 7 };
    static readonly int[] FreeBusLevels = { 1, 6 };
    static readonly int[] ClassicTrapLevels = { 2, 5, 8, 9, 12, 14, 16, 19 };
    static readonly int[] ZombieTrapLevels = { 3, 8, 11, 15, 18 };
    static readonly int[] FreeTrapLevels = { 2, 4, 8 };

    /// <summary>
    /// Tells that the level should have a bus. AddTo can still end up without one when the layout
    /// has no room.
    /// </summary>
    public static bool HasBus(LevelMode mode, int number) => Pick(mode, ClassicBusLevels, ZombieBusLevels, FreeBusLevels).Contains(number);

    /// <summary>
    /// The number of traps to try for, 2 or 0. AddTo may place fewer.
    /// </summary>
    public static int TrapCount(LevelMode mode, int number) => Pick(mode, ClassicTrapLevels, ZombieTrapLevels, FreeTrapLevels).Contains(number) ? 2 : 0;

    /// <summary>
    /// A mode other than Classic or Zombie gets the free-play table.
    /// </summary>
    static int[] Pick(LevelMode mode, int[] classic, int[] zombie, int[] free) => mode switch
    {
        LevelMode.Classic => classic,
        LevelMode.Zombie => zombie,
        _ => free,
    };

    /// <summary>
    /// Kept in a static field, so later wrecks, traps and levels reuse the clip that the first one
    /// made.
    /// </summary>
    static AudioClip? blastClip;

    /// <summary>The explosion sound, made once.</summary>
    public static AudioClip BlastClip => blastClip ??= GameSounds.Blast();

    /// <summary>
    /// The bus in the result is null when the level isn't listed for one or no spot fits, and the
    /// traps array can be empty, so callers must allow for both.
    /// </summary>
    public static LevelVehicles AddTo(BuiltLevel built, LevelMode mode)
    {
        var def = built.Definition;
        var floor = new OpenFloor(built);
        var paints = new VehiclePaints();

        var vehicles = new List<CarHealth_dec>();
        for (int i = 0; i < built.VehicleSpots.Length; i++)
        {
            var spot = built.VehicleSpots[i];
            // Spots alternate by index: 0 is a car, 1 a truck, 2 a car again.
            bool truck = i % 2 == 1;
            var v = Vehicle(built.Root, truck, spot.LocalPosition, spot.LocalEulerAngles.Y, paints, i);
            vehicles.Add(v);
            // These are half sizes, a little over the collider's. The car's box is 1.86 by 4.3,
            // half of which is 0.93 by 2.15, and 1.0 by 2.2 is reserved.
            floor.Take(OpenFloor.Flat(spot.LocalPosition), truck ? new Vector2(1.1f, 2.7f) : new Vector2(1.0f, 2.2f), spot.LocalEulerAngles.Y);
        }

        Bus_Health? bus = null;
        if (HasBus(mode, def.Number))
        {
            // In sight of the start: ahead of the player, not on top of them.
            var ahead = OpenFloor.Flat(def.PlayerSpawn) + Heading(def.PlayerYaw) * 14f;
            // The widest lane round it that the layout allows; never under what a character needs.
            for (float lane = 2.4f; lane >= 1.4f && bus == null; lane -= 0.2f)
                foreach (float yaw in new[] { def.PlayerYaw + 90f, def.PlayerYaw })
                {
                    // For each lane width the bus is tried across the player's view first, then
                    // along it. The first fit ends both loops: the break leaves the two angles,
                    // and a bus that is no longer null stops the lanes. The half sizes leave a
                    // little over the 2.6 by 10.2 collider.
                    var half = OpenFloor.Footprint(new Vector2(1.45f, 5.2f), yaw);
                    if (floor.Find(half, lane, ahead, out var at))
                    {
                        // Flat positions hold x and z, so at.Y becomes the z here and the height
                        // is 0.
                        bus = Bus(built.Root, new Vector3(at.X, 0, at.Y), yaw, paints);
                        // The footprint is already turned to the bus's angle, so no yaw is passed,
                        // unlike for the vehicles above.
                        floor.Take(at, half);
                        break;
                    }
                }
        }

        var traps = new List<Blast_Trigger>();
        int wanted = TrapCount(mode, def.Number);
        // The average of the enemies' spawn points on the floor plane. With no spawns the division
        // by 0 would give NaN and spoil every position worked out from it, so the origin is used.
        var enemySide = def.EnemySpawns.Length > 0
            ? def.EnemySpawns.Aggregate(Vector2.Zero, (s, p) => s + OpenFloor.Flat(p)) / def.EnemySpawns.Length
            : Vector2.Zero;
        for (int t = 0; t < wanted; t++)
        {
            // On the way from the start to the enemies, tucked against cover.
            float k = t == 0 ? 0.4f : 0.7f;
            // With the start at (0, 0) and the enemies around (0, 30), the first trap is wanted at
            // (-4, 12) and the second at (4, 21): 40% and 70% of the way, one to each side.
            var want = Vector2.Lerp(OpenFloor.Flat(def.PlayerSpawn), enemySide, k) + new Vector2(t == 0 ? -4f : 4f, 0);
            // Covers the solid barrels, whose half width is 0.65. The trigger zone reaches 1.7 out
            // and is not reserved.
            var half = new Vector2(0.75f, 0.75f);
            // Earlier traps are passed in for the search to take into account. When no spot is
            // found the trap is left out without an error, and the loop goes on to the next.
            if (floor.FindByCover(half, want, traps.Select(b => OpenFloor.Flat(b.Transform.LocalPosition)), out var at))
            {
                traps.Add(Trap(built.Root, new Vector3(at.X, 0, at.Y), paints, t));
                floor.Take(at, half);
            }
        }
        return new LevelVehicles(vehicles.ToArray(), bus, traps.ToArray());
    }

    /// <summary>
    /// Yaw 0 gives (0, 1), straight along +Z, and yaw 90 gives (1, 0), along +X. The second
    /// component is z, as in the other flat positions.
    /// </summary>
    static Vector2 Heading(float yaw) => new(MathF.Sin(yaw * MathUtil.Deg2Rad), MathF.Cos(yaw * MathUtil.Deg2Rad));

    // ---- the destructible vehicle ---------------------------------------------------------

    static CarHealth_dec Vehicle(SceneObject level, bool truck, Vector3 at, float yaw, VehiclePaints paint, int index)
    {
        var root = new SceneObject(truck ? "Vehicle_Truck" : "Vehicle_Car", level);
        root.Transform.LocalPosition = at;
        root.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        float length = truck ? 5.3f : 4.3f, width = truck ? 2.0f : 1.86f;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, truck ? 0.95f : 0.8f, 0);
        // The centre is at half the height, so the box stands on the floor: 0 to 1.6 for a car, 0
        // to 1.9 for a truck.
        box.Size = new Vector3(width, truck ? 1.9f : 1.6f, length);

        var body = paint.Body[(index + (truck ? 1 : 0)) % paint.Body.Length];
        var intact = new SceneObject("Intact", root);
        Draw(intact, truck ? TruckParts(paint, body, false) : CarParts(paint, body, false));

        var wreck = new SceneObject("Wreck", root);
        // Sunk by 0.12 and tilted a few degrees, so the wreck sits crooked in the ground instead
        // of level like the intact vehicle.
        wreck.Transform.LocalPosition = new Vector3(0, -0.12f, 0);
        wreck.Transform.LocalEulerAngles = new Vector3(1.5f, 4f, -2.5f);
        Draw(wreck, truck ? TruckParts(paint, paint.Charred, true) : CarParts(paint, paint.Charred, true));
        var wreckBox = wreck.AddComponent<BoxCollider>();
        wreckBox.Center = new Vector3(0, truck ? 0.85f : 0.7f, 0);
        // Lower than the intact box, 1.4 against 1.6 for a car. It sits on the wreck object and so
        // is out of play while that is switched off.
        wreckBox.Size = new Vector3(width, truck ? 1.7f : 1.4f, length);
        AddBlastExtras(wreck, new Vector3(0, 1.2f, 0.3f), 1f);
        var smoulder = Smoke(wreck, "Smoulder", new Vector3(0, 1.1f, 0.6f), 0.7f, dark: true);
        smoulder.Loop = true;
        smoulder.EmissionRate = 7f;
        smoulder.PlayOnAwake = true;
        // Hidden once everything is attached. The bang and the smoulder are set to play on awake,
        // so they belong to the moment the wreck is switched on.
        wreck.SetActive(false);

        // Near the front, under the bonnet: 0.32 of the length puts it 1.38 ahead of the middle
        // for a car and 1.70 for a truck.
        var engine = new Vector3(0, 1.05f, length * 0.32f);
        // Smoke, fire and blast hang on the root and not on the intact body, so that switching
        // either look on or off does not take them with it.
        var smoke = Smoke(root, "Smoke", engine, 1f, dark: false);
        var fire = Fire(root, "Fire", engine + new Vector3(0, -0.1f, 0), 1.3f);
        var blast = Blast(root, "Blast", new Vector3(0, 1f, 0), 1f);

        var health = root.AddComponent<CarHealth_dec>();
        // At the start the object in Off_Object is the one showing, and the one in On_Object is
        // hidden.
        health.Off_Object = intact;
        health.On_Object = wreck;
        health.Smoke_Particle = smoke;
        health.Fire_Particle = fire;
        health.Blast_particles = blast;
        var damage = root.AddComponent<VehicleDamage>();
        damage.Vehicle = health;
        // The value is damage for each hit, not a number of shots: a health of 100 lasts 25 hits.
        damage.DamagePerShot = VehicleDamagePerShot;
        return health;
    }

    /// <summary>
    /// Each entry is shape, material, centre, full size and an optional turn, in the vehicle's own
    /// space with the floor at y 0 and the front towards +Z. A wreck uses the same layout with soot
    /// for glass and trim, a torn-up bonnet and no lights.
    /// </summary>
    static List<(Primitive, Material, Vector3, Vector3, Quaternion?)> CarParts(VehiclePaints p, Material body, bool wrecked)
    {
        var parts = new List<(Primitive, Material, Vector3, Vector3, Quaternion?)>();
        var glass = wrecked ? p.Soot : p.Glass;
        var trim = wrecked ? p.Soot : p.Trim;
        // Body, bonnet line, cabin with its glass and roof.
        parts.Add((Primitive.Box, body, new Vector3(0, 0.66f, 0), new Vector3(1.86f, 0.56f, 4.3f), null));
        // The negative turn about X lifts the front edge by about 0.33, which is half of 1.25
        // times the sine of 0.55.
        if (wrecked) // the blast threw the bonnet up and burnt it to rust
            parts.Add((Primitive.Box, p.Rust, new Vector3(0.1f, 1.25f, 1.3f), new Vector3(1.7f, 0.08f, 1.25f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.55f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f)));
        else
            parts.Add((Primitive.Box, body, new Vector3(0, 0.97f, 1.45f), new Vector3(1.8f, 0.1f, 1.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f)));
        parts.Add((Primitive.Box, glass, new Vector3(0, 1.22f, -0.3f), new Vector3(1.66f, 0.56f, 2.0f), null));
        parts.Add((Primitive.Box, body, new Vector3(0, 1.53f, -0.35f), new Vector3(1.7f, 0.09f, 1.75f), null));
        // Slightly wider than the glass, 1.72 against 1.66, so it shows as an upright strip on
        // both sides.
        parts.Add((Primitive.Box, body, new Vector3(0, 1.22f, -0.3f), new Vector3(1.72f, 0.56f, 0.14f), null)); // the middle pillar
        Bumpers(parts, trim, 1.9f, 4.3f, 0.42f);
        Wheels(parts, p, wrecked, 0.86f, 1.35f, 0.34f);
        if (!wrecked) Lights(parts, p, 0.62f, 4.3f, 0.74f);
        return parts;
    }

    static List<(Primitive, Material, Vector3, Vector3, Quaternion?)> TruckParts(VehiclePaints p, Material body, bool wrecked)
    {
        var parts = new List<(Primitive, Material, Vector3, Vector3, Quaternion?)>();
        var glass = wrecked ? p.Soot : p.Glass;
        var trim = wrecked ? p.Soot : p.Trim;
        // A pickup: chassis, cab forward, open bed behind.
        parts.Add((Primitive.Box, trim, new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.3f, 5.1f), null));
        parts.Add((Primitive.Box, body, new Vector3(0, 0.95f, 1.55f), new Vector3(2.0f, 0.6f, 2.1f), null));
        parts.Add((Primitive.Box, glass, new Vector3(0, 1.55f, 1.2f), new Vector3(1.86f, 0.62f, 1.3f), null));
        parts.Add((Primitive.Box, body, new Vector3(0, 1.9f, 1.2f), new Vector3(1.92f, 0.1f, 1.4f), null));
        // The bed is this floor with two side walls and a tail wall; the cab stands at its front
        // end.
        parts.Add((Primitive.Box, body, new Vector3(0, 0.85f, -1.15f), new Vector3(2.0f, 0.12f, 2.9f), null));
        parts.Add((Primitive.Box, body, new Vector3(0.95f, 1.1f, -1.15f), new Vector3(0.1f, 0.5f, 2.9f), null));
        parts.Add((Primitive.Box, body, new Vector3(-0.95f, 1.1f, -1.15f), new Vector3(0.1f, 0.5f, 2.9f), null));
        parts.Add((Primitive.Box, body, new Vector3(0, 1.1f, -2.6f), new Vector3(2.0f, 0.5f, 0.1f), null));
        Bumpers(parts, trim, 2.04f, 5.3f, 0.5f);
        Wheels(parts, p, wrecked, 0.93f, 1.7f, 0.42f);
        if (!wrecked) Lights(parts, p, 0.68f, 5.3f, 0.98f);
        return parts;
    }

    static void Bumpers(List<(Primitive, Material, Vector3, Vector3, Quaternion?)> parts, Material trim, float width, float length, float y)
    {
        // Centred on the very end of the vehicle, so half of its 0.16 depth sticks out beyond the
        // given length.
        parts.Add((Primitive.Box, trim, new Vector3(0, y, length / 2), new Vector3(width, 0.2f, 0.16f), null));
        parts.Add((Primitive.Box, trim, new Vector3(0, y, -length / 2), new Vector3(width, 0.2f, 0.16f), null));
    }

    /// <summary>
    /// A cylinder's axis is upright by default. The quarter turn about Z lays it along X, the
    /// direction of an axle.
    /// </summary>
    static readonly Quaternion Lying = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    /// <summary>
    /// The x and z are distances from the middle to a wheel, mirrored by the two signs into four
    /// wheels.
    /// </summary>
    static void Wheels(List<(Primitive, Material, Vector3, Vector3, Quaternion?)> parts, VehiclePaints p, bool wrecked, float x, float z, float radius)
    {
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
            {
                // Burnt tyres are gone: the wreck sits lower on bare rims.
                float r = wrecked ? radius * 0.72f : radius;
                // The centre is as high as the radius, so the wheel just touches the floor at
                // either size: 0.34 for an intact car, about 0.24 for its wreck. The middle size
                // value, 0.28, is the tyre's width, because the size applies before the turn.
                parts.Add((Primitive.Cylinder, wrecked ? p.Rust : p.Tyre, new Vector3(sx * x, r, sz * z), new Vector3(r * 2, 0.28f, r * 2), Lying));
                // As wide as the tyre but moved 0.02 outwards, so its face shows on the outer side
                // instead of being buried.
                parts.Add((Primitive.Cylinder, wrecked ? p.Soot : p.Rim, new Vector3(sx * (x + 0.02f), r, sz * z), new Vector3(r * 1.1f, 0.28f, r * 1.1f), Lying));
            }
    }

    static void Lights(List<(Primitive, Material, Vector3, Vector3, Quaternion?)> parts, VehiclePaints p, float x, float length, float y)
    {
        foreach (float sx in new[] { -1f, 1f })
        {
            parts.Add((Primitive.Box, p.Headlight, new Vector3(sx * x, y, length / 2 + 0.01f), new Vector3(0.36f, 0.15f, 0.06f), null));
            parts.Add((Primitive.Box, p.Taillight, new Vector3(sx * x, y, -length / 2 - 0.01f), new Vector3(0.32f, 0.14f, 0.06f), null));
        }
    }

    /// <summary>
    /// Turns a list of parts into one renderer. Parts with the same material share a slot: an
    /// intact car's 19 parts need only 7 materials. Sharing works because the lists reuse the
    /// instances held in VehiclePaints; a new Material for each part would get a slot of its own.
    /// </summary>
    static void Draw(SceneObject o, List<(Primitive Prim, Material Mat, Vector3 At, Vector3 Size, Quaternion? Rot)> list)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.DrawPrimitive = false;
        var slots = new List<Material?>();
        var parts = new MeshPart[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var (prim, mat, at, size, rot) = list[i];
            int slot = slots.IndexOf(mat);
            if (slot < 0)
            {
                slots.Add(mat);
                slot = slots.Count - 1;
            }
            parts[i] = new MeshPart(prim, slot, -1, at, size, rot);
        }
        // Each part holds an index into the material array, so both must come from the same pass
        // and keep their order.
        r.Parts = parts;
        r.SharedMaterials = slots.ToArray();
    }

    // ---- the burning bus --------------------------------------------------------------------

    static Bus_Health Bus(SceneObject level, Vector3 at, float yaw, VehiclePaints p)
    {
        var root = new SceneObject("BurningBus", level);
        root.Transform.LocalPosition = at;
        root.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1.6f, 0);
        // One solid box from the floor up to 3.2. The bus has no second look to swap to; only its
        // effects are handed on.
        box.Size = new Vector3(2.6f, 3.2f, 10.2f);

        // The side layers grow outwards a little at a time: paint 2.55 wide, stripe and glass
        // 2.58, soot 2.62. Each covers the one beneath instead of sharing its plane, so keep that
        // order when changing widths.
        var parts = new List<(Primitive, Material, Vector3, Vector3, Quaternion?)>
        {
            (Primitive.Box, p.BusPaint, new Vector3(0, 1.15f, 0), new Vector3(2.55f, 1.3f, 10f), null),
            (Primitive.Box, p.BusStripe, new Vector3(0, 0.62f, 0), new Vector3(2.58f, 0.26f, 10.02f), null),
            (Primitive.Box, p.Glass, new Vector3(0, 2.2f, 0.2f), new Vector3(2.58f, 0.85f, 8.8f), null),
            (Primitive.Box, p.BusRoof, new Vector3(0, 2.78f, 0), new Vector3(2.5f, 0.3f, 9.9f), null),
            (Primitive.Box, p.Glass, new Vector3(0, 2.0f, 5.0f), new Vector3(2.3f, 1.2f, 0.06f), null),
            (Primitive.Box, p.Trim, new Vector3(0, 0.45f, 5.05f), new Vector3(2.6f, 0.3f, 0.14f), null),
            (Primitive.Box, p.Trim, new Vector3(0, 0.45f, -5.05f), new Vector3(2.6f, 0.3f, 0.14f), null),
            // Soot where the fires already ate through the roof and the windows.
            (Primitive.Box, p.Soot, new Vector3(0, 2.3f, -3.1f), new Vector3(2.62f, 1.0f, 2.6f), null),
            (Primitive.Box, p.Soot, new Vector3(0, 2.95f, -3.0f), new Vector3(2.2f, 0.1f, 2.4f), null),
            (Primitive.Box, p.Soot, new Vector3(0, 2.3f, 1.3f), new Vector3(2.62f, 1.0f, 1.9f), null),
            (Primitive.Box, p.Headlight, new Vector3(0.85f, 0.9f, 5.01f), new Vector3(0.34f, 0.18f, 0.05f), null),
            (Primitive.Box, p.Headlight, new Vector3(-0.85f, 0.9f, 5.01f), new Vector3(0.34f, 0.18f, 0.05f), null),
            (Primitive.Box, p.Door, new Vector3(1.29f, 1.4f, 3.9f), new Vector3(0.05f, 2.1f, 1.1f), null),
        };
        foreach (float sx in new[] { -1f, 1f })
            foreach (float z in new[] { 3.3f, -3.0f })
            {
                parts.Add((Primitive.Cylinder, p.Tyre, new Vector3(sx * 1.12f, 0.5f, z), new Vector3(1.0f, 0.36f, 1.0f), Lying));
                parts.Add((Primitive.Cylinder, p.Rim, new Vector3(sx * 1.14f, 0.5f, z), new Vector3(0.5f, 0.36f, 0.5f), Lying));
            }
        Draw(new SceneObject("Body", root), parts);

        // The two fires stand over the two soot patches, at z -3.1 and 1.3.
        var fire = Fire(root, "Fire", new Vector3(0, 2.7f, -3.1f), 2.5f);
        var fire1 = Fire(root, "Fire1", new Vector3(0, 2.6f, 1.3f), 2.0f);
        var smoke = Smoke(root, "Smoke", new Vector3(0, 3.1f, -1.2f), 2.0f, dark: true);
        // Effect leaves every system stopped and not set to play, so the bus's fires and smoke are
        // set to play and loop here. The steam isn't in the list and stays off at the start.
        foreach (var ps in new[] { fire, fire1, smoke })
        {
            ps.PlayOnAwake = true;
            ps.Loop = true;
        }
        // Set after the smoke recipe has run, so that this rate is the one that stays.
        smoke.EmissionRate = 16f;
        var final = Steam(root, "Steam", new Vector3(0, 2.9f, -1f));

        var health = root.AddComponent<Bus_Health>();
        health.Fire_Particle = fire;
        health.Fire_Particle1 = fire1;
        health.Smoke_Particle = smoke;
        health.Snow_Particles = final;
        return health;
    }

    // ---- the barrel trap --------------------------------------------------------------------

    static readonly Vector3[] BarrelAt = { new(-0.3f, 0, 0.2f), new(0.34f, 0, 0.28f), new(0.02f, 0, -0.36f) };

    static Blast_Trigger Trap(SceneObject level, Vector3 at, VehiclePaints p, int index)
    {
        var root = new SceneObject("BlastTrap" + index, level);
        root.Transform.LocalPosition = at;
        // Gives 15 degrees for the first trap and 55 for the second, so the two don't stand alike.
        root.Transform.LocalEulerAngles = new Vector3(0, index * 40f + 15f, 0);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 1f, 0);
        // The zone reaches 1.7 from the middle, well past the solid barrels' 0.65, so it can be
        // entered without touching them.
        trigger.Size = new Vector3(3.4f, 2f, 3.4f);

        var barrels = new SceneObject("Barrels", root);
        var parts = new List<(Primitive, Material, Vector3, Vector3, Quaternion?)>();
        foreach (var b in BarrelAt)
        {
            parts.Add((Primitive.Cylinder, p.BarrelRed, b + new Vector3(0, 0.45f, 0), new Vector3(0.58f, 0.9f, 0.58f), null));
            // The band is 0.6 wide against the barrel's 0.58, just enough to show on its surface.
            parts.Add((Primitive.Cylinder, p.Hazard, b + new Vector3(0, 0.56f, 0), new Vector3(0.6f, 0.14f, 0.6f), null));
            parts.Add((Primitive.Cylinder, p.Rim, b + new Vector3(0, 0.9f, 0), new Vector3(0.5f, 0.03f, 0.5f), null));
        }
        Draw(barrels, parts);
        // The solid box sits on the barrels, not on the root, so it goes when they are switched
        // off, while the root keeps only the trigger.
        var solid = barrels.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0, 0.45f, 0);
        solid.Size = new Vector3(1.3f, 0.9f, 1.3f);

        var scorch = new SceneObject("Scorch", root);
        // The flat discs are stacked by height: the soot's top is at 0.022 and the smaller charred
        // disc's at 0.03, so the darker ring stays visible around the inner one without flicker.
        Draw(scorch, new List<(Primitive, Material, Vector3, Vector3, Quaternion?)>
        {
            (Primitive.Cylinder, p.Soot, new Vector3(0, 0.012f, 0), new Vector3(3.4f, 0.02f, 3.4f), null),
            (Primitive.Cylinder, p.Charred, new Vector3(0, 0.02f, 0), new Vector3(1.8f, 0.02f, 1.8f), null),
            (Primitive.Cylinder, p.Charred, new Vector3(0.9f, 0.22f, 0.5f), new Vector3(0.44f, 0.7f, 0.44f), Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, 0.4f)), 1.45f)),
            (Primitive.Box, p.Charred, new Vector3(-0.8f, 0.04f, -0.7f), new Vector3(0.4f, 0.05f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f)),
        });
        scorch.GetComponent<MeshRenderer>()!.CastShadow = false;
        AddBlastExtras(scorch, new Vector3(0, 0.8f, 0), 0.8f);
        var plume = Smoke(scorch, "Plume", new Vector3(0, 0.5f, 0), 1.2f, dark: true);
        plume.PlayOnAwake = true;
        plume.Duration = 3f;
        // Hidden until the trap goes off; the bang, the flash and the plume hang under it and come
        // on with it.
        scorch.SetActive(false);

        var blast = Blast(root, "Blast", new Vector3(0, 0.7f, 0), 0.9f);

        var trap = root.AddComponent<Blast_Trigger>();
        trap.Off_Object = barrels;
        trap.On_Object = scorch;
        trap.Blast_particles = blast;
        return trap;
    }

    /// <summary>The bang and the flash that come with whatever an explosion switches on.</summary>
    static void AddBlastExtras(SceneObject shown, Vector3 at, float size)
    {
        // The source sits on the object that is switched on by the explosion, so no other code
        // here has to start the sound.
        var sound = shown.AddComponent<AudioSource>();
        sound.Clip = BlastClip;
        sound.PlayOnAwake = true;
        sound.Volume = 1f;
        var flash = new SceneObject("Flash", shown);
        flash.Transform.LocalPosition = at;
        var ball = flash.AddComponent<MeshRenderer>();
        ball.Primitive = Primitive.Sphere;
        ball.Material = new Material("Flash", new ColorF(1f, 0.85f, 0.5f)) { Emission = new ColorF(1f, 0.7f, 0.3f), Unlit = true };
        ball.CastShadow = false;
        var f = flash.AddComponent<BlastFlash>();
        // Scales the component's own default instead of replacing it: 1 keeps it, and the trap's
        // 0.8 makes the flash a fifth smaller.
        f.EndSize *= size;
    }

    // ---- effects ----------------------------------------------------------------------------

    static readonly Quaternion Upward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

    /// <summary>
    /// The shared start for all effects: placed, pointed upwards and silent. The four methods below
    /// add a recipe on top, and whoever wants an effect running from the start has to switch
    /// PlayOnAwake on afterwards.
    /// </summary>
    static ParticleSystem Effect(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Upward; // cones emit along +Z: point it at the sky
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        // PlayOnAwake covers a later start; this call halts the system in case it is already
        // running.
        ps.Stop();
        return ps;
    }

    static ParticleSystem Smoke(SceneObject parent, string name, Vector3 at, float scale, bool dark)
    {
        var ps = Effect(parent, name, at);
        EffectRecipes.Smoke(ps, scale, dark);
        return ps;
    }

    static ParticleSystem Fire(SceneObject parent, string name, Vector3 at, float scale)
    {
        var ps = Effect(parent, name, at);
        EffectRecipes.Fire(ps, scale);
        return ps;
    }

    static ParticleSystem Blast(SceneObject parent, string name, Vector3 at, float scale)
    {
        var ps = Effect(parent, name, at);
        EffectRecipes.Blast(ps, scale);
        return ps;
    }

    static ParticleSystem Steam(SceneObject parent, string name, Vector3 at)
    {
        var ps = Effect(parent, name, at);
        EffectRecipes.Steam(ps);
        return ps;
    }

    // ---- looks ------------------------------------------------------------------------------

    sealed class VehiclePaints
    {
        public readonly Material[] Body;
        public readonly Material Charred, Rust, Soot, Glass, Trim, Tyre, Rim, Headlight, Taillight;
        public readonly Material BusPaint, BusStripe, BusRoof, Door, BarrelRed, Hazard;

        /// <summary>
        /// Made once for each AddTo call and shared by everything it builds. Changing one of these
        /// materials later would show on every vehicle, bus or trap that uses it.
        /// </summary>
        public VehiclePaints()
        {
            // The vehicle colours are picked by index modulo the array's length, so entries can be
            // added or removed, but the array must not be empty.
            Body = new[]
            {
                new Material("Car Red", new ColorF(0.62f, 0.1f, 0.09f)),
                new Material("Car Blue", new ColorF(0.14f, 0.26f, 0.5f)),
                new Material("Car Olive", new ColorF(0.36f, 0.4f, 0.22f)),
                new Material("Car White", new ColorF(0.82f, 0.82f, 0.8f)),
            };
            Charred = new Material("Charred", new ColorF(0.24f, 0.19f, 0.16f));
            Rust = new Material("Rust", new ColorF(0.38f, 0.2f, 0.1f));
            Soot = new Material("Soot", new ColorF(0.05f, 0.05f, 0.05f));
            Glass = new Material("Vehicle Glass", new ColorF(0.16f, 0.22f, 0.28f)) { Emission = new ColorF(0.02f, 0.03f, 0.05f) };
            Trim = new Material("Trim", new ColorF(0.14f, 0.14f, 0.15f));
            Tyre = new Material("Tyre", new ColorF(0.06f, 0.06f, 0.07f));
            Rim = new Material("Rim", new ColorF(0.55f, 0.56f, 0.58f));
            Headlight = new Material("Headlight", new ColorF(1f, 0.96f, 0.8f)) { Emission = new ColorF(0.9f, 0.85f, 0.65f) };
            Taillight = new Material("Taillight", new ColorF(0.8f, 0.08f, 0.06f)) { Emission = new ColorF(0.6f, 0.04f, 0.03f) };
            BusPaint = new Material("Bus Paint", new ColorF(0.86f, 0.62f, 0.12f));
            BusStripe = new Material("Bus Stripe", new ColorF(0.12f, 0.12f, 0.13f));
            BusRoof = new Material("Bus Roof", new ColorF(0.74f, 0.74f, 0.72f));
            Door = new Material("Bus Door", new ColorF(0.2f, 0.26f, 0.3f));
            BarrelRed = new Material("Barrel Red", new ColorF(0.72f, 0.08f, 0.06f));
            Hazard = new Material("Hazard", new ColorF(0.95f, 0.78f, 0.1f)) { Emission = new ColorF(0.12f, 0.09f, 0.01f) };
        }
    }
}
