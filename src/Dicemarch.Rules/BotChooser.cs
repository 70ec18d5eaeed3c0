namespace Dicemarch.Rules;

/// <summary>The bots' pawn choice: a fixed score per pawn, the earliest pawn on a tie.</summary>
public static class BotChooser
{
    /// <summary>
    /// How much a bot likes moving <paramref name="pawn"/> with die value <paramref name="steps"/>; the first
    /// line that applies gives the score. It looks only at the pawn and its destination, not at the mode's
    /// capture rules.
    /// </summary>
    public static int Score(BoardState board, PawnState pawn, int steps)
    {
        if (!pawn.IsOnBoard) return steps == 6 ? 300 : 0;
        if (board.Mode == MyGameMode.Quick && board.Seats[pawn.PlayerIndex].CanEnterHome) return 500;

        int target = pawn.Position + MoveRules.Distance(pawn, steps);
        var here = pawn.Square!;
        var destination = pawn.SquareAt(target);
        if (target == pawn.HomePosition) return 1000;
        if (!here.IsProtectedPlace && destination is { IsProtectedPlace: true }) return 400;
        if (destination is not null && destination.HasPawnOf(pawn.PlayerIndex, except: pawn)) return 700;
        if (destination is not null && destination.HasPawnNotOf(pawn.PlayerIndex)) return 500;
        if (here.IsProtectedPlace) return -100;
        return 0;
    }

    /// <summary>The movable pawn with the highest score; among equal scores the earliest in pawn order.</summary>
    public static PawnState Choose(BoardState board, IReadOnlyList<PawnState> movable, int steps)
    {
        if (movable.Count == 0) throw new ArgumentException("a bot chooses among movable pawns", nameof(movable));
        var best = movable[0];
        int bestScore = Score(board, best, steps);
        for (int i = 1; i < movable.Count; i++)
        {
            int score = Score(board, movable[i], steps);
            if (score > bestScore) (best, bestScore) = (movable[i], score);
        }
        return best;
    }
}
