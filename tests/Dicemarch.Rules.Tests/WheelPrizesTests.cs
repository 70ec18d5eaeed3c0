namespace Dicemarch.Rules.Tests;

public class WheelPrizesTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(63, 0)]
    [InlineData(64, 1)]
    [InlineData(66, 1)]
    [InlineData(67, 2)]
    [InlineData(199, 7)]
    public void A_roll_falls_on_the_slice_whose_weight_covers_it(int roll, int slice) => Assert.Equal(slice, WheelPrizes.SliceOf(roll));

    [Fact]
    public void Every_roll_of_the_total_weight_lands_and_none_past_it()
    {
        Assert.Equal(200, WheelPrizes.TotalWeight);
        var counts = Enumerable.Range(0, WheelPrizes.TotalWeight).GroupBy(WheelPrizes.SliceOf).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(WheelPrizes.Weights, Enumerable.Range(0, WheelPrizes.Coins.Count).Select(s => counts[s]));
        Assert.Throws<ArgumentOutOfRangeException>(() => WheelPrizes.SliceOf(WheelPrizes.TotalWeight));
        Assert.Throws<ArgumentOutOfRangeException>(() => WheelPrizes.SliceOf(-1));
    }
}
