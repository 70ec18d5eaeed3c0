/*
 * Turns RGBA pixels into a complete PNG file in memory, which Save writes to disk. Encode checks
 * the buffer against the size, then writes the signature and three chunks in a fixed order:
 * header, image data, end. Compress filters and packs the rows for the data chunk, and WriteChunk
 * frames each chunk with its length and checksum. The checksum table is the only shared state,
 * filled once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Dicemarch.Engine.Drawing;

/// <summary>Writes pictures as 8-bit RGBA PNG files (screenshots, art previews).</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Picture picture)
    {
        byte[] rgba = picture.Pixels ?? throw new ArgumentException("the picture has no decoded pixels", nameof(picture));
        return Encode(rgba, picture.Width, picture.Height);
    }

    /// <summary>Encodes raw RGBA rows (top to bottom, straight alpha).</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        // Compress slices rows by this size, so the length must match exactly: a 2 × 3 picture
        // needs 24 bytes.
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(file, "IHDR"u8, header);

        WriteChunk(file, "IDAT"u8, Compress(rgba, width, height));
        WriteChunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    public static void Save(Picture picture, string path) => File.WriteAllBytes(path, Encode(picture));

    private static byte[] Compress(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int stride = width * 4;
        // Each row gets one extra leading byte for its filter type, so a 2 × 3 picture takes (8 +
        // 1) × 3 = 27 bytes.
        var filtered = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            // The "up" filter: smooth art compresses far better as differences from the row above.
            int o = y * (stride + 1);
            filtered[o] = 2;
            var row = rgba.Slice(y * stride, stride);
            // PNG takes the row above the first one as zeros, so the differences are the bytes
            // themselves.
            if (y == 0) row.CopyTo(filtered.AsSpan(o + 1));
            else
            {
                var above = rgba.Slice((y - 1) * stride, stride);
                // Differences wrap at 256: 5 − 10 is stored as 251, and a decoder adding 10 gets
                // back to 5.
                for (int i = 0; i < stride; i++) filtered[o + 1 + i] = (byte)(row[i] - above[i]);
            }
        }
        using var packed = new MemoryStream();
        // Disposing the zlib stream writes its last block and trailer, so it must happen before
        // the packed bytes are read.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(filtered);
        return packed.ToArray();
    }

    private static void WriteChunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        file.Write(type);
        file.Write(data);
        // The checksum covers type and data but not the length; the raw value is carried from one
        // call to the next and inverted only once, at the end.
        uint crc = Crc(0xFFFFFFFFu, type);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the effect of shifting the byte n out bit by bit, lowest bit first, so that Crc
    /// can handle a whole byte per lookup.
    /// </summary>
    private static uint[] BuildCrcTable()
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
