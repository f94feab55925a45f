namespace Blastline.Engine;

/// <summary>
/// How much one web request may bring in. A server that is hostile or broken must not be able
/// to fill memory: a body over <see cref="MaxBytes"/> is refused from its Content-Length or cut
/// off where it passes the limit, and an image is measured from its header before decoding.
/// </summary>
public sealed record WebLimits
{
    /// <summary>Most bytes of body kept; a longer one fails the request.</summary>
    public long MaxBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Most pixels (width times height) an image may decode to.</summary>
    public long MaxPixels { get; init; } = 4096L * 4096;

    /// <summary>Most redirects followed, each to http or https only.</summary>
    public int MaxRedirects { get; init; } = 5;

    /// <summary>For text answers such as a catalogue: 4 MiB.</summary>
    public static WebLimits Text { get; } = new();

    /// <summary>For pictures: 8 MiB of file, 4096 x 4096 pixels decoded.</summary>
    public static WebLimits Image { get; } = new() { MaxBytes = 8 * 1024 * 1024 };
}
