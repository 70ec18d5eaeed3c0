using System.Globalization;

namespace Dicemarch.Game.menu;

/// <summary>How every number the player reads is written: digits grouped as the player's culture groups them.</summary>
public static class CoinText
{
    /// <summary>
    /// 1000 as "1,000" (or "1.000", "1 000", as the culture writes it). A narrow no-break space
    /// becomes a no-break space, which the game's font draws the same.
    /// </summary>
    public static string Amount(long value, CultureInfo? culture = null) =>
        value.ToString("#,0", culture ?? CultureInfo.CurrentCulture).Replace('\u202F', '\u00A0');

    /// <summary>A price: as every other number.</summary>
    public static string Price(int value) => Amount(value);

    /// <summary>A balance: as every other number.</summary>
    public static string Balance(int value) => Amount(value);
}
