using Blastline.Engine;

namespace Blastline;

/// <summary>
/// How much the catalogue clients take from a server: a catalogue and each picture are capped
/// in bytes, a picture also in decoded pixels, and redirects are few. Anything over a cap is
/// refused and logged; the game plays on without it.
/// </summary>
public sealed record DownloadLimits
{
    /// <summary>A catalogue's body: 4 MiB, some 15,000 games.</summary>
    public long CatalogueMaxBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>One picture's file: 8 MiB.</summary>
    public long PictureMaxBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>One picture decoded: 4096 x 4096 pixels (64 MiB of RGBA).</summary>
    public long PictureMaxPixels { get; set; } = 4096L * 4096;

    public int MaxRedirects { get; set; } = 5;

    public WebLimits Catalogue => new() { MaxBytes = CatalogueMaxBytes, MaxPixels = PictureMaxPixels, MaxRedirects = MaxRedirects };

    public WebLimits Picture => new() { MaxBytes = PictureMaxBytes, MaxPixels = PictureMaxPixels, MaxRedirects = MaxRedirects };
}
