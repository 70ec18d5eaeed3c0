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
    public static FontAtlas? Load(byte[] ttf, int baseSize, int[] codepoints, out string? error)
    {
        const int padding = 4;
        GlyphInfo* infos;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            infos = Raylib_cs.Raylib.LoadFontData(data, ttf.Length, baseSize, cps, codepoints.Length, FontType.Default);
        if (infos == null)
        {
            error = "the font file could not be read";
            return null;
        }
        Rectangle* recs = null;
        var atlasImage = Raylib_cs.Raylib.GenImageFontAtlas(infos, &recs, codepoints.Length, baseSize, padding, 1);
        try
        {
            if (atlasImage.Data == null || recs == null)
            {
                error = "the font's glyphs did not fit an atlas";
                return null;
            }
            Premultiply(atlasImage);
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(atlasImage);
            Raylib_cs.Raylib.GenTextureMipmaps(&texture);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);

            var table = new Dictionary<int, AtlasGlyph>(codepoints.Length);
            for (int i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var rec = recs[i];
                // stb gives a zero-size glyph for codepoints the font lacks (other than space).
                if (info.Value != ' ' && (rec.Width <= 0 || rec.Height <= 0)) continue;
                float advance = info.AdvanceX > 0 ? info.AdvanceX : rec.Width;
                table[info.Value] = new AtlasGlyph(
                    new Vector2(rec.X - padding, rec.Y - padding),
                    new Vector2(rec.Width + 2 * padding, rec.Height + 2 * padding),
                    new Vector2(info.OffsetX - padding, info.OffsetY - padding),
                    advance);
            }
            error = null;
            return new FontAtlas(texture, baseSize, table);
        }
        finally
        {
            if (atlasImage.Data != null) Raylib_cs.Raylib.UnloadImage(atlasImage);
            if (recs != null) Raylib_cs.Raylib.MemFree(recs);
            Raylib_cs.Raylib.UnloadFontData(infos, codepoints.Length);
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
