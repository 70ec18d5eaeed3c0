namespace Dicemarch.Rules.Tests;

/// <summary>
/// A device's view of a refereed match: a board of its own that changes only by the relayed events,
/// applied in sequence order, and what its local player owes next, worked out from those events with
/// the device's own turn rules. It checks as it applies: no gap in the numbers, every human roll drawn
/// from the seed, bots played by the referee and never faster than the devices can show them.
/// </summary>
internal sealed class RelayedMatch
{
    private readonly MatchReferee referee;
    private readonly byte[] seed;
    private readonly TurnState turn = new();
    private readonly HashSet<int> left = [];
    private long humanRolls;
    private TimeSpan shownUntil;

    public RelayedMatch(MatchReferee referee, byte[] seed)
    {
        this.referee = referee;
        this.seed = seed;
        var source = referee.Board;
        var seats = Enumerable.Range(0, source.SeatCount).Select(_ => new BoardSeat()).ToArray();
        Board = new BoardState(source.Mode, source.HomeLock, seats, source.Corners);
        Current = referee.CurrentSeat;
        Owed = RefereePhaseOwed.Roll;
    }

    public BoardState Board { get; }
    public int Current { get; private set; }
    public List<int> Finished { get; } = [];
    public long LastApplied { get; private set; }
    public RefereePhaseOwed Owed { get; private set; }
    public int Rolled { get; private set; }
    public IReadOnlyList<PawnState> Movable { get; private set; } = [];
    public string Digest => PositionDigest.Of(Board, Current, Finished);

    /// <summary>The seat left the room: the device learns it from the room, beside the events.</summary>
    public void SeatLeft(int seat) => left.Add(seat);

    public void Apply(RefereeEvent e)
    {
        Assert.Equal(LastApplied + 1, e.Sequence);
        LastApplied = e.Sequence;
        bool bot = referee.IsBot(e.Seat);
        if (bot) Assert.True(e.ByReferee, $"bot event {e.Sequence} was not the referee's");
        switch (e.Code)
        {
            case MatchEventCodes.DiceRoll:
                Assert.True(BoardEventText.TryRead(e.Text, 2, out var roll));
                Assert.Equal(e.Seat, roll[1]);
                Assert.Equal(Current, e.Seat);
                if (bot) Assert.True(e.At >= shownUntil, $"bot rolled at {e.At} while the screen showed until {shownUntil}");
                else
                {
                    Assert.False(e.ByReferee);
                    Assert.Equal(MatchDice.Face(seed, ++humanRolls), roll[0]);
                }
                shownUntil = e.At + TimeSpan.FromSeconds(MatchPacing.RollSeconds);
                Rolled = roll[0];
                turn.BeginRoll();
                var decision = turn.AfterRoll(Board, e.Seat, roll[0], bot);
                Movable = decision.Movable;
                Owed = decision.Outcome is RollOutcome.ThirdSix or RollOutcome.NoMovablePawn ? RefereePhaseOwed.HandOver : RefereePhaseOwed.Move;
                break;
            case MatchEventCodes.PawnMove:
                Assert.True(BoardEventText.TryRead(e.Text, 3, out var move));
                Assert.Equal(Current, move[1]);
                Assert.Equal(Rolled, move[2]);
                if (bot) Assert.True(e.At >= shownUntil, $"bot moved at {e.At} while the screen showed until {shownUntil}");
                var pawn = Board.Pawn(move[1], move[0]);
                shownUntil = e.At + TimeSpan.FromSeconds(MatchPacing.MoveSeconds(!pawn.IsOnBoard, MoveRules.Distance(pawn, move[2])));
                var started = PawnMover.StartMove(Board, pawn, move[2], countedHere: true);
                ArrivalResult? arrival = null;
                foreach (var moving in started.Pawns) arrival = started.Arrive(moving.Pawn) ?? arrival;
                Owed = turn.AfterArrival(arrival!, ownMove: true) switch
                {
                    MoveContinuation.RollAgain => RefereePhaseOwed.Roll,
                    MoveContinuation.EndTurn => RefereePhaseOwed.HandOver,
                    _ => RefereePhaseOwed.Nothing,
                };
                break;
            case MatchEventCodes.PawnRemove:
                Assert.True(e.ByReferee);
                Assert.True(BoardEventText.TryRead(e.Text, 2, out var removed));
                PawnMover.SendToBase(Board, Board.Pawn(removed[0], removed[1]));
                break;
            case MatchEventCodes.NextPlayerTurn:
                Assert.Equal(e.Seat, e.Number);
                Current = NextPlaying(e.Number!.Value);
                turn.BeginTurn();
                Owed = RefereePhaseOwed.Roll;
                break;
            case MatchEventCodes.FinishedGame:
                Assert.True(e.ByReferee);
                Assert.Equal(referee.SeatIds[e.Seat], e.Text);
                Finished.Add(e.Seat);
                break;
            default:
                Assert.Fail($"unexpected event code {e.Code}");
                break;
        }
    }

    public void Apply(RefereeAnswer answer)
    {
        Assert.Null(answer.Refusal);
        foreach (var e in answer.Events) Apply(e);
    }

    private int NextPlaying(int seat)
    {
        for (int k = 1; k <= Board.SeatCount; k++)
        {
            int next = (seat + k) % Board.SeatCount;
            if (!Finished.Contains(next) && !left.Contains(next)) return next;
        }
        return seat;
    }
}

/// <summary>What the seat whose turn it is owes next, as a device sees it.</summary>
internal enum RefereePhaseOwed { Nothing, Roll, Move, HandOver }
