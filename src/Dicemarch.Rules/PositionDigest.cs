namespace Dicemarch.Rules;

/// <summary>
/// A short fingerprint of a match position: every pawn's square and joint, the seat whose turn it is
/// and the finished seats in their order. Any device computes it from its own board, so two devices
/// (or a device and the referee) showing the same position give the same text.
/// </summary>
public static class PositionDigest
{
    private const int MaxBytes = 2 + 4 + 4 * BoardState.PawnsPerSeat;

    /// <summary>Lower-case hex: the current seat, the finished count and seats, then one byte per pawn (square + 1, high bit for a joint).</summary>
    public static string Of(BoardState board, int currentSeat, IReadOnlyList<int> finishedSeats)
    {
        Span<byte> bytes = stackalloc byte[MaxBytes];
        int n = 0;
        bytes[n++] = (byte)currentSeat;
        int finished = Math.Min(finishedSeats.Count, 4);
        bytes[n++] = (byte)finished;
        for (int i = 0; i < finished; i++) bytes[n++] = (byte)finishedSeats[i];
        for (int seat = 0; seat < board.SeatCount; seat++)
        {
            var pawns = board.PawnsOf(seat);
            for (int i = 0; i < pawns.Count; i++)
                bytes[n++] = (byte)(((pawns[i].Position + 1) & 0x7F) | (pawns[i].InJoint ? 0x80 : 0));
        }
        return Convert.ToHexStringLower(bytes[..n]);
    }
}
