using System.Numerics;

namespace Dicemarch.Engine;

/// <summary>Measures a line of text in the game's font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold);
}

/// <summary>A measurer without a font (headless): a fixed average glyph width.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold) =>
        new(text.Length * fontSize * (bold ? 0.62f : 0.56f), fontSize * 1.2f);
}
