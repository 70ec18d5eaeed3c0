using Dicemarch.Game.board;
using Xunit;

namespace Dicemarch.Game.Tests.Board;

/// <summary>
/// A whole match of bots played with the board rules alone, instantly: every roll from a room-style
/// script, every move arriving at once, turns handed on to the next seat still playing. It checks the
/// board after every move.
/// </summary>
internal sealed class RulesOnlyMatch
{
    public const int TurnLimit = 20000;

    private readonly BoardState board;
    private readonly BotScript script;
    private readonly TurnState turn = new();
    private readonly List<int> playing;
    private readonly BoardSquare[] squares;
    private readonly BotCycleGuard cycles = new();

    public RulesOnlyMatch(MyGameMode mode, int seats, int seed)
    {
        var random = new Random(seed);
        int[] corners = seats == 2 ? [0, 2] : [0, 1, 2, 3];
        board = new BoardState(mode, mode != MyGameMode.Classic, Enumerable.Range(0, seats).Select(_ => new BoardSeat()).ToArray(), corners);
        script = new BotScript(
            Enumerable.Range(0, 100).Select(_ => random.Next(1, 7)).ToArray(),
            Enumerable.Range(0, 100).Select(_ => 2f + (float)random.NextDouble() * 0.5f).ToArray());
        playing = Enumerable.Range(0, seats).ToList();
        Current = random.Next(seats);
        squares = Enumerable.Range(0, 4).SelectMany(board.PathOfCorner).Distinct().ToArray();
    }

    public List<int> Finished { get; } = [];
    public bool EndedFrozen { get; private set; }
    public bool EndedInCycle { get; private set; }
    public int Turns { get; private set; }
    public int Captures { get; private set; }
    public int Current { get; private set; }

    /// <summary>Plays to the end; false when the turn limit was reached first.</summary>
    public bool Play()
    {
        while (playing.Count >= 2)
        {
            if (Turns++ == TurnLimit) return false;
            PlayTurn();
            if (playing.Count < 2) break;
            // The hand-over: a board no seat still playing can change ends the match at once, and so
            // does a position the bots have handed over before.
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
            turn.BeginRoll();
            var decision = turn.AfterRoll(board, Current, value, isBot: true);
            if (decision.Outcome is RollOutcome.ThirdSix or RollOutcome.NoMovablePawn) return;
            if (decision.Outcome == RollOutcome.BotChoice) script.TakeDelay();

            var move = PawnMover.StartMove(board, decision.Pawn!, value, countedHere: true);
            ArrivalResult? arrival = null;
            foreach (var moving in move.Pawns.Reverse()) arrival = move.Arrive(moving.Pawn) ?? arrival;
            Captures += arrival!.Captured.Count;
            CheckBoard();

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

    private void CheckBoard()
    {
        var listed = new Dictionary<PawnState, BoardSquare>();
        foreach (var square in squares)
            foreach (var pawn in square.Pawns)
                if (!listed.TryAdd(pawn, square)) Assert.Fail($"{pawn} is listed on {square} and {listed[pawn]}");
        foreach (var pawn in board.AllPawns)
        {
            Assert.Equal(pawn.Square, listed.GetValueOrDefault(pawn));
            if (pawn.JointPartner is { } partner)
            {
                Assert.Same(pawn, partner.JointPartner);
                Assert.Same(pawn.Square, partner.Square);
                Assert.NotEqual(pawn.LeadsJoint, partner.LeadsJoint);
                Assert.False(pawn.Square!.IsProtectedPlace);
            }
        }
        for (int seat = 0; seat < board.SeatCount; seat++)
            Assert.Equal(board.PawnsOf(seat).Count(p => p.IsHome), board.Seats[seat].FinishedPawns);
    }
}
