namespace Blastline.Engine;

/// <summary>
/// Pixel formats a caller may ask for. The engine keeps every texture as RGBA32 in memory and
/// leaves any packing to the graphics card, so the format is a request, not a layout.
/// </summary>
public enum TextureFormat
{
    RGBA32,
    RGB24,
    ARGB32,
    Alpha8,
    DXT1,
    DXT5,
    ETC_RGB4,
    ETC2_RGBA8,
}
