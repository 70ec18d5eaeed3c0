namespace Dicemarch.Game.board;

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

        var moving = new List<MovingPawn>(2);
        var lifts = new List<SquareArrangement>(2);
        if (!pawn.IsOnBoard)
        {
            // A six out of the base puts the pawn on its start square and no further.
            pawn.Position = 0;
            moving.Add(new MovingPawn(pawn, PawnState.InBase, 0));
        }
        else
        {
            int distance = MoveRules.Distance(pawn, value);
            if (pawn.JointPartner is { } partner) Lift(board, partner, distance, moving, lifts);
            Lift(board, pawn, distance, moving, lifts);
        }
        return new PawnMove(board, moving, lifts, countedHere);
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
        var pawns = move.Pawns.Select(m => m.Pawn).ToList();
        // The leader resolves a joint's arrival, once, whichever of the two glided in first.
        var leader = pawns.FirstOrDefault(p => p.LeadsJoint && pawns.Contains(p.JointPartner!)) ?? pawns[^1];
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

        result.HomePawns.AddRange(pawns.Where(p => p.IsHome));
        if (move.CountedHere && result.HomePawns.Count > 0)
        {
            var seat = board.Seats[leader.PlayerIndex];
            seat.FinishedPawns += result.HomePawns.Count;
            result.SeatFinished = seat.FinishedPawns >= board.PawnsHomeToFinish;
        }
        result.EarnsRoll = !result.SeatFinished && (result.Captured.Count > 0 || (move.CountedHere && result.HomePawns.Count > 0));
        return result;
    }

    private static void Lift(BoardState board, PawnState pawn, int distance, List<MovingPawn> moving, List<SquareArrangement> lifts)
    {
        int from = pawn.Position;
        var square = pawn.Path[from];
        square.RemovePawn(pawn);
        if (square.Pawns.Count > 0) lifts.Add(SquareLayout.Arrange(square, board.LocalSeat));
        pawn.Position = from + distance;
        moving.Add(new MovingPawn(pawn, from, from + distance));
    }

    // The other pawns are met from the latest arrival back to the earliest; captured ones leave at once.
    private static void ResolveEncounters(BoardState board, PawnState leader, BoardSquare square, ArrivalResult result)
    {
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
