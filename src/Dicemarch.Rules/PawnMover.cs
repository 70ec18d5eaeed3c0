namespace Dicemarch.Rules;

/// <summary>Moves pawns on a board: starting a move, resolving its arrival, sending pawns back to base.</summary>
public static class PawnMover
{
    /// <summary>
    /// Starts the move of <paramref name="pawn"/> with die value <paramref name="value"/>: a joint's partner
    /// leaves its square first, then the pawn; each already holds its destination. The move must be allowed.
    /// </summary>
    /// <param name="countedHere">The move belongs to this device, which then counts its pawns home.</param>
    public static PawnMove StartMove(BoardState board, PawnState pawn, int value, bool countedHere)
    {
        if (!MoveRules.CanMove(board, pawn, value)) throw new InvalidOperationException($"{pawn} cannot move with {value}");

        if (!pawn.IsOnBoard)
        {
            // A six out of the base puts the pawn on its start square and no further.
            pawn.Position = 0;
            return new PawnMove(board, [new MovingPawn(pawn, PawnState.InBase, 0)], [], countedHere);
        }
        int distance = MoveRules.Distance(pawn, value);
        if (pawn.JointPartner is not { } partner)
        {
            var lift = Lift(board, pawn, distance, out var alone);
            return new PawnMove(board, [alone], lift is { } l ? [l] : [], countedHere);
        }
        var partnerLift = Lift(board, partner, distance, out var first);
        var pawnLift = Lift(board, pawn, distance, out var second);
        SquareArrangement[] lifts = (partnerLift, pawnLift) switch
        {
            ({ } a, { } b) => [a, b],
            ({ } a, null) => [a],
            (null, { } b) => [b],
            _ => [],
        };
        return new PawnMove(board, [first, second], lifts, countedHere);
    }

    /// <summary>Sends a pawn back to its base; a joint dissolves and its partner goes back too.</summary>
    public static BaseReturn SendToBase(BoardState board, PawnState pawn)
    {
        var sent = new List<PawnState>(2);
        var arrangements = new List<SquareArrangement>(2);
        var partner = pawn.JointPartner;
        Return(pawn);
        if (partner is not null) Return(partner);
        return new BaseReturn(sent, arrangements);

        void Return(PawnState p)
        {
            BoardState.LeaveJoint(p);
            if (p.Square is { } square && square.Holds(p))
            {
                square.RemovePawn(p);
                if (square.Pawns.Count > 0) arrangements.Add(SquareLayout.Arrange(square, board.LocalSeat));
            }
            p.Position = PawnState.InBase;
            sent.Add(p);
        }
    }

    internal static ArrivalResult Resolve(BoardState board, PawnMove move)
    {
        var pawns = new PawnState[move.Pawns.Count];
        for (int i = 0; i < pawns.Length; i++) pawns[i] = move.Pawns[i].Pawn;
        // The leader resolves a joint's arrival, once, whichever of the two glided in first.
        var leader = pawns[^1];
        for (int i = 0; i < pawns.Length; i++)
            if (pawns[i].LeadsJoint && Array.IndexOf(pawns, pawns[i].JointPartner) >= 0) { leader = pawns[i]; break; }
        var result = new ArrivalResult { Square = leader.Square, Pawns = pawns };

        if (leader.Square is { } square)
        {
            if (square.IsProtectedPlace)
            {
                if (leader.InJoint)
                {
                    BoardState.LeaveJoint(leader);
                    result.JointDissolved = true;
                }
            }
            else
            {
                ResolveEncounters(board, leader, square, result);
            }
            if (!leader.InJoint) result.Arrangements.Add(SquareLayout.Arrange(square, board.LocalSeat));
        }

        foreach (var p in pawns) if (p.IsHome) result.HomePawns.Add(p);
        if (move.CountedHere && result.HomePawns.Count > 0)
        {
            var seat = board.Seats[leader.PlayerIndex];
            seat.FinishedPawns += result.HomePawns.Count;
            result.SeatFinished = seat.FinishedPawns >= board.PawnsHomeToFinish;
        }
        result.EarnsRoll = !result.SeatFinished && (result.Captured.Count > 0 || (move.CountedHere && result.HomePawns.Count > 0));
        return result;
    }

    // Takes the pawn off its square; the layout of the pawns left there, if any.
    private static SquareArrangement? Lift(BoardState board, PawnState pawn, int distance, out MovingPawn moving)
    {
        int from = pawn.Position;
        var square = pawn.Path[from];
        square.RemovePawn(pawn);
        var left = square.Pawns.Count > 0 ? SquareLayout.Arrange(square, board.LocalSeat) : null;
        pawn.Position = from + distance;
        moving = new MovingPawn(pawn, from, from + distance);
        return left;
    }

    // The other pawns are met from the latest arrival back to the earliest; captured ones leave at once.
    private static void ResolveEncounters(BoardState board, PawnState leader, BoardSquare square, ArrivalResult result)
    {
        // Alone on the square, the leader meets no one.
        if (square.Pawns.Count == 1 && square.Pawns[0] == leader) return;
        var present = square.Pawns.ToArray();
        for (int i = present.Length - 1; i >= 0; i--)
        {
            var other = present[i];
            if (other == leader || !square.Holds(other)) continue;
            if (other.PlayerIndex == leader.PlayerIndex)
            {
                if (board.CanMakeJoint && !leader.InJoint && !other.InJoint)
                {
                    BoardState.Join(leader, other);
                    result.JointFormed = leader;
                }
            }
            else if (board.CanMakeJoint || square.CountOfSeat(other.PlayerIndex) == 1)
            {
                board.Seats[leader.PlayerIndex].CanEnterHome = true;
                var back = SendToBase(board, other);
                result.Captured.AddRange(back.Pawns);
                result.Arrangements.AddRange(back.Arrangements);
            }
        }
    }
}
