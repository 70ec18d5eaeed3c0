namespace Dicemarch.Engine;

/// <summary>
/// A picture the engine can draw: either pixels made in code (RGBA, 8 bits per channel, straight
/// alpha, rows top to bottom) or an encoded PNG/JPEG that the host decodes when it first draws it.
/// Hosts cache their texture per picture and upload again when <see cref="Version"/> changes.
/// </summary>
public sealed class Picture
{
    private byte[]? pixels;

    /// <summary>A blank (transparent) picture of the given size.</summary>
    public Picture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    private Picture(byte[] encoded, int width, int height, string name)
    {
        Encoded = encoded;
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public string Name { get; }

    /// <summary>Raised by edits; hosts upload the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>The encoded file this picture came from, or null for pictures made in code.</summary>
    public byte[]? Encoded { get; }

    /// <summary>The pixels, or null while an encoded picture has not been decoded by a host.</summary>
    public byte[]? Pixels => pixels;

    /// <summary>Makes a picture from a PNG or JPEG file's bytes; null when the bytes are neither.</summary>
    public static Picture? FromEncoded(byte[] data, string name = "")
    {
        var size = PictureFormat.ReadSize(data);
        return size is { } s ? new Picture(data, s.Width, s.Height, name) : null;
    }

    /// <summary>Stores decoded pixels of an encoded picture (hosts call this).</summary>
    public void SetDecodedPixels(byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        pixels = rgba;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Call after changing <see cref="Pixels"/> in place.</summary>
    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        if (pixels is null) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }
}
