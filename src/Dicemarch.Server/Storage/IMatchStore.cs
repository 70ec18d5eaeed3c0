using Dicemarch.Server.Matches;

namespace Dicemarch.Server.Storage;

/// <summary>
/// Refereed matches as the store keeps them: each seat's stake and prize, settled at most once, and
/// the finished match with its replay. Every method returns once the change is durable.
/// </summary>
public interface IMatchStore
{
    /// <summary>Records the match and its seats as started; a match already recorded is left as it is.</summary>
    Task RecordMatchStartAsync(StartedMatch match);

    /// <summary>
    /// In one transaction on the player's rows: unless the seat's stake was charged already, applies
    /// <paramref name="changes"/> to the player's user data and marks the stake charged.
    /// </summary>
    Task<SeatSettlement> ChargeStakeAsync(string matchId, int seat, string playerId, IReadOnlyList<UserDataChange> changes, DateTimeOffset now);

    /// <summary>
    /// In one transaction on the player's rows: unless the seat was paid already, records its place
    /// and prize, applies <paramref name="changes"/> to the player's user data and marks it paid.
    /// </summary>
    Task<SeatSettlement> PaySeatAsync(string matchId, int seat, string playerId, int place, long coins, IReadOnlyList<UserDataChange> changes, DateTimeOffset now);

    /// <summary>Stores the end of a started match; false when the match is unknown or its end was stored already.</summary>
    Task<bool> RecordMatchEndAsync(MatchRecordEnd end);

    /// <summary>The name other players see: the profile's "PlayerName", else the account's display name; null without either.</summary>
    Task<string?> FindPlayerNameAsync(string playerId);

    /// <summary>The replay (JSON) of a match that ended at or after <paramref name="endedSince"/>, or null.</summary>
    Task<string?> FindReplayAsync(string matchId, DateTimeOffset endedSince);

    /// <summary>The player's matches that ended at or after <paramref name="endedSince"/>, latest first.</summary>
    Task<IReadOnlyList<PlayedMatchRecord>> GetRecentMatchesAsync(string playerId, DateTimeOffset endedSince, int limit);

    /// <summary>Deletes matches that ended before <paramref name="before"/>, and those started before it that never ended; returns how many.</summary>
    Task<int> PurgeMatchesAsync(DateTimeOffset before);
}

/// <summary>
/// An amount added to a player's integer user-data entry; a missing or unreadable entry counts as 0.
/// A change of "Coins" is a coin-ledger entry with <paramref name="Reason"/>, referring to the match.
/// </summary>
public sealed record UserDataChange(string Key, long Amount, string? Reason = null);

public enum SeatSettlement
{
    Settled,
    /// <summary>Settled by an earlier call; nothing changed now.</summary>
    AlreadySettled,
    /// <summary>The player has no account (any more); nothing changed.</summary>
    PlayerNotFound,
    /// <summary>The match was not recorded with this seat and player; nothing changed.</summary>
    SeatNotFound,
}

/// <summary>A finished match: the finishing order as seat indexes, the revealed seed, the replay as JSON and each seat's name.</summary>
public sealed record MatchRecordEnd(string MatchId, DateTimeOffset EndedAt, IReadOnlyList<int> FinishingOrder, string Seed, string ReplayJson, IReadOnlyList<string> SeatNames);

/// <summary>One finished match of a player; <paramref name="Place"/> is 0 for a player who left without a place.</summary>
public sealed record PlayedMatchRecord(string MatchId, DateTimeOffset Ended, string Kind, int Place, long CoinsWon);
