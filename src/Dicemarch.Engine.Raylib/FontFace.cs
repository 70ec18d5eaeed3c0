using System.Numerics;
using System.Text;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// One weight of the game's font: a text atlas with every codepoint the game needs and a large
/// display atlas of the Latin letters for titles, so big text is sharp and small text smooth.
/// Advances come from the largest atlas holding the glyph, so measuring and drawing agree.
/// </summary>
public sealed class FontFace : IDisposable
{
    /// <summary>Text drawn larger than this many window pixels uses the display atlas.</summary>
    public const float DisplayThreshold = 56f;

    private readonly FontAtlas text;
    private readonly FontAtlas? display;
    private readonly AtlasGlyph fallback;

    public FontFace(FontAtlas text, FontAtlas? display)
    {
        this.text = text;
        this.display = display;
        if (!text.TryGetGlyph('?', out fallback)) fallback = new AtlasGlyph(Vector2.Zero, Vector2.Zero, Vector2.Zero, text.BaseSize * 0.5f);
    }

    /// <summary>Width of a line at <paramref name="fontSize"/> canvas units.</summary>
    public float MeasureWidth(string line, float fontSize)
    {
        float width = 0;
        foreach (Rune rune in line.EnumerateRunes()) width += Advance(rune.Value) * fontSize;
        return width;
    }

    /// <summary>Advance of a codepoint for a font size of 1.</summary>
    public float Advance(int codepoint)
    {
        if (display is not null && display.TryGetGlyph(codepoint, out var big)) return big.Advance / display.BaseSize;
        return (text.TryGetGlyph(codepoint, out var g) ? g : fallback).Advance / text.BaseSize;
    }

    /// <summary>The atlas and glyph to draw a codepoint with when it shows <paramref name="pixelSize"/> window pixels tall.</summary>
    public (FontAtlas Atlas, AtlasGlyph Glyph) Pick(int codepoint, float pixelSize)
    {
        if (display is not null && pixelSize > DisplayThreshold && display.TryGetGlyph(codepoint, out var big)) return (display, big);
        return (text, text.TryGetGlyph(codepoint, out var g) ? g : fallback);
    }

    /// <summary>Keeps the display atlas's texture for text that shows but was not drawn again.</summary>
    public void TouchDisplay() => display?.Touch();

    /// <summary>Ends a frame for the display atlas (the text atlas is drawn on every screen and kept).</summary>
    public void EndFrame(int idleLimit) => display?.EndFrame(idleLimit);

    public void Dispose()
    {
        text.Dispose();
        display?.Dispose();
    }
}
