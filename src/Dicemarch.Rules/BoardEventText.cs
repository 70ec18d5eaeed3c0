using System.Globalization;

namespace Dicemarch.Rules;

/// <summary>
/// The text payloads of the board events: decimal fields joined by ";". Parsing is strict; a payload
/// that does not parse is rejected whole, and extra fields are ignored.
/// </summary>
public static class BoardEventText
{
    public static string DiceRoll(int value, int seat) => string.Concat(Field(value), ";", Field(seat));

    public static string PawnMove(int pawn, int seat, int steps) => string.Concat(Field(pawn), ";", Field(seat), ";", Field(steps));

    public static string PawnRemove(int seat, int pawn) => string.Concat(Field(seat), ";", Field(pawn));

    /// <summary>Reads the first <paramref name="count"/> integer fields of <paramref name="content"/>.</summary>
    public static bool TryRead(object? content, int count, out int[] fields)
    {
        fields = new int[count];
        return TryRead(content, fields);
    }

    /// <summary>Reads as many integer fields as <paramref name="fields"/> holds, into it: no array of its own.</summary>
    public static bool TryRead(object? content, Span<int> fields)
    {
        if (content is not string text) return false;
        // Read in place: every board event of a match comes through here, and Split made an array and strings.
        var rest = text.AsSpan();
        for (int i = 0; i < fields.Length; i++)
        {
            int end = rest.IndexOf(';');
            if (end < 0 && i < fields.Length - 1) return false;
            var part = end < 0 ? rest : rest[..end];
            if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out fields[i])) return false;
            rest = end < 0 ? default : rest[(end + 1)..];
        }
        return true;
    }

    // The referee writes these for every event of thousands of matches: no arrays, no LINQ.
    private static string Field(int value) => value.ToString(CultureInfo.InvariantCulture);
}
