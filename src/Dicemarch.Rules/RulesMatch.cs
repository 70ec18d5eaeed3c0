namespace Dicemarch.Rules;

/// <summary>
/// One bot match on the board rules alone, as the match scene plays it but without the scene: rolls
/// from a room-style bot script, every move arriving at once, the hand-over checks for a frozen or
/// repeating board. No drawing, no clock: the rules bench and the whole-match tests play it.
/// </summary>
public sealed class RulesMatch
{
    public const int TurnLimit = 20000;

    private readonly BoardState board;
    private readonly BotScript script;
    private readonly TurnState turn = new();
    private readonly List<int> playing;
    private readonly BotCycleGuard cycles = new();
    private readonly int firstSeat;

    public RulesMatch(MyGameMode mode, int seats, Random random)
    {
        int[] corners = BoardGeometry.SeatCorners(seats);
        var boardSeats = new BoardSeat[seats];
        for (int i = 0; i < seats; i++) boardSeats[i] = new BoardSeat();
        board = new BoardState(mode, mode != MyGameMode.Classic, boardSeats, corners);
        var values = new int[100];
        var delays = new float[100];
        for (int i = 0; i < values.Length; i++) values[i] = random.Next(1, 7);
        for (int i = 0; i < delays.Length; i++) delays[i] = 2f + (float)random.NextDouble() * 0.5f;
        script = new BotScript(values, delays);
        playing = [.. Enumerable.Range(0, seats)];
        firstSeat = Current = random.Next(seats);
    }

    /// <summary>After every move has arrived, with the board as it then stands.</summary>
    public event Action<BoardState>? MoveResolved;

    public List<int> Finished { get; } = [];
    public bool EndedFrozen { get; private set; }
    public bool EndedInCycle { get; private set; }
    public int Turns { get; private set; }
    public int Rolls { get; private set; }
    public int Moves { get; private set; }
    public int Captures { get; private set; }
    public int Current { get; private set; }

    /// <summary>The winner's place in the turn order (0 for the seat that started).</summary>
    public int WinnerTurnPosition => (Finished[0] - firstSeat + board.SeatCount) % board.SeatCount;

    /// <summary>Plays to the end; false when the turn limit was reached first.</summary>
    public bool Play()
    {
        while (playing.Count >= 2)
        {
            if (Turns++ == TurnLimit) return false;
            PlayTurn();
            if (playing.Count < 2) break;
            bool frozen = FrozenBoard.IsFrozen(board, playing);
            bool repeated = !frozen && cycles.HasRepeated(board, script, Current, playing);
            if (frozen || repeated)
            {
                EndedFrozen = frozen;
                EndedInCycle = repeated;
                Finished.AddRange(FrozenBoard.FinishingOrder(board, playing, Current));
                playing.Clear();
                return true;
            }
            Current = NextPlaying(Current);
        }
        Finished.AddRange(playing);
        return true;
    }

    private void PlayTurn()
    {
        turn.BeginTurn();
        while (true)
        {
            script.TakeDelay();
            int value = script.NextValue();
            Rolls++;
            turn.BeginRoll();
            var decision = turn.AfterRoll(board, Current, value, isBot: true);
            if (decision.Outcome is RollOutcome.ThirdSix or RollOutcome.NoMovablePawn) return;
            if (decision.Outcome == RollOutcome.BotChoice) script.TakeDelay();

            var move = PawnMover.StartMove(board, decision.Pawn!, value, countedHere: true);
            ArrivalResult? arrival = null;
            for (int i = move.Pawns.Count - 1; i >= 0; i--) arrival = move.Arrive(move.Pawns[i].Pawn) ?? arrival;
            Moves++;
            Captures += arrival!.Captured.Count;
            MoveResolved?.Invoke(board);

            switch (turn.AfterArrival(arrival, ownMove: true))
            {
                case MoveContinuation.SeatFinished:
                    playing.Remove(Current);
                    Finished.Add(Current);
                    return;
                case MoveContinuation.RollAgain:
                    continue;
                default:
                    return;
            }
        }
    }

    private int NextPlaying(int seat)
    {
        for (int k = 1; k <= board.SeatCount; k++)
        {
            int next = (seat + k) % board.SeatCount;
            if (playing.Contains(next)) return next;
        }
        throw new InvalidOperationException("no seat is playing");
    }
}
