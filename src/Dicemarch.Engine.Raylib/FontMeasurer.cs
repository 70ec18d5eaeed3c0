using System.Numerics;

namespace Dicemarch.Engine.Raylib;

/// <summary>The engine's text measurer for the loaded font.</summary>
public sealed class FontMeasurer(FontFace regular, FontFace bold) : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool isBold) =>
        new((isBold ? bold : regular).MeasureWidth(text, fontSize), fontSize * TextLayout.LineSpacing);
}
