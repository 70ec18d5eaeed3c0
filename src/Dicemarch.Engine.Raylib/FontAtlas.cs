using System.Numerics;
using Raylib_cs;
using RayImage = Raylib_cs.Image;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// One font file rasterised at one size into a texture: premultiplied, mipmapped and filtered
/// trilinearly so it stays smooth when drawn smaller or turned.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    private readonly Dictionary<int, AtlasGlyph> glyphs;

    private FontAtlas(Texture2D texture, int baseSize, Dictionary<int, AtlasGlyph> glyphs)
    {
        Texture = texture;
        BaseSize = baseSize;
        this.glyphs = glyphs;
    }

    public Texture2D Texture { get; }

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
        if (infos == null) return new Rasterised(default, null, null, codepoints.Length, baseSize, padding);
        Rectangle* recs = null;
        var atlasImage = Raylib_cs.Raylib.GenImageFontAtlas(infos, &recs, codepoints.Length, baseSize, padding, 1);
        if (atlasImage.Data != null) Premultiply(atlasImage);
        return new Rasterised(atlasImage, recs, infos, codepoints.Length, baseSize, padding);
    }

    /// <summary>Makes the texture of a rasterised atlas (on the GL thread) and frees the CPU side.</summary>
    public static FontAtlas? Upload(Rasterised r, out string? error)
    {
        if (r.Infos == null)
        {
            error = "the font file could not be read";
            return null;
        }
        try
        {
            if (r.Image.Data == null || r.Recs == null)
            {
                error = "the font's glyphs did not fit an atlas";
                return null;
            }
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(r.Image);
            Raylib_cs.Raylib.GenTextureMipmaps(&texture);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);

            var table = new Dictionary<int, AtlasGlyph>(r.Count);
            for (int i = 0; i < r.Count; i++)
            {
                var info = r.Infos[i];
                var rec = r.Recs[i];
                // stb gives a zero-size glyph for codepoints the font lacks (other than space).
                if (info.Value != ' ' && (rec.Width <= 0 || rec.Height <= 0)) continue;
                float advance = info.AdvanceX > 0 ? info.AdvanceX : rec.Width;
                table[info.Value] = new AtlasGlyph(
                    new Vector2(rec.X - r.Padding, rec.Y - r.Padding),
                    new Vector2(rec.Width + 2 * r.Padding, rec.Height + 2 * r.Padding),
                    new Vector2(info.OffsetX - r.Padding, info.OffsetY - r.Padding),
                    advance);
            }
            error = null;
            return new FontAtlas(texture, r.BaseSize, table);
        }
        finally
        {
            r.Free();
        }
    }

    /// <summary>A rasterised atlas waiting for its upload; native memory, freed by <see cref="Upload"/>.</summary>
    public sealed class Rasterised(RayImage image, Rectangle* recs, GlyphInfo* infos, int count, int baseSize, int padding)
    {
        public RayImage Image { get; } = image;
        public Rectangle* Recs { get; } = recs;
        public GlyphInfo* Infos { get; } = infos;
        public int Count { get; } = count;
        public int BaseSize { get; } = baseSize;
        public int Padding { get; } = padding;

        internal void Free()
        {
            if (Image.Data != null) Raylib_cs.Raylib.UnloadImage(Image);
            if (Recs != null) Raylib_cs.Raylib.MemFree(Recs);
            if (Infos != null) Raylib_cs.Raylib.UnloadFontData(Infos, Count);
        }
    }

    // The atlas is white with coverage in alpha; drawn with premultiplied blending it needs its
    // grey channel equal to the coverage.
    private static void Premultiply(RayImage image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha) return;
        byte* p = (byte*)image.Data;
        int count = image.Width * image.Height;
        for (int i = 0; i < count; i++) p[2 * i] = p[2 * i + 1];
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Texture);
}

/// <summary>Where a glyph sits in its atlas (padding included) and how it is placed on a line, in atlas pixels.</summary>
public readonly record struct AtlasGlyph(Vector2 Source, Vector2 Size, Vector2 Offset, float Advance);
