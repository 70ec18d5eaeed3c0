namespace Dicemarch.Rules;

/// <summary>
/// The fortune wheel's slices in wheel order, their weights in the draw, and the paid spin's price:
/// one table for the wheel that shows them and the server that draws them.
/// </summary>
public static class WheelPrizes
{
    public static readonly IReadOnlyList<int> Coins = [100, 2500, 150, 500, 200, 1000, 250, 5000];
    public static readonly IReadOnlyList<int> Weights = [64, 3, 50, 16, 36, 8, 22, 1];

    public const int FreeSpinIntervalHours = 4;
    public const int PaidSpinCost = 300;

    public static int TotalWeight => Weights.Sum();

    /// <summary>The slice that <paramref name="roll"/> (0 to <see cref="TotalWeight"/> - 1) falls on.</summary>
    public static int SliceOf(int roll)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(roll);
        for (int slice = 0; slice < Weights.Count; slice++)
        {
            if (roll < Weights[slice]) return slice;
            roll -= Weights[slice];
        }
        throw new ArgumentOutOfRangeException(nameof(roll), "The roll is past the wheel's total weight.");
    }
}
