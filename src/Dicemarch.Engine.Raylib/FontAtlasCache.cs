using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Rasterised font atlases of an earlier start, kept in the data folder: a start reads them instead
/// of rasterising the glyphs again. A file is named after a hash of the font's bytes, the size, the
/// codepoints and the engine's build, after the build; one that is missing or damaged is rasterised again.
/// </summary>
public sealed class FontAtlasCache(string folder)
{
    private const uint Magic = 0x3154414D; // "MAT1": one byte a pixel
    private const int HeaderBytes = 24;     // magic, size, width, height, mipmap levels, glyph count
    private const int GlyphBytes = 4 + 7 * 4;

    // Each build rasterises afresh, so a file's name starts with its build and the others can go.
    private static readonly string BuildPrefix = typeof(FontAtlas).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12] + "-";

    public string Folder { get; } = folder;

    /// <summary>Deletes the atlases of other builds of the game: a new version would never read them, and they would pile up.</summary>
    public void RemoveOtherBuilds()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (string file in Directory.EnumerateFiles(Folder))
                if (!Path.GetFileName(file).StartsWith(BuildPrefix, StringComparison.Ordinal)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* tried again at the next start */ }
    }

    /// <summary>The atlas kept for these inputs, or rasterised now and kept for the next start.</summary>
    public FontAtlas.Rasterised Rasterise(byte[] ttf, int baseSize, int[] codepoints)
    {
        string path = PathOf(ttf, baseSize, codepoints);
        if (Read(path, baseSize) is { } kept) return kept;
        var made = FontAtlas.Rasterise(ttf, baseSize, codepoints);
        if (made.Error is null) Write(path, made);
        return made;
    }

    /// <summary>The atlas kept for these inputs, or null when there is none that can be read.</summary>
    public FontAtlas.Rasterised? Read(byte[] ttf, int baseSize, int[] codepoints) => Read(PathOf(ttf, baseSize, codepoints), baseSize);

    private string PathOf(byte[] ttf, int baseSize, int[] codepoints)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(ttf);
        hash.AppendData(BitConverter.GetBytes(baseSize));
        hash.AppendData(MemoryMarshal.AsBytes(codepoints.AsSpan()));
        hash.AppendData(typeof(FontAtlas).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        return Path.Combine(Folder, BuildPrefix + Convert.ToHexString(hash.GetHashAndReset())[..24].ToLowerInvariant() + ".atlas");
    }

    private static FontAtlas.Rasterised? Read(string path, int baseSize)
    {
        try
        {
            byte[] data = File.ReadAllBytes(path);
            if (data.Length < HeaderBytes) return null;
            var span = data.AsSpan();
            int width = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
            int height = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
            int levels = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
            int count = BinaryPrimitives.ReadInt32LittleEndian(span[20..]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != baseSize
                || width is <= 0 or > 16384 || height is <= 0 or > 16384 || count is < 0 or > 1 << 16 || levels is < 1 or > 15
                || data.Length != HeaderBytes + (long)count * GlyphBytes + ChainBytes(width, height, levels)) return null;
            var glyphs = new (int, AtlasGlyph)[count];
            int at = HeaderBytes;
            for (int i = 0; i < count; i++, at += GlyphBytes)
            {
                var f = MemoryMarshal.Cast<byte, float>(span.Slice(at + 4, 7 * 4));
                if (!BitConverter.IsLittleEndian) return null;
                glyphs[i] = (BinaryPrimitives.ReadInt32LittleEndian(span[at..]),
                    new AtlasGlyph(new Vector2(f[0], f[1]), new Vector2(f[2], f[3]), new Vector2(f[4], f[5]), f[6]));
            }
            return new FontAtlas.Rasterised(baseSize, width, height, levels, span[at..].ToArray(), glyphs, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static long ChainBytes(int width, int height, int levels)
    {
        long total = 0;
        for (int i = 0; i < levels; i++, width = Math.Max(1, width / 2), height = Math.Max(1, height / 2)) total += (long)width * height;
        return total;
    }

    // Written whole, then renamed: a reader sees the old file, the new one or none.
    private void Write(string path, FontAtlas.Rasterised atlas)
    {
        var data = new byte[HeaderBytes + atlas.Glyphs.Length * GlyphBytes + atlas.Pixels.Length];
        var span = data.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], atlas.BaseSize);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], atlas.Width);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], atlas.Height);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], atlas.Levels);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], atlas.Glyphs.Length);
        int at = HeaderBytes;
        foreach (var (codepoint, g) in atlas.Glyphs)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], codepoint);
            float[] values = [g.Source.X, g.Source.Y, g.Size.X, g.Size.Y, g.Offset.X, g.Offset.Y, g.Advance];
            for (int k = 0; k < values.Length; k++) BinaryPrimitives.WriteSingleLittleEndian(span[(at + 4 + 4 * k)..], values[k]);
            at += GlyphBytes;
        }
        atlas.Pixels.CopyTo(span[at..]);
        string temp = path + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { /* left for the next start */ }
        }
    }
}
