namespace Dicemarch.Rules;

/// <summary>The coins of the first two places: together they are the stake times the seats.</summary>
public static class MatchPrizes
{
    public static (int First, int Second) For(int stake, int seats) => seats switch
    {
        2 => (Times(stake, 2), 0),
        3 => (Times(stake, 2), stake),
        4 => (Times(stake, 3), stake),
        _ => (stake, 0),
    };

    // Coin amounts are 32-bit; a prize that would not fit is capped rather than wrapped negative.
    private static int Times(int stake, int factor) => (int)Math.Clamp((long)stake * factor, int.MinValue, int.MaxValue);
}
