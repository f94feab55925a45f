using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Blastline.Engine.Raylib;

/// <summary>
/// The UI's fonts: the TTFs shipped beside the executable, else one found through fontconfig
/// or at the usual Linux paths, loaded at a ladder of pixel sizes (each on first use; a size is
/// drawn from the nearest loaded one at or above it, scaled down), with raylib's own font where
/// no file is found. Also measures text for the engine's layout. Loading needs the window's GL
/// context.
/// </summary>
public sealed class UiFonts : ITextMeasurer, IDisposable
{
    static readonly int[] Sizes = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128 };
    const int MeasureSizeIndex = 7; // 48 px: layout does not change with the window size

    static readonly int[] Codepoints = BuildCodepoints();
    // Codepoint to glyph index in our fonts (they are all loaded with the same list).
    static readonly short[] GlyphOf = BuildGlyphMap();

    readonly byte[]?[] data = new byte[]?[2];
    readonly string[] fileType = { ".ttf", ".ttf" };
    readonly Font[,] fonts = new Font[2, Sizes.Length];
    readonly bool[,] loaded = new bool[2, Sizes.Length];
    // Atlases being drawn on workers for sizes asked for ahead (see Prefetch).
    readonly Task<Raster?>?[,] rastering = new Task<Raster?>?[2, Sizes.Length];
    readonly string shippedFolder;
    bool searched, reported;

    /// <summary>The padding raylib's own TTF loading leaves round each glyph in the atlas.</summary>
    const int GlyphPadding = 4;

    /// <summary>The folder beside the executable that the release carries its fonts in.</summary>
    public const string ShippedFolderName = "fonts";

    /// <summary>Looks in the fonts folder beside the executable first.</summary>
    public UiFonts()
        : this(Path.Combine(AppContext.BaseDirectory, ShippedFolderName))
    {
    }

    /// <summary>Looks in this folder first for DejaVuSans.ttf and DejaVuSans-Bold.ttf.</summary>
    public UiFonts(string shippedFolder)
    {
        this.shippedFolder = shippedFolder;
    }

    /// <summary>The font files in use (null: raylib's font).</summary>
    public string? RegularPath { get; private set; }

    public string? BoldPath { get; private set; }

    /// <summary>No TTF was found; raylib's built-in font stands in.</summary>
    public bool UsingDefaultFont => data[0] == null;

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x20AC, 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x203A,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x2665,
        });
        return list.ToArray();
    }

    static short[] BuildGlyphMap()
    {
        var map = new short[0x2800];
        Array.Fill(map, (short)-1);
        for (int i = 0; i < Codepoints.Length; i++) map[Codepoints[i]] = (short)i;
        return map;
    }

    /// <summary>Finds and reads the font files (no GL needed) and says which it found, once. Safe to call again.</summary>
    public void Find()
    {
        Search();
        if (reported) return;
        reported = true;
        if (data[0] == null) Log.Info("ui: no TTF font found, using raylib's own");
        else Log.Info("ui: font " + RegularPath + (BoldPath != RegularPath ? ", bold " + BoldPath : ""));
    }

    /// <summary>Finds and reads the font files without a word in the log (that waits for <see cref="Find"/>).</summary>
    void Search()
    {
        if (searched) return;
        searched = true;
        // Off Linux there is no fontconfig and no DejaVu path: the game's own copy comes first
        // so every system draws the same letters.
        (RegularPath, data[0]) = Read(Path.Combine(shippedFolder, "DejaVuSans.ttf"), new[] { "DejaVu Sans", "Sans" }, new[]
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
        });
        (BoldPath, data[1]) = Read(Path.Combine(shippedFolder, "DejaVuSans-Bold.ttf"), new[] { "DejaVu Sans:bold", "Sans:bold" }, new[]
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        });
        if (data[1] == null)
        {
            BoldPath = RegularPath;
            data[1] = data[0];
        }
        if (RegularPath != null) fileType[0] = Path.GetExtension(RegularPath).ToLowerInvariant();
        if (BoldPath != null) fileType[1] = Path.GetExtension(BoldPath).ToLowerInvariant();
    }

    static (string?, byte[]?) Read(string shipped, string[] patterns, string[] fallbacks)
    {
        var own = TryRead(shipped);
        if (own != null) return (shipped, own);
        if (File.Exists(shipped)) Log.Info("ui: " + shipped + " is not a font file, looking for one elsewhere");
        foreach (var pattern in patterns)
        {
            var path = FontConfigMatch(pattern);
            var bytes = TryRead(path);
            if (bytes != null) return (path, bytes);
        }
        foreach (var path in fallbacks)
        {
            var bytes = TryRead(path);
            if (bytes != null) return (path, bytes);
        }
        return (null, null);
    }

    static byte[]? TryRead(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext != ".ttf" && ext != ".otf") return null; // stb_truetype reads these only
        try
        {
            if (!File.Exists(path)) return null;
            var info = new FileInfo(path);
            if (info.Length > MaxFontBytes) return null;
            var bytes = File.ReadAllBytes(path);
            return LooksLikeFont(bytes) ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Larger than any font the UI would want; a bigger file is not read at all.</summary>
    const long MaxFontBytes = 32L << 20;

    /// <summary>
    /// The start of a TrueType or OpenType file. A cut-off or wrong file would only fail later,
    /// in the window, at every size; this way the next font in line is taken instead.
    /// </summary>
    static bool LooksLikeFont(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12) return false;
        var tag = bytes[..4];
        return tag.SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || tag.SequenceEqual("OTTO"u8) || tag.SequenceEqual("true"u8);
    }

    /// <summary>The file fontconfig picks for a pattern, or null when fc-match is missing.</summary>
    public static string? FontConfigMatch(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process == null) return null;
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            output = output.Trim();
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The font to draw a size in pixels with; baseSize is what it was rasterised at.</summary>
    public Font For(bool bold, float pixelSize)
    {
        if (UsingDefaultFont) return RL.GetFontDefault();
        return Load(bold ? 1 : 0, SizeIndex(pixelSize));
    }

    static int SizeIndex(float pixelSize)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize - 0.5f) return i;
        return Sizes.Length - 1;
    }

    /// <summary>
    /// Starts drawing the atlas of the font a size would be drawn with on a worker (no GL
    /// needed), so that the first frame to want it only hands it to the card; the measuring
    /// size comes along. Asking again, or for a size already loaded, does nothing. Called on
    /// the thread that draws, or before the drawing thread has the fonts.
    /// </summary>
    public void Prefetch(bool bold, float pixelSize)
    {
        Search();
        if (UsingDefaultFont) return;
        Rasterise(bold ? 1 : 0, MeasureSizeIndex);
        Rasterise(bold ? 1 : 0, SizeIndex(pixelSize));
    }

    void Rasterise(int weight, int index)
    {
        if (loaded[weight, index] || rastering[weight, index] != null) return;
        var bytes = data[weight]!;
        int size = Sizes[index];
        rastering[weight, index] = Task.Run(() => Raster.Make(bytes, size));
    }

    unsafe Font Load(int weight, int index)
    {
        if (loaded[weight, index]) return fonts[weight, index];
        loaded[weight, index] = true;
        var raster = rastering[weight, index]?.GetAwaiter().GetResult();
        rastering[weight, index] = null;
        // What raylib's LoadFontFromMemory makes, in two halves: the atlas drawn ahead, its upload here.
        var font = raster != null ? raster.Upload() : RL.LoadFontFromMemory(fileType[weight], data[weight]!, Sizes[index], Codepoints, Codepoints.Length);
        if (!RL.IsFontValid(font) || font.GlyphCount != Codepoints.Length)
        {
            Log.Error("ui: font at " + Sizes[index] + " px did not load; using raylib's own");
            if (RL.IsFontValid(font)) RL.UnloadFont(font);
            font = RL.GetFontDefault();
        }
        else RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[weight, index] = font;
        return font;
    }

    /// <summary>
    /// A font's glyphs and atlas in memory, made off the window's thread by raylib's own steps
    /// (glyph bitmaps, the packed atlas, each glyph's picture cut from it), waiting for the card.
    /// </summary>
    sealed unsafe class Raster
    {
        GlyphInfo* glyphs;
        Rectangle* recs;
        Image atlas;
        int size;

        public static Raster? Make(byte[] bytes, int size)
        {
            GlyphInfo* glyphs;
            fixed (byte* file = bytes)
            fixed (int* codepoints = Codepoints)
                glyphs = RL.LoadFontData(file, bytes.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
            // As raylib's loading leaves them: each glyph's picture is its part of the atlas.
            for (int i = 0; i < Codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            return new Raster { glyphs = glyphs, recs = recs, atlas = atlas, size = size };
        }

        /// <summary>The font with its atlas on the card; the memory goes with the font from here on.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = Codepoints.Length,
                GlyphPadding = GlyphPadding,
                Texture = RL.LoadTextureFromImage(atlas),
                Recs = recs,
                Glyphs = glyphs,
            };
            RL.UnloadImage(atlas);
            return font;
        }

        /// <summary>Gives the memory back, for one never drawn.</summary>
        public void Free()
        {
            RL.UnloadFontData(glyphs, Codepoints.Length);
            RL.MemFree(recs);
            RL.UnloadImage(atlas);
        }
    }

    /// <summary>Glyph index of a codepoint in a font loaded here (raylib's font: its own search).</summary>
    public static unsafe int GlyphIndex(Font font, int codepoint)
    {
        if (font.GlyphCount == Codepoints.Length && font.Glyphs != null && font.Glyphs[0].Value == Codepoints[0])
        {
            int i = codepoint >= 0 && codepoint < GlyphOf.Length ? GlyphOf[codepoint] : -1;
            return i >= 0 ? i : GlyphOf['?'];
        }
        return RL.GetGlyphIndex(font, codepoint);
    }

    /// <summary>Advance of a character in pixels of the font's own size.</summary>
    public static unsafe float Advance(Font font, int index)
    {
        var g = font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
    }

    /// <summary>raylib's font has no advances of its own beyond glyph widths; it gets a pixel between glyphs.</summary>
    public float Spacing(Font font, float pixelSize) => UsingDefaultFont ? pixelSize / font.BaseSize : 0f;

    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (!RL.IsWindowReady()) return EstimatingTextMeasurer.Instance.Width(text, fontSize, bold);
        Find();
        var font = UsingDefaultFont ? RL.GetFontDefault() : Load(bold ? 1 : 0, MeasureSizeIndex);
        return LineWidth(font, text, fontSize);
    }

    /// <summary>Width in pixels of a run drawn with a font at a pixel size.</summary>
    public float LineWidth(Font font, ReadOnlySpan<char> text, float pixelSize)
    {
        float k = pixelSize / font.BaseSize, spacing = Spacing(font, pixelSize), w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            w += Advance(font, GlyphIndex(font, text[i])) * k;
            if (i + 1 < text.Length) w += spacing;
        }
        return w;
    }

    public void Dispose()
    {
        var defaultFont = RL.IsWindowReady() ? RL.GetFontDefault() : default;
        for (int w = 0; w < 2; w++)
            for (int i = 0; i < Sizes.Length; i++)
            {
                var pending = rastering[w, i];
                rastering[w, i] = null;
                pending?.GetAwaiter().GetResult()?.Free();
                if (!loaded[w, i]) continue;
                loaded[w, i] = false;
                var f = fonts[w, i];
                if (f.Texture.Id != defaultFont.Texture.Id && RL.IsWindowReady()) RL.UnloadFont(f);
            }
    }
}
