namespace Blastline.Engine;

/// <summary>Making textures from a size or from encoded image bytes.</summary>
public static class Textures
{
    /// <summary>A blank (transparent black) texture; any format asked for is kept as RGBA32.</summary>
    public static Texture Create(int width, int height, TextureFormat format = TextureFormat.RGBA32, string name = "")
    {
        _ = format;
        return new Texture(width, height, name: name);
    }

    /// <summary>
    /// Decodes PNG, JPEG, BMP, TGA, GIF (first frame) and the like into RGBA rows from the top.
    /// Safe on any thread. On failure the texture is null and the error says why. An image
    /// whose header gives more than <paramref name="maxPixels"/> pixels is refused undecoded.
    /// </summary>
    public static bool TryDecode(byte[]? data, out Texture? texture, out string error, string name = "", long maxPixels = long.MaxValue)
    {
        texture = null;
        if (data == null || data.Length == 0)
        {
            error = "no image data";
            return false;
        }
        try
        {
            // The header alone says how big the decoded pixels would be; a few bytes can claim gigabytes.
            if (!ImageHeader.TryRead(data, out int width, out int height))
            {
                var info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(data, writable: false));
                if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0)
                {
                    error = "not an image";
                    return false;
                }
                (width, height) = (info.Value.Width, info.Value.Height);
            }
            if ((long)width * height > maxPixels)
            {
                error = "refused: " + width + "x" + height + " pixels is over the limit of " + maxPixels + " pixels";
                return false;
            }
            var image = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image == null || image.Width <= 0 || image.Height <= 0 || image.Data == null || image.Data.Length != image.Width * image.Height * 4)
            {
                error = "not an image";
                return false;
            }
            texture = new Texture(image.Width, image.Height, image.Data, name);
            error = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports unknown or truncated data by throwing.
            error = "not an image: " + e.Message;
            return false;
        }
    }

    /// <summary>The decoded image, or the placeholder when the bytes are not one.</summary>
    public static Texture Decode(byte[]? data, string name = "")
        => TryDecode(data, out var t, out _, name) ? t! : Texture.Placeholder();
}
