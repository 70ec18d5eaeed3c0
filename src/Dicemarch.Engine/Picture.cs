namespace Dicemarch.Engine;

/// <summary>
/// A picture the engine can draw: either pixels made in code (RGBA, 8 bits per channel, straight
/// alpha, rows top to bottom) or an encoded PNG/JPEG that the host decodes when it first draws it.
/// Hosts cache their texture per picture and upload again when <see cref="Version"/> changes.
/// </summary>
public sealed class Picture
{
    private byte[]? pixels;
    private PixelSource? reload;

    /// <summary>A blank (transparent) picture of the given size.</summary>
    public Picture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    private Picture(int width, int height, string name, PixelSource source)
    {
        Width = width;
        Height = height;
        Name = name;
        reload = source;
    }

    /// <summary>A picture whose pixels are read from <paramref name="source"/> when first needed (see <see cref="ReloadWith"/>).</summary>
    public static Picture Deferred(int width, int height, string name, PixelSource source)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        return new Picture(width, height, name, source);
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

    /// <summary>
    /// Pixels at the left and right ends that keep their proportions when the picture is stretched
    /// wider: drawn at the rectangle's height, the ends scale with it and only the middle column
    /// stretches. A long panel is then a narrow picture. 0 (the default) stretches the whole.
    /// </summary>
    public int SliceLeft { get; set; }

    /// <inheritdoc cref="SliceLeft"/>
    public int SliceRight { get; set; }

    /// <summary>True when the ends keep their proportions (see <see cref="SliceLeft"/>).</summary>
    public bool Sliced => SliceLeft > 0 || SliceRight > 0;

    /// <summary>
    /// Where, in the picture's pixels, the point <paramref name="x"/> units into a rectangle of
    /// <paramref name="width"/> x <paramref name="height"/> units falls.
    /// </summary>
    public float SourceX(float x, float width, float height)
    {
        if (!Sliced) return x * Width / width;
        float k = Height / height;                 // picture pixels per unit at this height
        float left = SliceLeft / k, right = SliceRight / k;
        float middle = Math.Max(0, width - left - right);
        if (x <= left) return x * k;
        if (x >= width - right) return Width - (width - x) * k;
        float inner = Width - SliceLeft - SliceRight;
        return SliceLeft + (middle <= 0 ? 0 : (x - left) / middle * inner);
    }

    /// <summary>Raised by edits; hosts upload the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>The encoded file this picture came from, or null for pictures made in code.</summary>
    public byte[]? Encoded { get; }

    /// <summary>
    /// The pixels, or null while an encoded picture has not been decoded by a host. Pixels let go by
    /// <see cref="ReleasePixels"/> are read again here, through the source given to <see cref="ReloadWith"/>.
    /// </summary>
    public byte[]? Pixels => pixels ??= Reloaded();

    /// <summary>
    /// Where the pixels can be had again (a file kept on disk, or drawing them anew): a host may then
    /// let them go once they are on the GPU, so a picture is not held twice.
    /// </summary>
    public void ReloadWith(PixelSource source) => reload = source;

    /// <summary>Fills <c>into</c> (width x height x 4 bytes) with the picture's pixels; false when it cannot.</summary>
    public delegate bool PixelSource(Span<byte> into);

    /// <summary>
    /// Copies the pixels into <paramref name="into"/>, reading let-go pixels from their source without
    /// keeping them (a host re-uploading a picture does so into a buffer of its own).
    /// </summary>
    public void CopyPixelsTo(Span<byte> into)
    {
        var target = into[..(Width * Height * 4)];
        if (pixels is not null) pixels.CopyTo(target);
        else if (reload is null || !reload(target)) target.Clear();
    }

    /// <summary>True when <see cref="ReleasePixels"/> lets the pixels go.</summary>
    public bool Reloadable => reload is not null;

    /// <summary>True while the pixels are in memory (or there are none to read again).</summary>
    public bool PixelsHeld => pixels is not null || reload is null;

    /// <summary>Lets the pixels go when they can be read again (see <see cref="ReloadWith"/>); the version stays.</summary>
    public void ReleasePixels()
    {
        if (reload is not null) pixels = null;
    }

    // A source that cannot give the pixels back any more leaves the picture transparent, not missing.
    private byte[]? Reloaded()
    {
        if (reload is null) return null;
        var read = new byte[Width * Height * 4];
        if (!reload(read)) Array.Clear(read);
        return read;
    }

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
        reload = null;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Call after changing <see cref="Pixels"/> in place; the pixels then no longer match their source and are kept.</summary>
    public void MarkChanged()
    {
        reload = null;
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        if (Pixels is not { } px) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }
}
