namespace Dicemarch.Game.menu;

/// <summary>
/// The wheel's slices as the menu sets them up, in wheel order, and its interval and price. A spin
/// pays 275.5 coins on average: a free spin every four hours is worth having, and a paid spin at 300
/// returns a little less than it costs, with a one-in-200 chance of 5 000.
/// </summary>
public static class FortuneWheelPrizes
{
    public static readonly IReadOnlyList<int> Coins = [100, 2500, 150, 500, 200, 1000, 250, 5000];
    public static readonly IReadOnlyList<int> Weights = [64, 3, 50, 16, 36, 8, 22, 1];

    public const int IntervalHours = 4;
    public const int TurnCost = 300;

    /// <summary>The slice of the top prize, drawn in gold.</summary>
    public const int JackpotSlice = 7;
}
