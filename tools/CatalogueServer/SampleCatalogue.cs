using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Blastline.CatalogueServer;

/// <summary>
/// The sample catalogue of our other games: eight made-up titles plus this game's own entry,
/// with every picture drawn here as a PNG so the server needs no files, and store links to this
/// server's own store pages. The game's tests link this file in and serve the same catalogue.
/// </summary>
public sealed class SampleCatalogue
{
    public const string OwnPackageName = "com.blastline.game";

    /// <summary>The studio's name, as the game's developer-page link spells it.</summary>
    public const string Developer = "Blastline Studio";

    public sealed record Game(string Name, string Package, byte R, byte G, byte B);

    public static readonly IReadOnlyList<Game> Games = new Game[]
    {
        new("Rust Harbor Raid", "com.blastline.rustharbor", 200, 90, 40),
        new("Neon Courier", "com.blastline.neoncourier", 40, 200, 210),
        new("Glacier Drift", "com.blastline.glacierdrift", 150, 200, 250),
        new("Desert Signal", "com.blastline.desertsignal", 230, 180, 70),
        new("Orchard Siege", "com.blastline.orchardsiege", 90, 170, 60),
        new("Copper Skyline", "com.blastline.copperskyline", 190, 110, 80),
        new("Tidewatch Tactics", "com.blastline.tidewatch", 50, 90, 190),
        new("Ember Outpost", "com.blastline.emberoutpost", 220, 60, 60),
    };

    public static readonly Game Own = new("Blastline", OwnPackageName, 255, 159, 28);

    /// <summary>Where our own pictures sit among the image paths: after the others.</summary>
    public static int OwnIndex => Games.Count;

    readonly Dictionary<string, byte[]> images = new(StringComparer.Ordinal);

    /// <summary>Draws every picture at once; the server answers from memory afterwards.</summary>
    public SampleCatalogue()
    {
        for (int i = 0; i <= Games.Count; i++)
        {
            var g = i < Games.Count ? Games[i] : Own;
            images[IconPath(i)] = Png.Encode(128, 128, Picture(128, 128, g, i, 0));
            images[SliderPath(i)] = Png.Encode(480, 200, Picture(480, 200, g, i, 1));
            images[FullPath(i)] = Png.Encode(640, 360, Picture(640, 360, g, i, 2));
        }
    }

    /// <summary>A game's store page on a store host: the path the game's links use, the package escaped.</summary>
    public static string DetailsLink(string storeHost, string package) => storeHost.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(package);

    public static string IconPath(int i) => "/img/icon" + i + ".png";
    public static string SliderPath(int i) => "/img/slider" + i + ".png";
    public static string FullPath(int i) => "/img/full" + i + ".png";

    /// <summary>The PNG for a path, or null when there is none.</summary>
    public byte[]? Image(string path) => images.TryGetValue(path, out var png) ? png : null;

    public IEnumerable<string> ImagePaths => images.Keys;

    /// <summary>
    /// The catalogue document, image URLs on <paramref name="baseUrl"/>; the store links on the
    /// same server's store pages unless another store host is given.
    /// </summary>
    public static string Json(string baseUrl, string? storeHost = null, string ownPackage = OwnPackageName)
    {
        baseUrl = baseUrl.TrimEnd('/');
        storeHost = (storeHost ?? baseUrl).TrimEnd('/');
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("title", "More games from Blastline Studio");
            w.WriteStartArray("games");
            for (int i = 0; i < Games.Count; i++)
            {
                var g = Games[i];
                w.WriteStartObject();
                w.WriteString("packagename", g.Package);
                w.WriteString("GameName", g.Name);
                w.WriteString("icon", baseUrl + IconPath(i));
                w.WriteString("linkofgame", DetailsLink(storeHost, g.Package));
                w.WriteString("image", baseUrl + SliderPath(i));
                w.WriteString("fullimage", baseUrl + FullPath(i));
                w.WriteEndObject();
            }
            // Our own entry carries the switches; the second catalogue's reader lists every
            // entry, ours too, so it has a picture and a store page like the others.
            w.WriteStartObject();
            w.WriteString("packagename", ownPackage);
            w.WriteString("GameName", Own.Name);
            w.WriteNumber("BannerAd", 1);
            w.WriteString("Interstitial", "1");
            w.WriteNumber("Slider", 1);
            w.WriteString("icon", baseUrl + IconPath(OwnIndex));
            w.WriteString("linkofgame", DetailsLink(storeHost, ownPackage));
            w.WriteString("image", baseUrl + SliderPath(OwnIndex));
            w.WriteString("fullimage", baseUrl + FullPath(OwnIndex));
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // A gradient in the game's colour with its name in block letters (the icon carries the initials).
    static byte[] Picture(int width, int height, Game g, int index, int kind)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            float shade = 0.55f + 0.45f * (1f - (float)y / height);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                bool border = x < 3 || y < 3 || x >= width - 3 || y >= height - 3;
                byte cr = (byte)(g.R * shade), cg = (byte)(g.G * shade), cb = (byte)(g.B * shade);
                if (border) { cr = 250; cg = 250; cb = 245; }
                rgba[o] = cr; rgba[o + 1] = cg; rgba[o + 2] = cb; rgba[o + 3] = 255;
            }
        }
        string text = kind == 0 ? Initials(g.Name) : g.Name.ToUpperInvariant();
        // The largest whole pixel size at which the text fits in 80% of the width.
        int cell = Math.Max(1, Math.Min(width * 8 / 10 / Math.Max(1, text.Length * 6), height / (kind == 0 ? 10 : 14)));
        int textWidth = text.Length * 6 * cell - cell, textHeight = 7 * cell;
        int left = (width - textWidth) / 2, top = (height - textHeight) / 2;
        DrawText(rgba, width, height, text, left + cell / 2 + 1, top + cell / 2 + 1, cell, 20, 20, 24); // shadow
        DrawText(rgba, width, height, text, left, top, cell, 250, 250, 245);
        _ = index;
        return rgba;
    }

    static string Initials(string name)
    {
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return string.Concat(words.Take(2).Select(w => char.ToUpperInvariant(w[0])));
    }

    static void DrawText(byte[] rgba, int width, int height, string text, int left, int top, int cell, byte r, byte g, byte b)
    {
        for (int c = 0; c < text.Length; c++)
        {
            if (!Glyphs.TryGetValue(text[c], out var rows)) continue;
            for (int row = 0; row < 7; row++)
                for (int col = 0; col < 5; col++)
                {
                    if ((rows[row] >> (4 - col) & 1) == 0) continue;
                    for (int py = 0; py < cell; py++)
                        for (int px = 0; px < cell; px++)
                        {
                            int x = left + (c * 6 + col) * cell + px, y = top + row * cell + py;
                            if (x < 0 || y < 0 || x >= width || y >= height) continue;
                            int o = (y * width + x) * 4;
                            rgba[o] = r; rgba[o + 1] = g; rgba[o + 2] = b;
                        }
                }
        }
    }

    // A 5x7 block alphabet, one row a number, the left column in the highest of five bits.
    static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['A'] = new byte[] { 14, 17, 17, 31, 17, 17, 17 },
        ['B'] = new byte[] { 30, 17, 17, 30, 17, 17, 30 },
        ['C'] = new byte[] { 14, 17, 16, 16, 16, 17, 14 },
        ['D'] = new byte[] { 30, 17, 17, 17, 17, 17, 30 },
        ['E'] = new byte[] { 31, 16, 16, 30, 16, 16, 31 },
        ['F'] = new byte[] { 31, 16, 16, 30, 16, 16, 16 },
        ['G'] = new byte[] { 14, 17, 16, 23, 17, 17, 15 },
        ['H'] = new byte[] { 17, 17, 17, 31, 17, 17, 17 },
        ['I'] = new byte[] { 14, 4, 4, 4, 4, 4, 14 },
        ['J'] = new byte[] { 7, 2, 2, 2, 2, 18, 12 },
        ['K'] = new byte[] { 17, 18, 20, 24, 20, 18, 17 },
        ['L'] = new byte[] { 16, 16, 16, 16, 16, 16, 31 },
        ['M'] = new byte[] { 17, 27, 21, 21, 17, 17, 17 },
        ['N'] = new byte[] { 17, 17, 25, 21, 19, 17, 17 },
        ['O'] = new byte[] { 14, 17, 17, 17, 17, 17, 14 },
        ['P'] = new byte[] { 30, 17, 17, 30, 16, 16, 16 },
        ['Q'] = new byte[] { 14, 17, 17, 17, 21, 18, 13 },
        ['R'] = new byte[] { 30, 17, 17, 30, 20, 18, 17 },
        ['S'] = new byte[] { 15, 16, 16, 14, 1, 1, 30 },
        ['T'] = new byte[] { 31, 4, 4, 4, 4, 4, 4 },
        ['U'] = new byte[] { 17, 17, 17, 17, 17, 17, 14 },
        ['V'] = new byte[] { 17, 17, 17, 17, 17, 10, 4 },
        ['W'] = new byte[] { 17, 17, 17, 21, 21, 21, 10 },
        ['X'] = new byte[] { 17, 17, 10, 4, 10, 17, 17 },
        ['Y'] = new byte[] { 17, 17, 10, 4, 4, 4, 4 },
        ['Z'] = new byte[] { 31, 1, 2, 4, 8, 16, 31 },
    };

    /// <summary>A plain RGBA PNG writer: enough for pictures we draw ourselves.</summary>
    public static class Png
    {
        static readonly uint[] CrcTable = MakeCrcTable();

        public static byte[] Encode(int width, int height, byte[] rgba)
        {
            if (rgba.Length != width * height * 4) throw new ArgumentException("pixel count does not match the size", nameof(rgba));
            using var png = new MemoryStream();
            png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
            var ihdr = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
            BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
            ihdr[8] = 8; // bits per channel
            ihdr[9] = 6; // RGBA
            Chunk(png, "IHDR", ihdr);
            using var packed = new MemoryStream();
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
            Chunk(png, "IDAT", packed.ToArray());
            Chunk(png, "IEND", Array.Empty<byte>());
            return png.ToArray();
        }

        static void Chunk(Stream s, string type, byte[] data)
        {
            Span<byte> four = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
            s.Write(four);
            var typeBytes = Encoding.ASCII.GetBytes(type);
            s.Write(typeBytes);
            s.Write(data);
            uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
            crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
            BinaryPrimitives.WriteUInt32BigEndian(four, crc);
            s.Write(four);
        }

        /// <summary>The PNG/zip CRC-32 (reflected 0xEDB88320), continuing from <paramref name="crc"/>.</summary>
        public static uint Crc32(ReadOnlySpan<byte> data, uint crc)
        {
            foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }

        static uint[] MakeCrcTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }
    }
}
