/*
 * Encodes a picture as PNG and decodes it again with a small reader kept in the test, so the
 * encoder is not checked against its own code. ReadChunks splits the file and verifies checksums,
 * Inflate unpacks the image data, and Unfilter restores the pixel bytes for comparison.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Dicemarch.Engine.Drawing;

namespace Dicemarch.Engine.Tests.Drawing;

public class PngEncoderTests
{
    [Fact]
    public void EncodedPixelsComeBackUnchanged()
    {
        // Unequal sides make a swap of width and height show up.
        var picture = new Picture(37, 23);
        var canvas = new PictureCanvas(picture);
        canvas.Fill(new CircleShape(18, 11, 9), Paint.Vertical(new Color(1, 0, 0, 0.7f), 0, new Color(0, 1, 0.5f), 23));
        byte[] png = PngEncoder.Encode(picture);

        Assert.Equal((37, 23), PictureFormat.ReadSize(png));
        var chunks = ReadChunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        // After four bytes each for width and height, IHDR holds the bit depth, 8, and then the
        // colour type, where 6 means RGB with alpha.
        Assert.Equal(8, chunks[0].Data[8]);
        Assert.Equal(6, chunks[0].Data[9]);
        Assert.Equal(picture.Pixels, Unfilter(Inflate(chunks[1].Data), 37, 23));
    }

    [Fact]
    public void MismatchedBufferIsRefused() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new byte[10], 2, 2));

    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        // Skips the eight-byte PNG signature.
        for (int i = 8; i < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(i));
            string type = System.Text.Encoding.ASCII.GetString(png, i + 4, 4);
            byte[] data = png.AsSpan(i + 8, length).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(i + 8 + length));
            // The checksum covers the chunk's type and data but not its length field.
            Assert.Equal(BitwiseCrc(png.AsSpan(i + 4, 4 + length)), crc);
            chunks.Add((type, data));
            // Twelve bytes surround the data: four each for length, type and checksum.
            i += 12 + length;
        }
        return chunks;
    }

    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            // The negated lowest bit is a mask of all ones or all zeros, so the polynomial is
            // applied only when a one is shifted out.
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }

    private static byte[] Inflate(byte[] data)
    {
        using var zlib = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
        using var output = new MemoryStream();
        zlib.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>
    /// A row is stored as one filter byte plus its pixels, 1 + 37 * 4 = 149 bytes here. Neighbours
    /// are taken from restored pixels, count as zero outside the picture, and sums wrap at 256.
    /// Other filter types throw.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height)
    {
        int stride = width * 4;
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                byte value = raw[y * (stride + 1) + 1 + i];
                byte up = y > 0 ? pixels[(y - 1) * stride + i] : (byte)0;
                byte left = i >= 4 ? pixels[y * stride + i - 4] : (byte)0;
                pixels[y * stride + i] = filter switch
                {
                    0 => value,
                    1 => (byte)(value + left),
                    2 => (byte)(value + up),
                    _ => throw new InvalidDataException($"filter {filter} not expected"),
                };
            }
        }
        return pixels;
    }
}
