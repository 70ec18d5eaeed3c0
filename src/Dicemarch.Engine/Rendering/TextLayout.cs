/*
 * Turns text into lines positioned inside a rectangle. Layout settles the font size first, because
 * line breaks, line widths and block height all depend on it, then splits the text, through
 * BreakParagraph when wrapping, and places the lines as one block by the alignment.
 */
using System.Numerics;

namespace Dicemarch.Engine;

/// <summary>Breaks and places text in a rectangle.</summary>
public static class TextLayout
{
    public const float LineSpacing = 1.2f;

    public static List<TextLine> Layout(string content, float fontSize, TextAlign align, bool wrap, bool bold, bool shrink,
        Vector2 min, Vector2 max, ITextMeasurer measurer)
    {
        float width = max.X - min.X;
        float size = fontSize;
        if (shrink && !wrap)
        {
            float measured = measurer.Measure(content, size, bold).X;
            // Scales by the overshoot but not below half size: at size 20 and width 100, a text
            // measuring 160 gets 12.5, while one measuring 300 gets 10 and still overflows.
            if (measured > width && measured > 0) size = Math.Max(fontSize * 0.5f, size * width / measured);
        }
        var lines = new List<string>();
        foreach (string paragraph in content.Replace("\r", "").Split('\n'))
        {
            if (!wrap) { lines.Add(paragraph); continue; }
            BreakParagraph(paragraph, size, bold, width, measurer, lines);
        }
        float lineHeight = size * LineSpacing;
        float blockHeight = lines.Count * lineHeight;
        float top = Vertical(align) switch
        {
            0 => min.Y,
            2 => max.Y - blockHeight,
            _ => (min.Y + max.Y - blockHeight) / 2,
        };
        var result = new List<TextLine>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            float lineWidth = measurer.Measure(lines[i], size, bold).X;
            float x = Horizontal(align) switch
            {
                0 => min.X,
                2 => max.X - lineWidth,
                _ => (min.X + max.X - lineWidth) / 2,
            };
            result.Add(new TextLine(lines[i], new Vector2(x, top + i * lineHeight + (lineHeight - size) / 2), size));
        }
        return result;
    }

    private static void BreakParagraph(string paragraph, float size, bool bold, float width, ITextMeasurer measurer, List<string> lines)
    {
        string line = "";
        foreach (string word in paragraph.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            // Requiring a non-empty line lets a word wider than the rectangle stand alone, with no
            // empty line before it.
            if (line.Length > 0 && measurer.Measure(candidate, size, bold).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        lines.Add(line);
    }

    /// <summary>
    /// The alignment value is row times 3 plus column: 5 gives column 2 (right) and row 1 (middle).
    /// </summary>
    private static int Horizontal(TextAlign a) => (int)a % 3;

    private static int Vertical(TextAlign a) => (int)a / 3;
}
