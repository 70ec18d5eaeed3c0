/*
 * Encodes raw pixels as a PNG held in memory. Encode writes the signature, then the header, pixel
 * and end chunks in the order the format demands, each through WriteChunk, which adds the length
 * and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Dicemarch.Server.Social;

/// <summary>The smallest PNG writer that serves: 8-bit RGBA rows, unfiltered, one zlib stream.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("the pixels do not match the size", nameof(rgba));
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // Bit depth 8 and colour type 6 mean RGBA. The last three bytes stay zero: standard
        // compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(file, "IHDR"u8, header);

        using var packed = new MemoryStream();
        // Disposing the compressor writes the end of the stream, so this block must close before
        // the length is read; leaveOpen keeps the buffer usable afterwards.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its filter type, 0 for none, so a row 2 pixels wide takes 9
                // bytes.
                zlib.WriteByte(0);
                zlib.Write(rgba.Slice(y * stride, stride));
            }
        }
        // The buffer may be longer than what was written, so it is cut to the length.
        WriteChunk(file, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        file.Write(type);
        file.Write(data);
        // The checksum covers type and data but not the length. The type's running value seeds the
        // data's, and the inversion comes once, at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works out eight single-bit steps for each byte value in advance, so Crc needs one
            // lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
