/*
 * Turns the comma-separated parameter into GraphField records, in the order asked. Parse limits
 * the length and the number of parts, ParseOne checks each name and its modifiers, and TryModifier
 * reads the sizes. The first mistake throws a refusal, so a caller never gets half a list.
 */
using System.Globalization;

namespace Dicemarch.Server.Social;

/// <summary>
/// Reads a graph query's "fields" parameter, for example "id,name,picture.width(100).height(100)".
/// Only the fields the stand-in knows are accepted; anything else is refused with what was wrong.
/// </summary>
public static class GraphFields
{
    public const string Id = "id";
    public const string Name = "name";
    public const string Picture = "picture";
    private const int MaxLength = 200;
    private const int MaxFields = 8;

    /// <summary>
    /// A null or blank parameter returns whenAbsent itself. Repeated fields are kept, and an empty
    /// part, as in "id,,name", is refused as an unknown field.
    /// </summary>
    public static IReadOnlyList<GraphField> Parse(string? fields, IReadOnlyList<GraphField> whenAbsent)
    {
        if (string.IsNullOrWhiteSpace(fields)) return whenAbsent;
        if (fields.Length > MaxLength) throw SocialRefusal.BadRequest($"The fields parameter is longer than {MaxLength} characters.");
        var parsed = new List<GraphField>();
        foreach (string part in fields.Split(',', StringSplitOptions.TrimEntries))
        {
            // Tested before adding, so 8 fields pass and the ninth is refused.
            if (parsed.Count == MaxFields) throw SocialRefusal.BadRequest($"Ask for at most {MaxFields} fields.");
            parsed.Add(ParseOne(part));
        }
        return parsed;
    }

    private static GraphField ParseOne(string part)
    {
        // The first piece is the name and the rest are modifiers; if one is repeated, the last
        // wins.
        string[] pieces = part.Split('.');
        string name = pieces[0];
        if (name is not (Id or Name or Picture)) throw SocialRefusal.BadRequest($"There is no field \"{Cut(name)}\"; ask for id, name or picture.");
        int? width = null, height = null;
        foreach (string modifier in pieces.Skip(1))
        {
            if (name != Picture) throw SocialRefusal.BadRequest($"The field \"{name}\" takes no modifiers.");
            if (TryModifier(modifier, "width", out int w)) width = w;
            else if (TryModifier(modifier, "height", out int h)) height = h;
            else throw SocialRefusal.BadRequest($"\"{Cut(modifier)}\" is not a picture modifier; use width(N) and height(N).");
        }
        return new GraphField(name, width, height);
    }

    /// <summary>
    /// For "width(100)" the slice starts at 6 and is 10 - 5 - 2 = 3 long, giving "100". Signs,
    /// spaces, empty brackets and zero all fail.
    /// </summary>
    private static bool TryModifier(string text, string name, out int value)
    {
        value = 0;
        return text.StartsWith(name + "(", StringComparison.Ordinal) && text.EndsWith(')')
            && int.TryParse(text.AsSpan(name.Length + 1, text.Length - name.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out value)
            && value > 0;
    }

    private static string Cut(string text) => text.Length <= 30 ? text : text[..30] + "…";
}
