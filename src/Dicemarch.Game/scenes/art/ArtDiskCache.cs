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

    /// <summary>The picture kept under <paramref name="key"/> in the running device's cache, or drawn now and kept.</summary>
    public static Picture Kept(string key, Func<Picture> draw)
    {
        var cache = ForCurrentDevice();
        if (cache?.Load(key) is { } kept) return kept;
        var drawn = draw();
        cache?.Save(key, drawn);
        return drawn;
    }

    /// <summary>A hash of the builds whose code draws the pictures.</summary>
    public static string CodeKey { get; } = Key();

    private static string Key()
    {
        var ids = typeof(ArtDiskCache).Assembly.ManifestModule.ModuleVersionId.ToString() + typeof(Picture).Assembly.ManifestModule.ModuleVersionId;
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ids)))[..16].ToLowerInvariant();
    }

    /// <summary>The picture kept under <paramref name="name"/>, or null when there is none that can be read.</summary>
    public Picture? Load(string name)
    {
        try
        {
            // Read straight into the picture's own pixels: no second copy of every picture.
            using var file = new FileStream(PathOf(name), FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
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
            var picture = new Picture(width, height, Encoding.UTF8.GetString(nameBuffer)) { SliceLeft = left, SliceRight = right };
            return file.ReadAtLeast(picture.Pixels, picture.Pixels!.Length, throwOnEndOfStream: false) == picture.Pixels.Length ? picture : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Keeps a picture for the next start; a cache that cannot be written is only skipped.</summary>
    public void Save(string name, Picture picture)
    {
        if (picture.Pixels is not { } pixels) return;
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { /* left for the next start */ }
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
