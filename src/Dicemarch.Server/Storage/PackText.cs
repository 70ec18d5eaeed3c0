using System.Globalization;

namespace Dicemarch.Server.Storage;

/// <summary>The profile's text of owned shop packs, as the game reads it: ";'" + index + "'" per pack.</summary>
public static class PackText
{
    public static string Add(string packs, int index) => packs + ";'" + index.ToString(CultureInfo.InvariantCulture) + "'";

    public static bool Has(string? packs, int index) =>
        !string.IsNullOrEmpty(packs) && packs.Contains("'" + index.ToString(CultureInfo.InvariantCulture) + "'", StringComparison.Ordinal);
}
