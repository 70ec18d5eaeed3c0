using System.Globalization;

namespace Dicemarch.Game.menu;

/// <summary>How prices and balances are written: the "0,0" pattern with a space between groups.</summary>
public static class CoinText
{
    /// <summary>At least two digits, a space every three: 1000 as "1 000", 5 as "05".</summary>
    public static string Price(int value) => value.ToString("0,0", CultureInfo.InvariantCulture).Replace(',', ' ');

    /// <summary>A balance: as a price, except that 0 is "0".</summary>
    public static string Balance(int value) => value == 0 ? "0" : Price(value);
}
