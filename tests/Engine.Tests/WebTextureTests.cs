/*
 * Checks that Texture.LoadImage decodes a PNG and gives a placeholder for other data, where
 * Textures.TryDecode returns false with a reason, and that Textures.Create stores RGBA whatever
 * format is asked for.
 */
namespace Blastline.Engine.Tests;

public class WebTextureTests
{
    /// <summary>
    /// The last pixel has four different channel values, so a swapped channel order shows.
    /// </summary>
    static byte[] Png2x2() => TestPng.Encode(2, 2, new byte[]
    {
        255, 0, 0, 255,   0, 255, 0, 255,
        0, 0, 255, 255,   9, 8, 7, 6,
    });

    [Fact]
    public void LoadImage_decodes_a_png_into_a_new_texture()
    {
        var t = Texture.LoadImage(Png2x2());
        Assert.False(t.IsPlaceholder);
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel(0, 0));
        Assert.Equal(new Color32(9, 8, 7, 6), t.GetPixel(1, 1));
    }

    /// <summary>
    /// "cut short" keeps the 8-byte signature and the 25-byte header chunk, then breaks off 7 bytes
    /// into the next chunk.
    /// </summary>
    public static TheoryData<string, byte[]> NotImages => new()
    {
        { "empty", Array.Empty<byte>() },
        { "text", "just words"u8.ToArray() },
        { "cut short", Png2x2()[..40] },
        { "png signature only", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A } },
    };

    [Theory]
    [MemberData(nameof(NotImages))]
    public void Bytes_that_are_no_image_give_the_placeholder_never_an_exception(string what, byte[] data)
    {
        var t = Texture.LoadImage(data);
        Assert.True(t.IsPlaceholder, what);
        Assert.False(Textures.TryDecode(data, out var none, out string error));
        Assert.Null(none);
        Assert.NotEmpty(error);
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    [InlineData(TextureFormat.DXT5)]
    [InlineData(TextureFormat.ETC2_RGBA8)]
    public void A_texture_asked_for_in_any_format_is_kept_as_rgba(TextureFormat format)
    {
        var t = Textures.Create(4, 2, format);
        Assert.Equal((4, 2), (t.Width, t.Height));
        // Four bytes per pixel: 32 here, even for the block-compressed formats.
        Assert.Equal(4 * 2 * 4, t.Pixels.Length);
    }
}
