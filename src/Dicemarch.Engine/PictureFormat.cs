/*
 * Tells PNG from JPEG by the leading bytes and pulls width and height out of the headers. ReadSize
 * reads a PNG's size at fixed offsets and hands a JPEG to ReadJpegSize, which walks its segments;
 * both pass the result through Sane.
 */
using System.Buffers.Binary;

namespace Dicemarch.Engine;

/// <summary>Recognises PNG and JPEG files and reads their size without decoding them.</summary>
public static class PictureFormat
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture's size, or null when the bytes are not a PNG or JPEG with a sane size.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 24 && data[..8].SequenceEqual(PngSignature) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
            return Sane(BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4)), BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4)));
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
            return ReadJpegSize(data);
        return null;
    }

    private static (int, int)? ReadJpegSize(ReadOnlySpan<byte> data)
    {
        int i = 2;
        while (i + 4 <= data.Length)
        {
            if (data[i] != 0xFF) return null;
            byte marker = data[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
            // The length counts its own two bytes but not the marker's, so a segment at 2 with
            // length 16 puts the next marker at 20.
            int length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 2, 2));
            if (length < 2) return null;
            // C4, C8 and CC lie within the range but do not start a frame, so they are skipped
            // like other segments.
            bool startOfFrame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (startOfFrame)
            {
                if (i + 9 > data.Length) return null;
                // Height is stored before width, hence offset 7 is read first.
                return Sane(BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 7, 2)), BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 5, 2)));
            }
            i += 2 + length;
        }
        return null;
    }

    private static (int, int)? Sane(int width, int height) =>
        width is > 0 and <= 8192 && height is > 0 and <= 8192 ? (width, height) : null;
}
