using Dicemarch.Protocol.Backend;
using Dicemarch.Rules;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Matches;

/// <summary>The profile entries a match changes, with the keys and integer text the game reads.</summary>
public static class MatchStatistics
{
    public const string CoinsKey = "Coins";
    public const string GamesPlayedKey = "GamesPlayed";
    public const string TotalEarningsKey = "TotalEarnings";
    public const string TwoPlayerWinsKey = "TwoPlayerWins";
    public const string FourPlayerWinsKey = "FourPlayerWins";

    /// <summary>The stake leaves the balance as the match starts, and the match counts as played.</summary>
    public static IReadOnlyList<UserDataChange> Stake(int stake) => [new(CoinsKey, -stake, CoinReasons.MatchStake), new(GamesPlayedKey, 1)];

    /// <summary>A prize adds to the balance and the earnings; first place counts a win of its type (a private match counts none).</summary>
    public static IReadOnlyList<UserDataChange> Prize(string kind, int place, long coins)
    {
        var changes = new List<UserDataChange>(3);
        if (coins != 0) changes.AddRange([new(CoinsKey, coins, place == 1 ? CoinReasons.MatchWon : CoinReasons.MatchSecond), new(TotalEarningsKey, coins)]);
        if (place == 1 && WinsKeyOf(kind) is { } wins) changes.Add(new(wins, 1));
        return changes;
    }

    private static string? WinsKeyOf(string kind) => kind switch
    {
        nameof(MyGameType.TwoPlayer) => TwoPlayerWinsKey,
        nameof(MyGameType.FourPlayer) => FourPlayerWinsKey,
        _ => null,
    };
}
