namespace Dicemarch.Rules;

/// <summary>
/// Finds a match that can never end although its board still could change: once only bots are playing,
/// everything is decided by the board and the cyclic bot script, so meeting the same position at a
/// hand-over with the script at the same phase means the match repeats forever (a seat that needs a six
/// may only ever be handed the script's other values). Such a match ends like a frozen board.
/// </summary>
public sealed class BotCycleGuard
{
    private readonly HashSet<Position> seen = [];

    /// <summary>
    /// Records the hand-over from <paramref name="currentSeat"/>; true when the same hand-over happened
    /// before. Call it only while every seat still playing is a bot: a human's roll breaks any cycle.
    /// </summary>
    public bool HasRepeated(BoardState board, BotScript script, int currentSeat, IEnumerable<int> playingSeats) =>
        !seen.Add(Describe(board, script, currentSeat, playingSeats));

    // Everything the rest of the match depends on, arrival order on each square included, packed into
    // numbers: a hand-over happens every turn, and this costs no garbage.
    private static Position Describe(BoardState board, BotScript script, int currentSeat, IEnumerable<int> playingSeats)
    {
        ulong playing = 0;
        if (playingSeats is IReadOnlyList<int> list)
            for (int i = 0; i < list.Count; i++) playing |= 1ul << (list[i] & 63);
        else
            foreach (int seat in playingSeats) playing |= 1ul << (seat & 63);
        ulong seats = 0;
        for (int seat = 0; seat < board.SeatCount; seat++)
            seats |= (ulong)((board.Seats[seat].CanEnterHome ? 1 : 0) | (Math.Clamp(board.Seats[seat].FinishedPawns, 0, 127) << 1)) << (8 * seat);
        Span<ulong> pawns = stackalloc ulong[8];
        int n = 0;
        for (int seat = 0; seat < board.SeatCount; seat++)
        {
            var of = board.PawnsOf(seat);
            for (int i = 0; i < of.Count; i++, n++) pawns[n / 2] |= (ulong)PawnCode(of[i]) << (32 * (n % 2));
        }
        return new Position(((ulong)(uint)script.Phase << 32) | ((ulong)(uint)currentSeat << 8) | playing, seats,
            pawns[0], pawns[1], pawns[2], pawns[3], pawns[4], pawns[5], pawns[6], pawns[7]);
    }

    // Position (+1, so the base is 0), place among the square's pawns (+1), joint role and partner.
    private static uint PawnCode(PawnState pawn)
    {
        uint code = (uint)(pawn.Position + 1) & 0xFFFF;
        if (pawn.Square is { } square) code |= (uint)(IndexOf(square, pawn) + 1 & 0x1F) << 16 | 1u << 21;
        if (pawn.JointPartner is { } partner) code |= (pawn.LeadsJoint ? 1u : 2u) << 22 | (uint)(partner.Index & 0xFF) << 24;
        return code;
    }

    private static int IndexOf(BoardSquare square, PawnState pawn)
    {
        for (int i = 0; i < square.Pawns.Count; i++) if (square.Pawns[i] == pawn) return i;
        return -1;
    }

    // Sixteen pawns (four seats of four) at 32 bits each, and the seats and script in two more words.
    private readonly record struct Position(ulong Header, ulong Seats, ulong P0, ulong P1, ulong P2, ulong P3, ulong P4, ulong P5, ulong P6, ulong P7);
}
