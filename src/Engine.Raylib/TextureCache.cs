using Raylib_cs;

namespace Blastline.Engine.Raylib;

/// <summary>
/// Engine textures on the graphics card: uploaded when first drawn, re-uploaded when their
/// version changes. Must be used on the window's thread (but see <see cref="Peek"/>).
/// </summary>
public sealed class TextureCache : IDisposable
{
    // Room for a scene's pictures from the start: the first draw of one more (a HUD marker, an
    // effect's sprite) uploads it without growing these in the middle of a fight.
    const int Room = 256;
    readonly Dictionary<Engine.Texture, (Texture2D Gpu, int Version)> uploaded = new(Room, ReferenceEqualityComparer.Instance);
    readonly Dictionary<Engine.Texture, long> lastUsed = new(Room, ReferenceEqualityComparer.Instance);
    readonly List<Engine.Texture> stale = new(Room);
    Engine.Texture? white;
    long frame;

    /// <summary>Frames a card texture may go undrawn before it is freed (a scene's pictures after it is left).</summary>
    public int UnusedFrames { get; set; } = 600;

    /// <summary>The card-side texture for an engine texture, uploading it if needed.</summary>
    public unsafe Texture2D Get(Engine.Texture texture)
    {
        lastUsed[texture] = frame;
        if (uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
            {
                fixed (byte* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(entry.Gpu, p);
                uploaded[texture] = (entry.Gpu, texture.Version);
                return entry.Gpu;
            }
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
            uploaded.Remove(texture);
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image); // copies the pixels to the card
        }
        Raylib_cs.Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>
    /// The card-side texture's id if it is uploaded and current, changing nothing: for a helper
    /// thread, while its caller keeps the window's thread from changing the cache. What it finds
    /// is marked in use with <see cref="Touch"/> on the window's thread.
    /// </summary>
    public bool Peek(Engine.Texture texture, out uint id)
    {
        bool current = uploaded.TryGetValue(texture, out var entry) && entry.Version == texture.Version;
        id = current ? entry.Gpu.Id : 0;
        return current;
    }

    /// <summary>Marks a texture drawn this frame, as <see cref="Get"/> does.</summary>
    public void Touch(Engine.Texture texture) => lastUsed[texture] = frame;

    /// <summary>A 1x1 white texture for untextured quads.</summary>
    public Texture2D White => Get(white ??= Engine.Texture.White());

    /// <summary>Frees the card copy of a texture; it is uploaded again if it is drawn again.</summary>
    public void Forget(Engine.Texture texture)
    {
        lastUsed.Remove(texture);
        if (uploaded.Remove(texture, out var entry)) Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
    }

    /// <summary>
    /// Called once a frame: now and then frees the card textures nobody has drawn for a while,
    /// so pictures made anew for each visit of a scene do not pile up on the card.
    /// </summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (texture, used) in lastUsed)
            if (frame - used > UnusedFrames && !ReferenceEquals(texture, white)) stale.Add(texture);
        foreach (var texture in stale) Forget(texture);
        stale.Clear();
    }

    public int Count => uploaded.Count;

    public void Dispose()
    {
        foreach (var (gpu, _) in uploaded.Values) Raylib_cs.Raylib.UnloadTexture(gpu);
        uploaded.Clear();
        lastUsed.Clear();
    }
}
