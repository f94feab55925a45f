using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>
/// The corner map. Its centre follows the player (the object tagged "Player") and turns with
/// the player's heading, so forward is always up; every live marker within <see cref="Range"/>
/// shows as a dot, those further out sit smaller on the rim. Once the mission has ended
/// (<see cref="KitFight"/> over) the map stops following and holds where it was.
/// Dots are pooled images: a steady frame creates nothing. The level's walls are drawn once,
/// into one picture, when the map first runs; each frame only turns and moves it.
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

    /// <summary>At most this many wall pieces (walls are cut into squares that make up the map's picture).</summary>
    public int MaxWallPieces = 600;

    /// <summary>The largest side of the walls' picture, in texels.</summary>
    public const int MaxWallPicture = 2048;

    List<MinimapMarker> markers = new();
    List<UiImage> dots = new();
    UiImage? wallImage;
    float wallTexels; // texels a world unit in the picture
    float wallPictureScale; // the window's UI scale it was drawn for
    Vector2 wallOrigin; // world x, z of the picture's top-left texel corner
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
        wallImage = null;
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

        ShowWallPicture(scale);
    }

    /// <summary>
    /// The walls' picture under the map's middle, turned so the heading points up: a texel
    /// (u, v) holds the world point (x, z) = origin + (u, v) / texels, so the map offset of
    /// <see cref="MapOffset"/> is that texel offset turned and scaled.
    /// </summary>
    void ShowWallPicture(float scale)
    {
        if (wallPieceCount == 0 || WallLayer == null || WallLayer.IsDestroyed) return;
        // Drawn again only when the window's UI scale moved well away from the one it was made for.
        float uiScale = WallPictureScale();
        if (wallImage == null || wallImage.IsDestroyed || MathF.Abs(uiScale - wallPictureScale) > 0.25f * wallPictureScale) DrawWallPicture(scale, uiScale);
        if (wallImage == null) return;
        var centre = new Vector2((Centre.X - wallOrigin.X) * wallTexels, (Centre.Z - wallOrigin.Y) * wallTexels);
        float angle = MathF.Atan2(-Heading.X, -Heading.Z) * MathUtil.Rad2Deg;
        wallImage.View = new UiSpriteView(centre, angle, wallTexels / scale, Round: true);
        wallImage.Color = WallColor.WithAlpha(1f);
        // The walls end two pixels inside the face's edge.
        float side = 2f * MathF.Max(0f, MapRadius - 2f);
        if (wallImage.Rect.SizeDelta.X != side) wallImage.Rect.SizeDelta = new Vector2(side);
    }

    // The window's UI scale the picture is drawn for, held between one and three.
    static float WallPictureScale() => Math.Clamp(GameEngine.Current?.Ui.Scale ?? 1f, 1f, 3f);

    /// <summary>
    /// Draws every wall piece into one picture, as the map showed them one by one: squares of at
    /// least 3 reference pixels, one pixel more than the piece so neighbours overlap, blended over
    /// each other in the wall colour's own opacity.
    /// </summary>
    void DrawWallPicture(float scale, float uiScale)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < wallPieceCount; i++)
        {
            int k = i * 3;
            float half = WallSquare(wallPieces[k + 2], scale) * 0.5f;
            minX = MathF.Min(minX, wallPieces[k] - half);
            maxX = MathF.Max(maxX, wallPieces[k] + half);
            minZ = MathF.Min(minZ, wallPieces[k + 1] - half);
            maxZ = MathF.Max(maxZ, wallPieces[k + 1] + half);
        }
        const int Margin = 2; // see-through texels round the edge: the picture's border repeats outside it
        // Twice the window's pixels: turned, the picture keeps the squares' crisp edges.
        float texels = scale * uiScale * 2f;
        float span = MathF.Max(maxX - minX, maxZ - minZ);
        if (span * texels + 2 * Margin > MaxWallPicture) texels = (MaxWallPicture - 2 * Margin) / MathF.Max(span, 1e-3f);
        int width = Math.Clamp((int)MathF.Ceiling((maxX - minX) * texels) + 2 * Margin, 1, MaxWallPicture);
        int height = Math.Clamp((int)MathF.Ceiling((maxZ - minZ) * texels) + 2 * Margin, 1, MaxWallPicture);
        wallTexels = texels;
        wallPictureScale = uiScale;
        wallOrigin = new Vector2(minX - Margin / texels, minZ - Margin / texels);

        // What shows through all the squares over a texel; the picture's opacity is the rest.
        var through = new float[width * height];
        Array.Fill(through, 1f);
        float opacity = MathUtil.Clamp01(WallColor.A);
        for (int i = 0; i < wallPieceCount; i++)
        {
            int k = i * 3;
            float half = WallSquare(wallPieces[k + 2], scale) * 0.5f * texels;
            float cx = (wallPieces[k] - wallOrigin.X) * texels, cy = (wallPieces[k + 1] - wallOrigin.Y) * texels;
            float x0 = cx - half, x1 = cx + half, y0 = cy - half, y1 = cy + half;
            int ix0 = Math.Max(0, (int)MathF.Floor(x0)), ix1 = Math.Min(width, (int)MathF.Ceiling(x1));
            int iy0 = Math.Max(0, (int)MathF.Floor(y0)), iy1 = Math.Min(height, (int)MathF.Ceiling(y1));
            for (int y = iy0; y < iy1; y++)
            {
                float cover = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
                for (int x = ix0; x < ix1; x++)
                {
                    // The part of the texel the square covers, its edges smoothed as they fall.
                    float area = cover * (MathF.Min(x + 1, x1) - MathF.Max(x, x0));
                    through[y * width + x] *= 1f - area * opacity;
                }
            }
        }
        var picture = new Texture(width, height, name: "minimap walls");
        var px = picture.Pixels;
        for (int i = 0; i < through.Length; i++)
        {
            px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = 255;
            px[i * 4 + 3] = (byte)Math.Clamp((int)MathF.Round((1f - through[i]) * 255f), 0, 255);
        }

        if (wallImage == null || wallImage.IsDestroyed)
        {
            var rect = UiRect.Create("Walls", WallLayer!.Object).Center(Vector2.Zero);
            wallImage = rect.Object.AddComponent<UiImage>();
            wallImage.RaycastTarget = false;
        }
        wallImage.Sprite = Sprite.Of(picture);
    }

    /// <summary>A wall piece's square on the map, in world units: a pixel more than the piece, 3 pixels at least.</summary>
    static float WallSquare(float piece, float scale) => MathF.Max(3f, piece * scale + 1f) / scale;

    /// <summary>The map's picture of the level's walls (null until the map has run, or with no walls).</summary>
    public UiImage? WallImage => wallImage;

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

    void Place(UiImage dot, Vector2 offset, float size, ColorF color)
    {
        var r = dot.Rect;
        r.AnchoredPosition = offset;
        r.SizeDelta = new Vector2(size);
        dot.Sprite = DotSprite;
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
