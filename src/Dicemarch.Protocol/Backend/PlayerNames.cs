using System.Globalization;
using System.Text;

namespace Dicemarch.Protocol.Backend;

/// <summary>
/// What a name that other players see may hold. Names travel inside ";"-separated texts between
/// devices (invitations, friend requests), so a ";" would split them; control and format characters
/// (a right-to-left override, a byte-order mark, zero-width spaces) can hide or disguise a name.
/// Names stored before this rule stay as they are.
/// </summary>
public static class PlayerNames
{
    /// <summary>The profile key of the name other players see.</summary>
    public const string UserDataKey = "PlayerName";

    public const char Separator = ';';

    /// <summary>True when a trimmed name may be taken: 1 to the display-name limit of characters, none refused, one at least visible.</summary>
    public static bool IsAllowed(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= BackendLimits.MaxDisplayNameLength && HoldsOnlyAllowed(name);

    /// <summary>
    /// True when a name may be written to a profile: empty (no name yet), or holding no refused
    /// character and something visible. Its length is bounded by the profile's value limit.
    /// </summary>
    public static bool CanBeStored(string name) => name.Length == 0 || HoldsOnlyAllowed(name);

    /// <summary>The name without the characters a name may not hold, trimmed and cut to the limit; empty when nothing is left.</summary>
    public static string Clean(string? name)
    {
        var kept = new StringBuilder(name?.Length ?? 0);
        foreach (var rune in (name ?? "").EnumerateRunes())
        {
            if (!IsAllowed(rune)) continue;
            if (kept.Length + rune.Utf16SequenceLength > BackendLimits.MaxDisplayNameLength) break;
            kept.Append(rune.ToString());
        }
        string text = kept.ToString().Trim();
        return IsAllowed(text) ? text : "";
    }

    private static bool HoldsOnlyAllowed(string name)
    {
        bool visible = false;
        foreach (var rune in name.EnumerateRunes())
        {
            if (!IsAllowed(rune)) return false;
            if (!Rune.IsWhiteSpace(rune) && !IsJoiner(rune)) visible = true;
        }
        return visible;
    }

    private static bool IsAllowed(Rune rune) => rune.Value != Separator && Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
        UnicodeCategory.Format => IsJoiner(rune),
        _ => true,
    };

    // The zero-width joiner and non-joiner shape the letters of some scripts and join emoji, so
    // they may stand between visible characters; alone they make a name nobody can see.
    private static bool IsJoiner(Rune rune) => rune.Value is 0x200C or 0x200D;
}
