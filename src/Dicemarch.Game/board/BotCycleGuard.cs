using System.Text;

namespace Dicemarch.Game.board;

/// <summary>
/// Finds a match that can never end although its board still could change: once only bots are playing,
/// everything is decided by the board and the cyclic bot script, so meeting the same position at a
/// hand-over with the script at the same phase means the match repeats forever (a seat that needs a six
/// may only ever be handed the script's other values). Such a match ends like a frozen board.
/// </summary>
public sealed class BotCycleGuard
{
    private readonly HashSet<string> seen = [];

    /// <summary>
    /// Records the hand-over from <paramref name="currentSeat"/>; true when the same hand-over happened
    /// before. Call it only while every seat still playing is a bot: a human's roll breaks any cycle.
    /// </summary>
    public bool HasRepeated(BoardState board, BotScript script, int currentSeat, IEnumerable<int> playingSeats) =>
        !seen.Add(Describe(board, script, currentSeat, playingSeats));

    // Everything the rest of the match depends on, arrival order on each square included.
    private static string Describe(BoardState board, BotScript script, int currentSeat, IEnumerable<int> playingSeats)
    {
        var text = new StringBuilder(256);
        text.Append(script.Phase).Append('|').Append(currentSeat).Append('|').AppendJoin(',', playingSeats.Order()).Append('|');
        foreach (var seat in board.Seats) text.Append(seat.CanEnterHome ? 'u' : 'l').Append(seat.FinishedPawns);
        for (int seat = 0; seat < board.SeatCount; seat++)
        {
            foreach (var pawn in board.PawnsOf(seat))
            {
                text.Append('|').Append(pawn.Position);
                if (pawn.Square is { } square) text.Append('#').Append(IndexOf(square, pawn));
                if (pawn.JointPartner is { } partner) text.Append(pawn.LeadsJoint ? 'L' : 'F').Append(partner.Index);
            }
        }
        return text.ToString();
    }

    private static int IndexOf(BoardSquare square, PawnState pawn)
    {
        for (int i = 0; i < square.Pawns.Count; i++) if (square.Pawns[i] == pawn) return i;
        return -1;
    }
}
