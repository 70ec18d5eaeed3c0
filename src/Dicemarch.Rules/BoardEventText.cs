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
        if (content is not string text) return false;
        var parts = text.Split(';');
        if (parts.Length < count) return false;
        for (int i = 0; i < count; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out fields[i])) return false;
        return true;
    }

    // The referee writes these for every event of thousands of matches: no arrays, no LINQ.
    private static string Field(int value) => value.ToString(CultureInfo.InvariantCulture);
}
