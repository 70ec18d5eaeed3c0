using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Dicemarch.Engine;

namespace Dicemarch.Game.scenes.art;

/// <summary>
/// The generated pictures of an earlier start, kept in the data folder so the next start reads them
/// instead of drawing them again. The folder is named after the code that draws them (the game's and
/// the engine's builds), so changed drawing code never meets an old picture. A file that is missing,
/// short or damaged is drawn again; the cache can always be deleted.
/// </summary>
public sealed class ArtDiskCache
{
    private const uint Magic = 0x58504D44; // "DMPX"
    private const int HeaderBytes = 24; // magic, width, height, the two slices, the name's length

    private readonly string folder;

    public ArtDiskCache(string root)
    {
        Root = root;
        folder = Path.Combine(root, CodeKey);
    }

    public string Root { get; }

    /// <summary>The cache of the running device's data folder; null outside a device (tests of the art alone).</summary>
    public static ArtDiskCache? ForCurrentDevice() =>
        Device.CurrentOrNull is { } device ? new ArtDiskCache(Path.Combine(device.Options.DataDirectory, "cache", "art")) : null;

    /// <summary>
    /// The picture kept under <paramref name="key"/> in the running device's cache, or drawn now and
    /// kept; either way its pixels are read from the file only when needed, and may be let go again
    /// once the host has them.
    /// </summary>
    public static Picture Kept(string key, Func<Picture> draw) =>
        ForCurrentDevice() is { } cache ? cache.Kept(key, draw, out _) : draw();

    /// <summary>
    /// The picture kept under <paramref name="name"/>, its pixels still on disk (<paramref name="read"/>
    /// true), or drawn now and kept. Pixels read back from a file that has gone or been damaged since
    /// are drawn again.
    /// </summary>
    public Picture Kept(string name, Func<Picture> draw, out bool read)
    {
        string path = PathOf(name);
        if (ReadHeader(path) is { } h)
        {
            read = true;
            var kept = Picture.Deferred(h.Width, h.Height, h.Name, into => ReadPixels(path, h.Width, h.Height, into) || Drawn(draw, into));
            kept.SliceLeft = h.SliceLeft;
            kept.SliceRight = h.SliceRight;
            return kept;
        }
        read = false;
        var drawn = draw();
        if (Save(name, drawn))
        {
            int width = drawn.Width, height = drawn.Height;
            drawn.ReloadWith(into => ReadPixels(path, width, height, into) || Drawn(draw, into));
            drawn.ReleasePixels();
        }
        return drawn;
    }

    private static bool Drawn(Func<Picture> draw, Span<byte> into)
    {
        var picture = draw();
        if (picture.Pixels is not { } pixels || pixels.Length != into.Length) return false;
        pixels.CopyTo(into);
        return true;
    }

    /// <summary>A hash of the builds whose code draws the pictures.</summary>
    public static string CodeKey { get; } = Key();

    private static string Key()
    {
        var ids = typeof(ArtDiskCache).Assembly.ManifestModule.ModuleVersionId.ToString() + typeof(Picture).Assembly.ManifestModule.ModuleVersionId;
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ids)))[..16].ToLowerInvariant();
    }

    /// <summary>The picture kept under <paramref name="name"/>, pixels and all, or null when there is none that can be read.</summary>
    public Picture? Load(string name)
    {
        string path = PathOf(name);
        if (ReadHeader(path) is not { } h) return null;
        // Read straight into the picture's own pixels: no second copy.
        var picture = new Picture(h.Width, h.Height, h.Name) { SliceLeft = h.SliceLeft, SliceRight = h.SliceRight };
        return ReadPixels(path, h.Width, h.Height, picture.Pixels) ? picture : null;
    }

    private sealed record Header(int Width, int Height, int SliceLeft, int SliceRight, string Name);

    private static Header? ReadHeader(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            return ReadHeader(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static Header? ReadHeader(FileStream file)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        if (file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic) return null;
        int width = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        int left = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        int right = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
        int nameBytes = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
        if (width is <= 0 or > 8192 || height is <= 0 or > 8192 || left < 0 || right < 0 || left + right > width || nameBytes is < 0 or > 1024) return null;
        if (file.Length != HeaderBytes + nameBytes + (long)width * height * 4) return null;
        var nameBuffer = new byte[nameBytes];
        if (file.ReadAtLeast(nameBuffer, nameBytes, throwOnEndOfStream: false) != nameBytes) return null;
        return new Header(width, height, left, right, Encoding.UTF8.GetString(nameBuffer));
    }

    // Fills `into` with the pixels of the file at the path, when it still holds a picture of that
    // size. Nothing is allocated but the file's handle: a texture coming back costs no garbage.
    private static bool ReadPixels(string path, int width, int height, Span<byte> into)
    {
        try
        {
            using var handle = File.OpenHandle(path);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (RandomAccess.Read(handle, header, 0) != HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height) return false;
            int nameBytes = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
            long at = HeaderBytes + (long)nameBytes;
            if (nameBytes is < 0 or > 1024 || into.Length != width * height * 4 || RandomAccess.GetLength(handle) != at + into.Length) return false;
            for (int done = 0; done < into.Length;)
            {
                int n = RandomAccess.Read(handle, into[done..], at + done);
                if (n <= 0) return false;
                done += n;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Keeps a picture for the next start; false when the cache could not be written (it is only skipped).</summary>
    public bool Save(string name, Picture picture)
    {
        if (picture.Pixels is not { } pixels) return false;
        byte[] pictureName = Encoding.UTF8.GetBytes(picture.Name);
        Span<byte> header = stackalloc byte[HeaderBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], picture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], picture.Height);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], picture.SliceLeft);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], picture.SliceRight);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], pictureName.Length);
        string path = PathOf(name);
        string temp = path + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            // Written whole, then renamed: a reader sees the old file, the new one or none. A crash
            // may leave a short file; its size check sends it to be drawn again.
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                file.Write(pictureName);
                file.Write(pixels);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { /* left for the next start */ }
            return false;
        }
    }

    /// <summary>Removes the pictures of other builds' code.</summary>
    public void RemoveOtherBuilds()
    {
        try
        {
            if (!Directory.Exists(Root)) return;
            foreach (string dir in Directory.GetDirectories(Root))
                if (Path.GetFileName(dir) != CodeKey) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Names hold dots, colons and such: the file is named after a hash of the name.
    private string PathOf(string name) =>
        Path.Combine(folder, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..24].ToLowerInvariant() + ".px");
}
