namespace Dicemarch.Engine.Raylib;

/// <summary>
/// The characters the game's texts use. Raylib loads only ASCII unless it is given a list, so every
/// range a name, chat line or label can hold is listed here.
/// </summary>
public static class FontCodepoints
{
    private static readonly (int First, int Last)[] TextRanges =
    [
        (0x0020, 0x007E), // ASCII
        (0x00A0, 0x00FF), // Latin-1: accents, ×, ·, «»
        (0x0100, 0x017F), // Latin Extended-A: Polish, Czech, Turkish, Hungarian names
        (0x2010, 0x2027), // dashes, quotes, bullet •, ellipsis …
        (0x2030, 0x203A), // per mille, primes, angle quotes
        (0x20AC, 0x20AC), // €
        (0x2190, 0x21FF), // arrows
        (0x2212, 0x2212), // minus sign
        (0x221E, 0x221E), // ∞
        (0x25A0, 0x25A1), // ■ □
        (0x25B2, 0x25B2), (0x25B6, 0x25B6), (0x25BC, 0x25BC), (0x25C0, 0x25C0), // ▲ ▶ ▼ ◀
        (0x25CB, 0x25CB), (0x25CF, 0x25CF), // ○ ●
        (0x2605, 0x2606), // ★ ☆
        (0x2660, 0x2667), // card suits, ♥
        (0x266A, 0x266B), // ♪ ♫
        (0x2699, 0x2699), // ⚙
        (0x2713, 0x2716), // ✓ ✔ ✕ ✖
    ];

    /// <summary>Every codepoint the text atlas holds.</summary>
    public static int[] Text() => Expand(TextRanges);

    /// <summary>
    /// The smaller set drawn from the large display atlas (titles, big numbers): the Latin letters.
    /// Anything else in large text comes from the text atlas, scaled.
    /// </summary>
    public static int[] Display() => Expand([(0x0020, 0x007E), (0x00A0, 0x00FF), (0x0100, 0x017F), (0x2022, 0x2022), (0x2026, 0x2026)]);

    private static int[] Expand((int First, int Last)[] ranges)
    {
        var list = new List<int>();
        foreach (var (first, last) in ranges)
            for (int c = first; c <= last; c++) list.Add(c);
        return [.. list];
    }
}
