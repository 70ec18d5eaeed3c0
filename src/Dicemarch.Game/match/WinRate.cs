using System.Globalization;

namespace Dicemarch.Game.match;

/// <summary>The opponent card's win rate.</summary>
public static class WinRate
{
    /// <summary>
    /// "0%" without wins or games; otherwise wins ÷ games × 100 in single precision, rounded to the
    /// nearest whole number with halves to the even one, then "%".
    /// </summary>
    public static string Text(int wins, int gamesPlayed)
    {
        if (wins == 0 || gamesPlayed == 0) return "0%";
        float rate = (float)wins / gamesPlayed * 100f;
        return MathF.Round(rate, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
