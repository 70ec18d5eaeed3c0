namespace Dicemarch.Rules.Tests;

/// <summary>
/// A device's view of a refereed match: a board of its own that changes only by the relayed events,
/// applied in sequence order, and what its local player owes next, worked out from those events with
/// the device's own turn rules. It checks as it applies: no gap in the numbers, every human roll drawn
/// from the seed, and every bot played by the referee exactly as the devices' bot logic played it: the
/// same script values and pawn choices, each action after the same delays and animations.
/// </summary>
internal sealed class RelayedMatch
{
    private readonly MatchReferee referee;
    private readonly byte[] seed;
    private readonly TurnState turn = new();
    private readonly HashSet<int> left = [];
    // The bots' script as a device reads it, and when the bot in turn acts next by the device's timing.
    private readonly BotScript script;
    private TimeSpan botDue;
    private PawnState? botChoice;
    private long humanRolls;

    public RelayedMatch(MatchReferee referee, byte[] seed, BotScript deviceScript, TimeSpan startedAt)
    {
        this.referee = referee;
        this.seed = seed;
        script = deviceScript;
        var source = referee.Board;
        var seats = Enumerable.Range(0, source.SeatCount).Select(_ => new BoardSeat()).ToArray();
        Board = new BoardState(source.Mode, source.HomeLock, seats, source.Corners);
        Current = referee.CurrentSeat;
        BeginTurn(startedAt);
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
                if (bot)
                {
                    AssertBotTime(e);
                    Assert.Equal(script.NextValue(), roll[0]);
                }
                else
                {
                    Assert.False(e.ByReferee);
                    Assert.Equal(MatchDice.Face(seed, ++humanRolls), roll[0]);
                }
                Rolled = roll[0];
                turn.BeginRoll();
                var decision = turn.AfterRoll(Board, e.Seat, roll[0], bot);
                Movable = decision.Movable;
                botChoice = decision.Pawn;
                var settled = e.At + Seconds(MatchPacing.RollSeconds);
                if (decision.Outcome is RollOutcome.ThirdSix or RollOutcome.NoMovablePawn)
                {
                    Owed = RefereePhaseOwed.HandOver;
                    botDue = settled + Seconds(MatchPacing.HandOverSeconds);
                }
                else
                {
                    Owed = RefereePhaseOwed.Move;
                    botDue = settled + (decision.Outcome == RollOutcome.BotChoice ? Seconds(script.TakeDelay()) : TimeSpan.Zero);
                }
                break;
            case MatchEventCodes.PawnMove:
                Assert.True(BoardEventText.TryRead(e.Text, 3, out var move));
                Assert.Equal(Current, move[1]);
                Assert.Equal(Rolled, move[2]);
                var pawn = Board.Pawn(move[1], move[0]);
                if (bot)
                {
                    AssertBotTime(e);
                    Assert.Same(botChoice, pawn);
                }
                var landed = e.At + Seconds(MatchPacing.MoveSeconds(!pawn.IsOnBoard, MoveRules.Distance(pawn, move[2])));
                var started = PawnMover.StartMove(Board, pawn, move[2], countedHere: true);
                ArrivalResult? arrival = null;
                foreach (var moving in started.Pawns) arrival = started.Arrive(moving.Pawn) ?? arrival;
                switch (turn.AfterArrival(arrival!, ownMove: true))
                {
                    case MoveContinuation.RollAgain:
                        Owed = RefereePhaseOwed.Roll;
                        if (bot) botDue = landed + Seconds(script.TakeDelay());
                        break;
                    case MoveContinuation.EndTurn:
                        Owed = RefereePhaseOwed.HandOver;
                        botDue = landed + Seconds(MatchPacing.HandOverSeconds);
                        break;
                    default:
                        // Finished: the referee announces it and hands on in the same breath.
                        Owed = RefereePhaseOwed.Nothing;
                        botDue = e.At;
                        break;
                }
                break;
            case MatchEventCodes.PawnRemove:
                Assert.True(e.ByReferee);
                Assert.True(BoardEventText.TryRead(e.Text, 2, out var removed));
                PawnMover.SendToBase(Board, Board.Pawn(removed[0], removed[1]));
                break;
            case MatchEventCodes.NextPlayerTurn:
                Assert.Equal(e.Seat, e.Number);
                if (bot && !left.Contains(e.Seat)) AssertBotTime(e);
                Current = NextPlaying(e.Number!.Value);
                BeginTurn(e.At);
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

    private void BeginTurn(TimeSpan at)
    {
        turn.BeginTurn();
        Owed = RefereePhaseOwed.Roll;
        // A bot's turn starts with a think delay before its roll, as on the devices.
        if (referee.IsBot(Current) && !Finished.Contains(Current)) botDue = at + Seconds(script.TakeDelay());
    }

    private void AssertBotTime(RefereeEvent e) =>
        Assert.True((e.At - botDue).Duration() < TimeSpan.FromMilliseconds(1), $"bot event {e.Sequence} came at {e.At}, the devices' bot logic acts at {botDue}");

    private static TimeSpan Seconds(float seconds) => TimeSpan.FromSeconds(seconds);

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
