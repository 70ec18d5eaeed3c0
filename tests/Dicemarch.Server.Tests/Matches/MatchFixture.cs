using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Matches;

namespace Dicemarch.Server.Tests.Matches;

/// <summary>Refereed matches as a room reports them to the ledger: seats by id, bots by their "_BOT" ids.</summary>
public static class MatchFixture
{
    public const string TwoPlayer = nameof(MyGameType.TwoPlayer), FourPlayer = nameof(MyGameType.FourPlayer), Private = nameof(MyGameType.Private);

    public static StartedMatch Started(string matchId, string kind, int stake, DateTimeOffset at, params string[] seatIds) =>
        new(matchId, "room-" + matchId, kind, nameof(MyGameMode.Classic), stake,
            [.. seatIds.Select((id, seat) => new MatchSeat(seat, id, id.Contains("_BOT", StringComparison.Ordinal)))], at);

    /// <summary>The end with a short log; bots carry the guest names the devices gave them, humans none yet.</summary>
    public static FinishedMatch Finished(StartedMatch start, DateTimeOffset at, params int[] order)
    {
        byte[] seed = MatchDice.NewSeed();
        string[] ids = [.. start.Seats.Select(s => s.PlayerId)];
        var human = start.Seats.First(s => !s.IsBot);
        var replay = new MatchReplay(start.MatchId, start.Mode, ids, [.. start.Seats.Select(s => s.IsBot ? $"Guest{s.Seat}00000" : "")], 0,
            MatchDice.Commitment(seed), Convert.ToHexStringLower(seed), order,
            [
                new ReplayEvent(1, 50, WireValue.Of($"{MatchDice.Face(seed, 1)};{human.Seat}"), 1, human.PlayerId, 1200),
                new ReplayEvent(2, 172, WireValue.Of(human.Seat), 1, human.PlayerId, 2500),
                new ReplayEvent(3, 178, WireValue.Of(ids[order[0]]), 0, "", 9000),
            ]);
        return new FinishedMatch(start, order, replay, at);
    }
}
