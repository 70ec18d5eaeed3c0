using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Tests.Realtime;
using Xunit;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>
/// A match played out ahead on a referee of its own, set up as the room's is (seats, first seat,
/// mode, seed): the requests its humans will send, one by one, and the log the room must relay for
/// them. Each human plays its first pawn that can move.
/// </summary>
public sealed class PlannedMatch
{
    /// <summary>One request of the seat's human, and the length of the log once it is played.</summary>
    public sealed record Step(int Seat, byte Code, WireValue Payload, int LogBefore, int LogAfter);

    private const int MaxSteps = 20_000;

    private PlannedMatch(IReadOnlyList<Step> steps, IReadOnlyList<(long, byte, WireValue)> log, IReadOnlyList<int> finishingOrder) =>
        (Steps, Log, FinishingOrder) = (steps, log, finishingOrder);

    public IReadOnlyList<Step> Steps { get; }

    /// <summary>Every sequenced event of the match: its number, code and payload.</summary>
    public IReadOnlyList<(long Sequence, byte Code, WireValue Payload)> Log { get; }

    public IReadOnlyList<int> FinishingOrder { get; }

    public static PlannedMatch Of(MatchStart start, MyGameMode mode, byte[] seed)
    {
        // The room's clock stands still in these tests, so every request is played at its match time zero.
        var referee = new MatchReferee(new RefereeSetup(mode, start.Seats, start.FirstSeat, BotScriptFormat.Parse(null), seed));
        Assert.Equal(start.SeedCommitment, referee.Commitment);
        for (int seat = 0; seat < start.Seats.Count; seat++) referee.Ready(seat, TimeSpan.Zero);
        List<Step> steps = [];
        while (!referee.IsOver)
        {
            Assert.True(steps.Count < MaxSteps, "the planned match does not end");
            int seat = referee.CurrentSeat;
            var (code, payload) = referee.RollDue ? (MatchEventCodes.DiceRoll, WireValue.Of(BoardEventText.DiceRoll(1, seat)))
                : referee.MoveDue ? (MatchEventCodes.PawnMove, WireValue.Of(BoardEventText.PawnMove(FirstMovable(referee, seat), seat, referee.Rolled)))
                : (MatchEventCodes.NextPlayerTurn, WireValue.Of(seat));
            int before = referee.Log.Count;
            var answer = referee.Submit(seat, code, payload.IsTextValue ? payload.Text : null, payload.Kind == WireValueKind.Int ? payload.Int : null, TimeSpan.Zero);
            Assert.Null(answer.Refusal);
            steps.Add(new Step(seat, code, payload, before, referee.Log.Count));
        }
        var log = referee.Log.Select(e => (e.Sequence, e.Code, e.Text is not null ? WireValue.Of(e.Text) : e.Number is { } n ? WireValue.Of(n) : WireValue.None)).ToList();
        return new PlannedMatch(steps, log, [.. referee.FinishingOrder]);
    }

    /// <summary>The codes of the events the step makes.</summary>
    public IEnumerable<byte> CodesOf(Step step) => Log.Skip(step.LogBefore).Take(step.LogAfter - step.LogBefore).Select(e => e.Code);

    /// <summary>The step hands the turn on, itself or through the referee.</summary>
    public bool HandsOver(int step) => CodesOf(Steps[step]).Contains(MatchEventCodes.NextPlayerTurn);

    /// <summary>
    /// Sends the steps from <paramref name="from"/> on, each once the one before has reached its
    /// sender, until <paramref name="until"/> holds for the one just played; answers the next step.
    /// A player's log counts from <paramref name="offsets"/> (what its rejoin told it), or from 0.
    /// </summary>
    public async Task<int> PlayAsync(int from, IReadOnlyList<MatchClient> seats, TestMainThread main, IReadOnlyList<int>? offsets = null,
        Func<int, bool>? until = null)
    {
        for (int i = from; i < Steps.Count; i++)
        {
            var step = Steps[i];
            var human = seats[step.Seat];
            int offset = offsets?[step.Seat] ?? 0;
            await human.Raise(step.Code, step.Payload);
            await main.Until(() => offset + human.Sequenced.Count() >= step.LogAfter, $"step {i} of {human.Id} to come back");
            if (until?.Invoke(i) == true) return i + 1;
        }
        return Steps.Count;
    }

    /// <summary>The player's log as the rejoin told it and as its connection received it since.</summary>
    public static IEnumerable<(long, byte, WireValue)> Seen(IEnumerable<RoomEventMessage> before, MatchClient human) =>
        before.Concat(human.Sequenced).Select(e => (e.Sequence, e.Code, e.Payload));

    private static int FirstMovable(MatchReferee referee, int seat)
    {
        var pawns = referee.Board.PawnsOf(seat);
        for (int i = 0; i < pawns.Count; i++)
            if (MoveRules.CanMove(referee.Board, pawns[i], referee.Rolled)) return i;
        throw new InvalidOperationException("a move is due but no pawn can make it");
    }
}
