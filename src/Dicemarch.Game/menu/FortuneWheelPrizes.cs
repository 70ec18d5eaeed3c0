namespace Dicemarch.Game.menu;

/// <summary>
/// The wheel's slices as the menu sets them up, in wheel order, and its interval and price. A spin
/// pays 275.5 coins on average: a free spin every four hours is worth having, and a paid spin at 300
/// returns a little less than it costs, with a one-in-200 chance of 5 000. The table is the one the
/// server draws from.
/// </summary>
public static class FortuneWheelPrizes
{
    public static readonly IReadOnlyList<int> Coins = Rules.WheelPrizes.Coins;
    public static readonly IReadOnlyList<int> Weights = Rules.WheelPrizes.Weights;

    public const int IntervalHours = Rules.WheelPrizes.FreeSpinIntervalHours;
    public const int TurnCost = Rules.WheelPrizes.PaidSpinCost;

    /// <summary>The slice of the top prize, drawn in gold.</summary>
    public const int JackpotSlice = 7;
}
