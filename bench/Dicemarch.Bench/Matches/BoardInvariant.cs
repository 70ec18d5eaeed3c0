using Dicemarch.Game.board;

namespace Dicemarch.Bench.Matches;

/// <summary>
/// What must hold between moves: every pawn stands in exactly one square's list (the square of its
/// path index) or, in its base, in none; and each seat's count of pawns home is the pawns at home.
/// </summary>
public static class BoardInvariant
{
    public static string? Check(BoardState board, IReadOnlyList<PlayerObject> seats)
    {
        var squares = board.Track.Concat(Enumerable.Range(0, 4).SelectMany(c => board.PathOfCorner(c).Skip(BoardGeometry.PathLength - 1 - BoardGeometry.HomeColumnLength)))
            .Distinct().ToList();
        foreach (var pawn in board.AllPawns)
        {
            int lists = squares.Count(s => s.Holds(pawn));
            if (pawn.Position == PawnState.InBase)
            {
                if (lists != 0) return $"{pawn} is in its base but listed on {lists} squares";
            }
            else if (lists != 1 || !pawn.Square!.Holds(pawn))
            {
                return $"{pawn} is listed on {lists} squares";
            }
        }
        for (int seat = 0; seat < board.SeatCount; seat++)
        {
            int home = board.PawnsOf(seat).Count(p => p.IsHome);
            if (seats[seat].finishedPawns != home) return $"seat {seat} counts {seats[seat].finishedPawns} pawns home but {home} are";
        }
        return null;
    }
}
