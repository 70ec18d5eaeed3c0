namespace Dicemarch.Rules;

/// <summary>Whether a pawn may move with a die value.</summary>
public static class MoveRules
{
    public const int LeaveBaseValue = 6;

    /// <summary>Squares a pawn goes with die value <paramref name="value"/>: half of it for a joint.</summary>
    public static int Distance(PawnState pawn, int value) => pawn.InJoint ? value / 2 : value;

    /// <summary>True when <paramref name="pawn"/> may move with die value <paramref name="value"/>; the first rule that applies decides.</summary>
    public static bool CanMove(BoardState board, PawnState pawn, int value)
    {
        if (value is < 1 or > 6) return false;
        if (!pawn.IsOnBoard) return value == LeaveBaseValue;
        if (pawn.InJoint && value % 2 != 0) return false;

        int target = pawn.Position + Distance(pawn, value);
        int length = pawn.Path.Count;

        // Only a joint of another seat may land on a joint, and then whatever stands between is passed over.
        if (target < length && pawn.Path[target] is { Pawns.Count: 2 } landing && landing.Pawns[0].InJoint)
            return pawn.InJoint && landing.Pawns[0].PlayerIndex != pawn.PlayerIndex;

        for (int k = pawn.Position + 1; k <= target && k < length; k++)
            if (pawn.Path[k].IsBlockedByJoint) return false;

        if (pawn.IsHome) return false;
        if (target > length - 1) return false;
        if (target <= length - 7) return true;
        return !board.HomeLock || board.Seats[pawn.PlayerIndex].CanEnterHome;
    }

    /// <summary>The seat's pawns that may move with <paramref name="value"/>, in pawn order.</summary>
    public static List<PawnState> MovablePawns(BoardState board, int seat, int value)
    {
        var pawns = board.PawnsOf(seat);
        var movable = new List<PawnState>(pawns.Count);
        for (int i = 0; i < pawns.Count; i++)
            if (CanMove(board, pawns[i], value)) movable.Add(pawns[i]);
        return movable;
    }
}
