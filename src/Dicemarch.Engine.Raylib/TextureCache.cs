using System.Runtime.InteropServices;
using Raylib_cs;
using RayImage = Raylib_cs.Image;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// One GPU texture per picture, uploaded premultiplied (with mipmaps, unless the renderer is too slow
/// to afford them), again when the picture's version changes, and released after a while unused.
/// Encoded pictures are decoded on first use. A picture that can read its pixels again lets them go
/// once they are uploaded, so it is not held twice.
/// </summary>
public sealed unsafe class TextureCache(Logger log, bool mipmaps = true) : IDisposable
{
    /// <summary>Frames a texture may go unused before it is released.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<Picture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> idle = [];
    /// <summary>Largest let-go picture read back into the shared buffer rather than into an array of its own.</summary>
    public const int ScratchLimit = 1 << 20;

    // Uploads premultiply into this one buffer, grown to the largest picture that goes through it,
    // so a texture that comes back after being released costs no garbage.
    private byte[] scratch = [];
    private long frame;

    /// <summary>Bytes of pixels let go after their upload so far (see <see cref="Picture.ReleasePixels"/>).</summary>
    public long ReleasedBytes { get; private set; }

    /// <summary>Pictures with a texture now.</summary>
    public int Count => entries.Count;

    /// <summary>Bytes of pixels held as textures now.</summary>
    public long Bytes
    {
        get
        {
            long total = 0;
            foreach (var entry in entries.Values)
                if (entry.Loaded) total += (long)entry.Texture.Width * entry.Texture.Height * 4;
            return total;
        }
    }

    /// <summary>The texture of a picture, or null when it cannot be drawn (undecodable bytes).</summary>
    public Texture2D? Get(Picture picture)
    {
        if (!entries.TryGetValue(picture, out var entry))
        {
            entry = new Entry();
            entries[picture] = entry;
        }
        entry.LastUsed = frame;
        if (entry.Failed) return null;
        // Asking a let-go picture for its pixels would read them back: only an encoded one may lack them.
        if (picture.Encoded is not null && picture.Pixels is null && !Decode(picture))
        {
            entry.Failed = true;
            return null;
        }
        if (!entry.Loaded || entry.Version != picture.Version) Upload(picture, entry);
        return entry.Texture;
    }

    /// <summary>
    /// Marks a picture's texture as in use although it was not drawn this frame: a picture on screen
    /// whose part of the canvas did not change is kept, not released and uploaded again later.
    /// </summary>
    public void Touch(Picture picture)
    {
        if (entries.TryGetValue(picture, out var entry)) entry.LastUsed = frame;
    }

    /// <summary>Ends a frame: textures unused for <see cref="IdleFrames"/> are released.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        idle.Clear();
        foreach (var (picture, entry) in entries)
            if (frame - entry.LastUsed > IdleFrames) idle.Add(picture);
        foreach (var picture in idle)
        {
            Release(entries[picture]);
            entries.Remove(picture);
        }
    }

    private bool Decode(Picture picture)
    {
        byte[] data = picture.Encoded!;
        string type = data.Length > 1 && data[0] == 0x89 ? ".png" : ".jpg";
        RayImage image;
        fixed (byte* p = data)
        fixed (byte* ext = System.Text.Encoding.ASCII.GetBytes(type + "\0"))
            image = Raylib_cs.Raylib.LoadImageFromMemory((sbyte*)ext, p, data.Length);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            log.Warning($"picture {picture.Name} could not be decoded; it is left out");
            return false;
        }
        try
        {
            Raylib_cs.Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, rgba, 0, rgba.Length);
            picture.SetDecodedPixels(rgba, image.Width, image.Height);
            return true;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private void Upload(Picture picture, Entry entry)
    {
        int length = picture.Width * picture.Height * 4;
        byte[] upload;
        if (!picture.PixelsHeld && length <= ScratchLimit)
        {
            // A small picture coming back after its texture was released is read into the one
            // buffer: one that comes and goes while a match runs costs no garbage.
            upload = Scratch(length);
            picture.CopyPixelsTo(upload);
            Premultiply(upload, upload, length);
        }
        else
        {
            byte[] pixels = picture.Pixels!;
            // Pixels that can be read again are let go after the upload: they are premultiplied in place.
            upload = picture.Reloadable ? pixels : Scratch(length);
            Premultiply(pixels, upload, length);
        }
        fixed (byte* p = upload)
        {
            if (entry.Loaded && entry.Texture.Width == picture.Width && entry.Texture.Height == picture.Height)
            {
                Raylib_cs.Raylib.UpdateTexture(entry.Texture, p);
            }
            else
            {
                Release(entry);
                var image = new RayImage
                {
                    Data = p,
                    Width = picture.Width,
                    Height = picture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                entry.Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
                entry.Loaded = true;
                Raylib_cs.Raylib.SetTextureWrap(entry.Texture, TextureWrap.Clamp);
            }
        }
        var texture = entry.Texture;
        if (mipmaps) Raylib_cs.Raylib.GenTextureMipmaps(&texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        entry.Texture = texture;
        entry.Version = picture.Version;
        if (picture.Reloadable && picture.PixelsHeld)
        {
            picture.ReleasePixels();
            ReleasedBytes += length;
        }
    }

    private byte[] Scratch(int length)
    {
        if (scratch.Length < length) scratch = new byte[length];
        return scratch;
    }

    /// <summary>Straight alpha to premultiplied, so edges blend without dark fringes under bilinear filtering.</summary>
    public static byte[] Premultiplied(byte[] rgba)
    {
        var result = new byte[rgba.Length];
        Premultiply(rgba, result);
        return result;
    }

    private static void Premultiply(byte[] rgba, byte[] result) => Premultiply(rgba, result, rgba.Length);

    private static void Premultiply(byte[] rgba, byte[] result, int length)
    {
        for (int i = 0; i < length; i += 4)
        {
            int a = rgba[i + 3];
            result[i] = (byte)((rgba[i] * a + 127) / 255);
            result[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            result[i + 3] = (byte)a;
        }
    }

    private static void Release(Entry entry)
    {
        if (!entry.Loaded) return;
        Raylib_cs.Raylib.UnloadTexture(entry.Texture);
        entry.Loaded = false;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Release(entry);
        entries.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public bool Loaded;
        public bool Failed;
        public int Version;
        public long LastUsed;
    }
}
