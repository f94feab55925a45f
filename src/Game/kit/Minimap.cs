using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// The corner map. Its centre follows the player (the object tagged "Player") and turns with
/// the player's heading, so forward is always up; every live marker within <see cref="Range"/>
/// shows as a dot, those further out sit smaller on the rim. Once the mission has ended
/// (<see cref="KitFight"/> over) the map stops following and holds where it was.
/// Dots are pooled images: a steady frame creates nothing.
/// </summary>
public sealed class Minimap : Component
{
    public const string ObjectName = "Minimap";

    /// <summary>World units from the centre to the map's rim.</summary>
    public float Range = 40f;

    /// <summary>Radius of the map's face in reference pixels.</summary>
    public float MapRadius = 100f;

    /// <summary>How far in from the face's edge the rim dots sit.</summary>
    public float RimInset = 9f;

    public float MarkerSize = 13f;
    public float ObjectiveSize = 17f;
    public float RimMarkerSize = 8f;

    public ColorF EnemyColor = ColorF.Hex("#FF3B3B");
    public ColorF ObjectiveColor = ColorF.Hex("#FFD23F");
    public ColorF OtherColor = ColorF.Hex("#7FD8FF");
    public ColorF WallColor = new(0.78f, 0.84f, 0.95f, 0.28f);

    /// <summary>Where the dots go: a rect centred on the map's middle.</summary>
    public UiRect? WallLayer;
    public UiRect? MarkerLayer;

    /// <summary>The player's arrow, kept in the middle while the map follows.</summary>
    public UiRect? PlayerArrow;

    /// <summary>The sprite of the dots.</summary>
    public Sprite? DotSprite;

    /// <summary>Draws the level's solid boxes, gathered once at the start.</summary>
    public bool ShowWalls = true;

    /// <summary>At most this many wall pieces (walls are cut into squares so they turn with the map).</summary>
    public int MaxWallPieces = 600;

    List<MinimapMarker> markers = new();
    List<UiImage> dots = new();
    List<UiImage> wallDots = new();
    // What each dot shows this frame, for checks from outside.
    List<MinimapMarker> shown = new();
    List<bool> shownOnRim = new();
    float[] wallPieces = Array.Empty<float>(); // x, z, size per piece
    int wallPieceCount;

    /// <summary>The world point in the map's middle.</summary>
    public Vector3 Centre { get; private set; }

    /// <summary>The heading the map is turned to (world, flat, unit length).</summary>
    public Vector3 Heading { get; private set; } = Vector3.UnitZ;

    /// <summary>The map holds still: the mission has ended.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "read as a state of this map")]
    public bool Frozen => KitFight.Over;

    public int MarkerCount => markers.Count;

    internal void Register(MinimapMarker m)
    {
        if (m.map == this) return;
        m.map?.Unregister(m);
        m.map = this;
        markers.Add(m);
    }

    internal void Unregister(MinimapMarker m)
    {
        if (m.map != this) return;
        m.map = null;
        markers.Remove(m);
    }

    protected override void OnEnabled()
    {
        // Markers that came alive before the map (or while it was hidden) are picked up once here.
        var engine = GameEngine.Current;
        if (engine == null) return;
        foreach (var m in engine.FindComponents<MinimapMarker>()) Register(m);
    }

    protected override void OnDisabled()
    {
        for (int i = 0; i < markers.Count; i++) markers[i].map = null;
        markers.Clear();
    }

    protected override void OnCopied(Component original)
    {
        markers = new();
        dots = new();
        wallDots = new();
        shown = new();
        shownOnRim = new();
        wallPieces = Array.Empty<float>();
        wallPieceCount = 0;
    }

    protected override void OnFirstFrame()
    {
        Follow();
        if (ShowWalls) GatherWalls();
    }

    protected override void OnLateFrame()
    {
        if (!Frozen) Follow();
        var player = Scenes.FindWithTag(Tags.Player);
        float scale = MapRadius / MathF.Max(0.01f, Range);
        float rim = MapRadius - RimInset;

        ShowPlayer(player, scale, rim);

        int used = 0;
        shown.Clear();
        shownOnRim.Clear();
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            var target = m.TrackedTarget;
            if (target == null || !target.ActiveInHierarchy || target == player) continue;
            var offset = MapOffset(Centre, Heading, target.Transform.Position, scale);
            bool onRim = offset.LengthSquared() > rim * rim;
            if (onRim) offset = Vector2.Normalize(offset) * rim;
            float size = onRim ? RimMarkerSize : m.Kind == MarkerKind.Objective ? ObjectiveSize : MarkerSize;
            var color = m.Kind switch
            {
                MarkerKind.Enemy => EnemyColor,
                MarkerKind.Objective => ObjectiveColor,
                _ => OtherColor,
            };
            if (onRim) color = color.WithAlpha(color.A * 0.8f);
            var dot = Dot(dots, MarkerLayer, used++);
            if (dot == null) break;
            Place(dot, offset, size, color);
            shown.Add(m);
            shownOnRim.Add(onRim);
        }
        Hide(dots, used);

        used = 0;
        for (int i = 0; i < wallPieceCount; i++)
        {
            int k = i * 3;
            var offset = MapOffset(Centre, Heading, new Vector3(wallPieces[k], 0, wallPieces[k + 1]), scale);
            float size = MathF.Max(3f, wallPieces[k + 2] * scale + 1f);
            float reach = MapRadius - 2f - size * 0.5f;
            if (offset.LengthSquared() > reach * reach) continue;
            var dot = Dot(wallDots, WallLayer, used++);
            if (dot == null) break;
            Place(dot, offset, size, WallColor, square: true);
        }
        Hide(wallDots, used);
    }

    /// <summary>
    /// Where a world point lands on the map, in reference pixels from the middle (y down): the
    /// heading points up and the player's right is to the right.
    /// </summary>
    public static Vector2 MapOffset(Vector3 centre, Vector3 heading, Vector3 world, float pixelsPerUnit)
    {
        float dx = world.X - centre.X, dz = world.Z - centre.Z;
        float fx = heading.X, fz = heading.Z;
        // The right of a heading (fx, fz) is (-fz, fx): world right is -X when facing +Z.
        float right = dx * -fz + dz * fx;
        float ahead = dx * fx + dz * fz;
        return new Vector2(right, -ahead) * pixelsPerUnit;
    }

    /// <summary>Where a marker's dot is this frame; false when it is not shown.</summary>
    public bool TryGetShown(MinimapMarker marker, out Vector2 offset, out bool onRim)
    {
        for (int i = 0; i < shown.Count; i++)
        {
            if (shown[i] != marker) continue;
            offset = dots[i].Rect.AnchoredPosition;
            onRim = shownOnRim[i];
            return true;
        }
        offset = default;
        onRim = false;
        return false;
    }

    void Follow()
    {
        var player = Scenes.FindWithTag(Tags.Player);
        if (player == null) return;
        Centre = player.Transform.Position;
        var f = player.Transform.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        // Looking straight up or down leaves the heading as it was.
        if (flat.LengthSquared() > 1e-6f) Heading = Vector3.Normalize(flat);
    }

    void ShowPlayer(SceneObject? player, float scale, float rim)
    {
        if (PlayerArrow == null || PlayerArrow.IsDestroyed) return;
        var offset = Vector2.Zero;
        if (player != null && Frozen)
        {
            // The map holds; the player walks away from its middle.
            offset = MapOffset(Centre, Heading, player.Transform.Position, scale);
            if (offset.LengthSquared() > rim * rim) offset = Vector2.Normalize(offset) * rim;
        }
        PlayerArrow.AnchoredPosition = offset;
    }

    UiImage? Dot(List<UiImage> pool, UiRect? layer, int index)
    {
        if (index < pool.Count) return pool[index];
        if (layer == null || layer.IsDestroyed) return null;
        var rect = UiRect.Create("Dot", layer.Object).Center(new Vector2(MarkerSize));
        var image = rect.Object.AddComponent<UiImage>();
        image.RaycastTarget = false;
        pool.Add(image);
        return image;
    }

    void Place(UiImage dot, Vector2 offset, float size, ColorF color, bool square = false)
    {
        var r = dot.Rect;
        r.AnchoredPosition = offset;
        r.SizeDelta = new Vector2(size);
        dot.Sprite = square ? null : DotSprite;
        dot.Color = color;
    }

    // Spare dots stay in the tree, see-through: switching them off would rebuild the UI order.
    static void Hide(List<UiImage> pool, int from)
    {
        for (int i = from; i < pool.Count; i++) pool[i].Color = ColorF.Clear;
    }

    void GatherWalls()
    {
        var engine = GameEngine.Current;
        if (engine == null) return;
        var pieces = new List<float>();
        foreach (var box in engine.FindComponents<BoxCollider>())
        {
            if (box.IsTrigger) continue;
            var obj = box.Object;
            if (obj.CompareTag(Tags.Player) || obj.CompareTag(Tags.Enemy) || obj.GetComponent<MinimapMarker>() != null) continue;
            var b = box.Bounds;
            var size = b.Size;
            // Floors and flat pads are the map's ground, not walls.
            if (size.Y < 0.5f) continue;
            float w = size.X, d = size.Z;
            if (w < 0.05f || d < 0.05f) continue;
            float cell = MathF.Max(0.5f, MathF.Min(w, d));
            const int MaxPerBox = 40;
            if (MathF.Ceiling(w / cell) * MathF.Ceiling(d / cell) > MaxPerBox) cell = MathF.Sqrt(w * d / MaxPerBox);
            int nx = Math.Max(1, (int)MathF.Ceiling(w / cell - 0.01f));
            int nz = Math.Max(1, (int)MathF.Ceiling(d / cell - 0.01f));
            float sx = w / nx, sz = d / nz;
            for (int ix = 0; ix < nx; ix++)
                for (int iz = 0; iz < nz; iz++)
                {
                    if (pieces.Count / 3 >= MaxWallPieces) break;
                    pieces.Add(b.Min.X + sx * (ix + 0.5f));
                    pieces.Add(b.Min.Z + sz * (iz + 0.5f));
                    pieces.Add(MathF.Max(sx, sz));
                }
        }
        wallPieces = pieces.ToArray();
        wallPieceCount = wallPieces.Length / 3;
    }
}
