using System.IO.Compression;
using Dicemarch.Protocol.Video;

namespace Dicemarch.Game.platform.video;

/// <summary>
/// Frames on the wire: RGB rows, each as its difference from the row above (smooth pictures
/// deflate far better that way), deflated with zlib. Decoding checks every size, since frames come
/// from other players.
/// </summary>
public static class VideoCodec
{
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("the pixels do not match the size", nameof(rgba));
        int stride = width * 3;
        var rgb = new byte[stride * height];
        for (int i = 0, o = 0; o < rgb.Length; i += 4, o += 3)
        {
            rgb[o] = rgba[i];
            rgb[o + 1] = rgba[i + 1];
            rgb[o + 2] = rgba[i + 2];
        }
        for (int o = rgb.Length - 1; o >= stride; o--) rgb[o] -= rgb[o - stride];
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(rgb);
        return packed.ToArray();
    }

    /// <summary>Decodes into <paramref name="rgba"/> (opaque); false when the frame is malformed or not of that size.</summary>
    public static bool TryDecode(VideoFrame frame, byte[] rgba, int width, int height)
    {
        if (frame.Width != width || frame.Height != height || rgba.Length != width * height * 4
            || frame.Data is not { Length: > 0 and <= VideoLimits.MaxFrameBytes } data)
            return false;
        int stride = width * 3;
        var rgb = new byte[stride * height];
        try
        {
            using var zlib = new ZLibStream(new MemoryStream(data, writable: false), CompressionMode.Decompress);
            int read = 0;
            while (read < rgb.Length)
            {
                int n = zlib.Read(rgb, read, rgb.Length - read);
                if (n == 0) return false;
                read += n;
            }
            // More than a frame's worth of pixels is not a frame of this size.
            if (zlib.ReadByte() != -1) return false;
        }
        catch (InvalidDataException)
        {
            return false;
        }
        for (int o = stride; o < rgb.Length; o++) rgb[o] += rgb[o - stride];
        for (int i = 0, o = 0; o < rgb.Length; i += 4, o += 3)
        {
            rgba[i] = rgb[o];
            rgba[i + 1] = rgb[o + 1];
            rgba[i + 2] = rgb[o + 2];
            rgba[i + 3] = 255;
        }
        return true;
    }
}
