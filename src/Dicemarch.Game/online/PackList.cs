using System.Globalization;

namespace Dicemarch.Game.online;

/// <summary>The text list of bought packs in a profile: ";'2';'5'" owns packs 2 and 5.</summary>
public static class PackList
{
    /// <summary>What buying pack <paramref name="index"/> appends.</summary>
    public static string Entry(int index) => ";'" + index.ToString(CultureInfo.InvariantCulture) + "'";

    /// <summary>True when the list names pack <paramref name="index"/>; the apostrophes tell 1 from 12.</summary>
    public static bool Owns(string? list, int index) =>
        !string.IsNullOrEmpty(list) && list.Contains("'" + index.ToString(CultureInfo.InvariantCulture) + "'", StringComparison.Ordinal);
}
