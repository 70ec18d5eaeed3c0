using System.Globalization;

namespace Dicemarch.Rules;

/// <summary>
/// Reads the ";"-joined decimal fields of a request without splitting it: the referee reads one per
/// request, thousands of matches at a time. Extra fields are ignored, as the devices ignore them.
/// </summary>
internal static class RequestText
{
    public static bool TryRead(string? text, out int a, out int b)
    {
        a = b = 0;
        var rest = text.AsSpan();
        return text is not null && Next(ref rest, out a) && Next(ref rest, out b);
    }

    public static bool TryRead(string? text, out int a, out int b, out int c)
    {
        a = b = c = 0;
        var rest = text.AsSpan();
        return text is not null && Next(ref rest, out a) && Next(ref rest, out b) && Next(ref rest, out c);
    }

    private static bool Next(ref ReadOnlySpan<char> rest, out int value)
    {
        int end = rest.IndexOf(';');
        var field = end < 0 ? rest : rest[..end];
        rest = end < 0 ? [] : rest[(end + 1)..];
        return int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
