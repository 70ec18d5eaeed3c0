using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;

namespace Dicemarch.Bench.Referee;

/// <summary>
/// One seat's view of a refereed match, as a device keeps it: a board of its own changed only by the
/// relayed sequenced events, and what the seat owes when its turn comes (a roll, a move of the first
/// pawn the rules let move, the hand-over), worked out with the rules classes.
/// </summary>
public sealed class SeatMirror
{
    private readonly TurnState turn = new();
    private readonly List<int> finished = [];
    private readonly IReadOnlyList<string> seats;
    private PawnState? pawnToMove;
    private int rolled;
    private Owed owed = Owed.Roll;

    public SeatMirror(MatchStart start, int localSeat)
    {
        seats = start.Seats;
        LocalSeat = localSeat;
        var mode = Enum.TryParse<MyGameMode>(start.Mode, out var parsed) ? parsed : MyGameMode.Classic;
        var boardSeats = start.Seats.Select(_ => new BoardSeat()).ToArray();
        // The referee's corners: two seats sit opposite.
        int[] corners = boardSeats.Length == 2 ? [0, 2] : boardSeats.Length == 3 ? [0, 1, 2] : [0, 1, 2, 3];
        Board = new BoardState(mode, mode != MyGameMode.Classic, boardSeats, corners);
        Current = start.FirstSeat;
        turn.BeginTurn();
    }

    private enum Owed { Nothing, Roll, Move, HandOver }

    public BoardState Board { get; }
    public int LocalSeat { get; }
    public int Current { get; private set; }
    public long LastApplied { get; private set; }
    public string Digest => PositionDigest.Of(Board, Current, finished);

    /// <summary>Applies one relayed event; false for one at or below the last applied, which is ignored.</summary>
    public bool Apply(RoomEventMessage e)
    {
        if (e.Sequence <= LastApplied) return false;
        LastApplied = e.Sequence;
        switch (e.Code)
        {
            case MatchEventCodes.DiceRoll when BoardEventText.TryRead(e.Payload.Text, 2, out var roll):
                rolled = roll[0];
                turn.BeginRoll();
                var decision = turn.AfterRoll(Board, roll[1], rolled, isBot: false);
                pawnToMove = decision.Pawn ?? decision.Movable.FirstOrDefault();
                owed = decision.Outcome is RollOutcome.ThirdSix or RollOutcome.NoMovablePawn ? Owed.HandOver : Owed.Move;
                break;
            case MatchEventCodes.PawnMove when BoardEventText.TryRead(e.Payload.Text, 3, out var move):
                var started = PawnMover.StartMove(Board, Board.Pawn(move[1], move[0]), move[2], countedHere: true);
                ArrivalResult? arrival = null;
                foreach (var moving in started.Pawns) arrival = started.Arrive(moving.Pawn) ?? arrival;
                owed = turn.AfterArrival(arrival!, ownMove: true) switch
                {
                    MoveContinuation.RollAgain => Owed.Roll,
                    MoveContinuation.EndTurn => Owed.HandOver,
                    // The referee announces the finish and hands on itself.
                    _ => Owed.Nothing,
                };
                break;
            case MatchEventCodes.PawnRemove when BoardEventText.TryRead(e.Payload.Text, 2, out var removed):
                PawnMover.SendToBase(Board, Board.Pawn(removed[0], removed[1]));
                break;
            case MatchEventCodes.NextPlayerTurn when e.Payload.Kind == Protocol.Realtime.WireValueKind.Int:
                Current = NextPlaying(e.Payload.Int);
                turn.BeginTurn();
                owed = Owed.Roll;
                break;
            case MatchEventCodes.FinishedGame:
                int seat = seats.ToList().IndexOf(e.Payload.Text ?? "");
                if (seat >= 0) finished.Add(seat);
                break;
        }
        return true;
    }

    /// <summary>The request the local seat sends now, or null when it owes nothing.</summary>
    public (byte Code, Protocol.Realtime.WireValue Payload)? NextRequest()
    {
        if (Current != LocalSeat || finished.Contains(LocalSeat)) return null;
        return owed switch
        {
            // The value named is ignored: the room draws the roll.
            Owed.Roll => (MatchEventCodes.DiceRoll, Protocol.Realtime.WireValue.Of(BoardEventText.DiceRoll(1, LocalSeat))),
            Owed.Move when pawnToMove is not null => (MatchEventCodes.PawnMove, Protocol.Realtime.WireValue.Of(BoardEventText.PawnMove(pawnToMove.Index, LocalSeat, rolled))),
            Owed.HandOver => (MatchEventCodes.NextPlayerTurn, Protocol.Realtime.WireValue.Of(LocalSeat)),
            _ => null,
        };
    }

    private int NextPlaying(int seat)
    {
        for (int k = 1; k <= Board.SeatCount; k++)
        {
            int next = (seat + k) % Board.SeatCount;
            if (!finished.Contains(next)) return next;
        }
        return seat;
    }
}
