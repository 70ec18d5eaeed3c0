namespace Dicemarch.Server.Matches;

/// <summary>
/// Pays and records refereed matches: stakes when a match starts, prizes from the referee's finishing
/// order when it ends, and the match's record (with its replay) in the store. Called from a room's
/// mailbox, so it never blocks: the work runs on its own and is logged when it fails.
/// </summary>
public interface IMatchLedger
{
    void MatchStarted(StartedMatch match);

    /// <summary>Works out what each human seat is paid (answered at once, for the match's end notice) and pays it.</summary>
    IReadOnlyList<Protocol.Rooms.SeatPayout> MatchFinished(FinishedMatch match);

    /// <summary>Completes once the stakes and prizes asked for so far for the player's matches are in the store.</summary>
    Task WhenPlayerSettledAsync(string playerId) => Task.CompletedTask;
}

/// <summary>One seat of a refereed match; bots have no account and are never paid.</summary>
public sealed record MatchSeat(int Seat, string PlayerId, bool IsBot);

/// <summary>A refereed match as it starts: <paramref name="Kind"/> is the match type name (TwoPlayer, FourPlayer, Private).</summary>
public sealed record StartedMatch(string MatchId, string RoomName, string Kind, string Mode, int Stake, IReadOnlyList<MatchSeat> Seats, DateTimeOffset StartedAt);

/// <summary>A refereed match as it ended, with everything a replay needs.</summary>
public sealed record FinishedMatch(StartedMatch Start, IReadOnlyList<int> FinishingOrder, Protocol.Rooms.MatchReplay Replay, DateTimeOffset EndedAt);
