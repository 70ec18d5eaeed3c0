using System.Globalization;

namespace Dicemarch.Game.online;

/// <summary>
/// The text payloads of room events: fields joined by ";" with no escaping. Decoding is strict; a
/// payload that does not read abandons that one event.
/// </summary>
public static class EventText
{
    public static string Join(params object[] fields) =>
        string.Join(";", fields.Select(f => f is int n ? MyPlayerData.Invariant(n) : f?.ToString() ?? ""));

    /// <summary>Plain decimal digits with an optional leading "-"; nothing else.</summary>
    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The fields of a text payload; false for a payload that is not text or has too few fields.</summary>
    public static bool TryFields(object? content, int count, out string[] fields)
    {
        fields = content is string text ? text.Split(';') : [];
        return content is string && fields.Length >= count;
    }

    /// <summary>
    /// A payload whose last field is a player id and whose first part may itself hold ";" (a chat
    /// phrase such as ";D"): the text before the last ";", and the id after it.
    /// </summary>
    public static bool TrySplitLast(object? content, out string head, out string last)
    {
        head = last = "";
        if (content is not string text) return false;
        int at = text.LastIndexOf(';');
        if (at < 0) return false;
        head = text[..at];
        last = text[(at + 1)..];
        return true;
    }
}
