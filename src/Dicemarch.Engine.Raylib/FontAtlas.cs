using System.Numerics;
using Raylib_cs;
using RayImage = Raylib_cs.Image;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// One font file rasterised at one size into a texture of coverage (<see cref="CoverageTexture"/>),
/// mipmapped on the CPU and filtered trilinearly so it stays smooth when drawn smaller or turned.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    private readonly Dictionary<int, AtlasGlyph> glyphs;
    private Texture2D texture;
    private Func<Rasterised>? pending;
    // Where a deferred atlas's pixels are read again after its texture was let go; null keeps it.
    private Func<Rasterised>? again;
    private bool used;
    private int idleFrames;

    private FontAtlas(int baseSize, Dictionary<int, AtlasGlyph> glyphs)
    {
        BaseSize = baseSize;
        this.glyphs = glyphs;
    }

    /// <summary>The atlas's texture; a deferred atlas (<see cref="Deferred"/>) is uploaded when first asked for it.</summary>
    public Texture2D Texture
    {
        get
        {
            used = true;
            if (pending is { } source)
            {
                pending = null;
                var r = source();
                if (r.Error is null) texture = MakeTexture(r);
            }
            return texture;
        }
    }

    /// <summary>True once the texture exists.</summary>
    public bool Uploaded => pending is null;

    /// <summary>Counts the atlas as used this frame without drawing from it.</summary>
    public void Touch() => used = true;

    /// <summary>
    /// Ends a frame: the texture of an atlas that can read its pixels again (see <see cref="Deferred"/>)
    /// is let go after <paramref name="idleLimit"/> frames unused, and made again when next drawn.
    /// </summary>
    public void EndFrame(int idleLimit)
    {
        if (used || pending is not null || again is null)
        {
            used = false;
            idleFrames = 0;
            return;
        }
        if (++idleFrames < idleLimit) return;
        if (texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(texture);
        texture = default;
        pending = again;
        idleFrames = 0;
    }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int BaseSize { get; }

    public int GlyphCount => glyphs.Count;

    public bool TryGetGlyph(int codepoint, out AtlasGlyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Rasterises the TTF bytes; null (with a reason) when the file is not a usable font.</summary>
    public static FontAtlas? Load(byte[] ttf, int baseSize, int[] codepoints, out string? error) =>
        Upload(Rasterise(ttf, baseSize, codepoints), out error);

    /// <summary>
    /// The CPU half of loading: glyphs rasterised and packed into an image. It needs no GL context, so
    /// it runs on another thread while the window opens; <see cref="Upload"/> finishes it.
    /// </summary>
    public static Rasterised Rasterise(byte[] ttf, int baseSize, int[] codepoints)
    {
        const int padding = 4;
        GlyphInfo* infos;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            infos = Raylib_cs.Raylib.LoadFontData(data, ttf.Length, baseSize, cps, codepoints.Length, FontType.Default);
        if (infos == null) return Rasterised.Failed(baseSize, "the font file could not be read");
        Rectangle* recs = null;
        var image = Raylib_cs.Raylib.GenImageFontAtlas(infos, &recs, codepoints.Length, baseSize, padding, 1);
        try
        {
            if (image.Data == null || recs == null || image.Format != PixelFormat.UncompressedGrayAlpha)
                return Rasterised.Failed(baseSize, "the font's glyphs did not fit an atlas");
            var glyphs = new List<(int, AtlasGlyph)>(codepoints.Length);
            int usedHeight = 1;
            for (int i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var rec = recs[i];
                // stb gives a zero-size glyph for codepoints the font lacks (other than space).
                if (info.Value != ' ' && (rec.Width <= 0 || rec.Height <= 0)) continue;
                float advance = info.AdvanceX > 0 ? info.AdvanceX : rec.Width;
                usedHeight = Math.Max(usedHeight, (int)MathF.Ceiling(rec.Y + rec.Height) + padding);
                glyphs.Add((info.Value, new AtlasGlyph(
                    new Vector2(rec.X - padding, rec.Y - padding),
                    new Vector2(rec.Width + 2 * padding, rec.Height + 2 * padding),
                    new Vector2(info.OffsetX - padding, info.OffsetY - padding),
                    advance)));
            }
            // Raylib sizes the atlas in powers of two with room to spare; the rows below the last glyph
            // are left out (a multiple of 8 keeps three mip levels exact).
            int height = Math.Min(image.Height, (usedHeight + 7) / 8 * 8);
            byte[] chain = MipChain.Build(Coverage(image, height), image.Width, height, 1, out int levels);
            return new Rasterised(baseSize, image.Width, height, levels, chain, [.. glyphs], null);
        }
        finally
        {
            if (image.Data != null) Raylib_cs.Raylib.UnloadImage(image);
            if (recs != null) Raylib_cs.Raylib.MemFree(recs);
            Raylib_cs.Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    /// <summary>Makes the texture of a rasterised atlas (on the GL thread).</summary>
    public static FontAtlas? Upload(Rasterised r, out string? error)
    {
        var atlas = Deferred(r, () => r, out error);
        _ = atlas?.Texture;
        return atlas;
    }

    /// <summary>
    /// An atlas whose glyphs can be measured now and whose texture is made when first drawn, from the
    /// pixels <paramref name="pixels"/> gives then (text that is never drawn large needs no large atlas).
    /// With <paramref name="pixelsAgain"/>, the texture is also let go when unused for a while (<see cref="EndFrame"/>).
    /// </summary>
    public static FontAtlas? Deferred(Rasterised r, Func<Rasterised> pixels, out string? error, Func<Rasterised>? pixelsAgain = null)
    {
        if (r.Error is not null)
        {
            error = r.Error;
            return null;
        }
        var table = new Dictionary<int, AtlasGlyph>(r.Glyphs.Length);
        foreach (var (codepoint, glyph) in r.Glyphs) table[codepoint] = glyph;
        error = null;
        return new FontAtlas(r.BaseSize, table) { pending = pixels, again = pixelsAgain };
    }

    private static Texture2D MakeTexture(Rasterised r) => CoverageTexture.Load(r.Pixels, r.Width, r.Height, r.Levels);

    /// <summary>
    /// A rasterised atlas waiting for its upload: one byte of coverage a pixel, with its mipmaps
    /// (<see cref="MipChain"/>), and where each glyph sits; or why there is none.
    /// </summary>
    public sealed record Rasterised(int BaseSize, int Width, int Height, int Levels, byte[] Pixels, (int Codepoint, AtlasGlyph Glyph)[] Glyphs, string? Error)
    {
        public static Rasterised Failed(int baseSize, string error) => new(baseSize, 0, 0, 0, [], [], error);
    }

    // Raylib's atlas is white with the coverage in alpha: that byte is all the texture needs.
    private static byte[] Coverage(RayImage greyAlpha, int rows)
    {
        var source = new ReadOnlySpan<byte>(greyAlpha.Data, greyAlpha.Width * rows * 2);
        var coverage = new byte[greyAlpha.Width * rows];
        for (int i = 0; i < coverage.Length; i++) coverage[i] = source[2 * i + 1];
        return coverage;
    }

    public void Dispose()
    {
        pending = again = null;
        if (texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(texture);
    }
}

/// <summary>Where a glyph sits in its atlas (padding included) and how it is placed on a line, in atlas pixels.</summary>
public readonly record struct AtlasGlyph(Vector2 Source, Vector2 Size, Vector2 Offset, float Advance);
