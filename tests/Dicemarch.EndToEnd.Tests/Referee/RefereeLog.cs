using Dicemarch.Protocol.Rooms;

namespace Dicemarch.EndToEnd.Tests.Referee;

/// <summary>
/// The referee's position after each event of a finished match, worked out again from its replay
/// with the board rules alone: what every device's board must have shown after the same event.
/// Seats that left are not followed (a leave is no event of the log).
/// </summary>
public sealed class RefereeLog
{
    private readonly BoardState board;
    private readonly List<int> finished = [];
    private int current;

    private RefereeLog(MatchReplay replay)
    {
        int seats = replay.SeatIds.Count;
        var mode = Enum.Parse<MyGameMode>(replay.Mode);
        int[] corners = seats == 2 ? [0, 2] : seats == 3 ? [0, 1, 2] : [0, 1, 2, 3];
        board = new BoardState(mode, mode != MyGameMode.Classic, [.. Enumerable.Range(0, seats).Select(_ => new BoardSeat())], corners);
        current = replay.FirstSeat;
    }

    /// <summary>The position's digest after each event, by sequence number.</summary>
    public static IReadOnlyDictionary<long, string> Digests(MatchReplay replay)
    {
        var log = new RefereeLog(replay);
        var digests = new Dictionary<long, string>();
        foreach (var e in replay.Events)
        {
            log.Apply(e, replay.SeatIds);
            digests[e.Sequence] = PositionDigest.Of(log.board, log.current, log.finished);
        }
        return digests;
    }

    private void Apply(ReplayEvent e, IReadOnlyList<string> seatIds)
    {
        switch (e.Code)
        {
            case MatchEventCodes.DiceRoll:
                break;
            case MatchEventCodes.PawnMove:
                Assert.True(BoardEventText.TryRead(e.Payload.Text, 3, out var move), $"move {e.Sequence}: {e.Payload.Text}");
                var started = PawnMover.StartMove(board, board.Pawn(move[1], move[0]), move[2], countedHere: true);
                foreach (var moving in started.Pawns.ToList()) started.Arrive(moving.Pawn);
                break;
            case MatchEventCodes.PawnRemove:
                Assert.True(BoardEventText.TryRead(e.Payload.Text, 2, out var removed), $"removal {e.Sequence}: {e.Payload.Text}");
                PawnMover.SendToBase(board, board.Pawn(removed[0], removed[1]));
                break;
            case MatchEventCodes.NextPlayerTurn:
                current = NextPlaying(e.Payload.Int, seatIds.Count);
                break;
            case MatchEventCodes.FinishedGame:
                finished.Add(seatIds.ToList().IndexOf(e.Payload.Text!));
                break;
            default:
                Assert.Fail($"event {e.Sequence} has the code {e.Code}, which the referee never sends");
                break;
        }
    }

    private int NextPlaying(int seat, int seats)
    {
        for (int k = 1; k <= seats; k++)
        {
            int next = (seat + k) % seats;
            if (!finished.Contains(next)) return next;
        }
        return seat;
    }
}
