using System.Buffers.Binary;

namespace Blastline.Engine;

/// <summary>
/// Width and height from an encoded image's header, read before anything is decoded, so a
/// file of a few bytes that claims a giant picture is caught by its claim. PNG, JPEG, GIF and
/// BMP are read here; other formats fall back to the decoder's own header probe.
/// </summary>
public static class ImageHeader
{
    public static bool TryRead(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G')
            return Dimensions(BinaryPrimitives.ReadUInt32BigEndian(data[16..]), BinaryPrimitives.ReadUInt32BigEndian(data[20..]), out width, out height);
        if (data.Length >= 10 && data[0] == 'G' && data[1] == 'I' && data[2] == 'F')
            return Dimensions(BinaryPrimitives.ReadUInt16LittleEndian(data[6..]), BinaryPrimitives.ReadUInt16LittleEndian(data[8..]), out width, out height);
        if (data.Length >= 26 && data[0] == 'B' && data[1] == 'M')
        {
            // Height is negative for rows stored from the top.
            long h = Math.Abs((long)BinaryPrimitives.ReadInt32LittleEndian(data[22..]));
            long w = BinaryPrimitives.ReadInt32LittleEndian(data[18..]);
            return w > 0 && Dimensions((ulong)w, (ulong)h, out width, out height);
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8) return TryReadJpeg(data, out width, out height);
        return false;
    }

    static bool TryReadJpeg(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        int at = 2;
        while (at + 4 <= data.Length)
        {
            if (data[at] != 0xFF) return false;
            byte marker = data[at + 1];
            if (marker == 0xFF)
            {
                at++; // fill byte
                continue;
            }
            at += 2;
            if (marker is 0x01 or >= 0xD0 and <= 0xD7) continue; // markers without a segment
            if (marker is 0xD9 or 0xDA) return false; // image data or the end, and no frame header before it
            if (at + 2 > data.Length) return false;
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
            bool frame = marker >= 0xC0 && marker <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (at + 7 > data.Length) return false;
                return Dimensions(BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]), BinaryPrimitives.ReadUInt16BigEndian(data[(at + 3)..]), out width, out height);
            }
            if (length < 2) return false;
            at += length;
        }
        return false;
    }

    static bool Dimensions(ulong w, ulong h, out int width, out int height)
    {
        width = (int)Math.Min(w, int.MaxValue);
        height = (int)Math.Min(h, int.MaxValue);
        return width > 0 && height > 0;
    }
}
