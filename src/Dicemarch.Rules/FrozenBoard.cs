namespace Dicemarch.Rules;

/// <summary>
/// A board that can never change again: with the home lock and the blockades, no seat still playing may
/// have a pawn that can move with any value. Such a match ends at once, the remaining seats placed by progress.
/// </summary>
public static class FrozenBoard
{
    /// <summary>True when no pawn of the playing seats could move with any die value 1 to 6.</summary>
    public static bool IsFrozen(BoardState board, IEnumerable<int> playingSeats)
    {
        foreach (int seat in playingSeats)
            if (!SeatFrozen(board, seat)) return false;
        return true;
    }

    /// <inheritdoc cref="IsFrozen(BoardState, IEnumerable{int})"/>
    public static bool IsFrozen(BoardState board, IReadOnlyList<int> playingSeats)
    {
        // Indexed: this runs at every hand-over, and a list through IEnumerable boxes its enumerator.
        for (int i = 0; i < playingSeats.Count; i++)
            if (!SeatFrozen(board, playingSeats[i])) return false;
        return true;
    }

    private static bool SeatFrozen(BoardState board, int seat)
    {
        var pawns = board.PawnsOf(seat);
        for (int i = 0; i < pawns.Count; i++)
            for (int value = 1; value <= 6; value++)
                if (MoveRules.CanMove(board, pawns[i], value)) return false;
        return true;
    }

    /// <summary>The sum of path index + 1 over the seat's pawns; a pawn in its base counts 0.</summary>
    public static int Progress(BoardState board, int seat) => board.PawnsOf(seat).Sum(p => p.Position + 1);

    /// <summary>
    /// The order in which the playing seats finish: more progress first, equal progress in turn order
    /// starting from <paramref name="currentSeat"/>, the seat whose turn it was.
    /// </summary>
    public static IReadOnlyList<int> FinishingOrder(BoardState board, IEnumerable<int> playingSeats, int currentSeat)
    {
        int seats = board.SeatCount;
        return playingSeats
            .OrderByDescending(seat => Progress(board, seat))
            .ThenBy(seat => ((seat - currentSeat) % seats + seats) % seats)
            .ToList();
    }
}
