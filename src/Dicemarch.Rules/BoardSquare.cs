namespace Dicemarch.Rules;

/// <summary>One square of the board and the pawns standing on it, in the order they arrived.</summary>
public sealed class BoardSquare(BoardCell cell, bool isProtectedPlace, string name)
{
    private readonly List<PawnState> pawns = [];

    public BoardCell Cell { get; } = cell;

    /// <summary>No capture happens here and no joint forms or survives here.</summary>
    public bool IsProtectedPlace { get; } = isProtectedPlace;

    /// <summary>The corner whose home this is (its pawns stand in that corner's home triangle); −1 elsewhere.</summary>
    public int HomeOfCorner { get; init; } = -1;

    /// <summary>A readable name for logs and test failures, such as "track 8" or "home 2".</summary>
    public string Name { get; } = name;

    /// <summary>The pawns on this square in arrival order; a gliding pawn stands on no square.</summary>
    public IReadOnlyList<PawnState> Pawns => pawns;

    public void AddPawn(PawnState pawn) => pawns.Add(pawn);

    /// <summary>Removes the pawn; nothing happens when it is not here.</summary>
    public void RemovePawn(PawnState pawn) => pawns.Remove(pawn);

    public bool Holds(PawnState pawn) => pawns.Contains(pawn);

    public int CountOfSeat(int playerIndex)
    {
        int count = 0;
        for (int i = 0; i < pawns.Count; i++) if (pawns[i].PlayerIndex == playerIndex) count++;
        return count;
    }

    /// <summary>True when a pawn of that seat other than <paramref name="except"/> stands here.</summary>
    public bool HasPawnOf(int playerIndex, PawnState? except = null)
    {
        for (int i = 0; i < pawns.Count; i++) if (pawns[i] != except && pawns[i].PlayerIndex == playerIndex) return true;
        return false;
    }

    /// <summary>True when a pawn of a seat other than <paramref name="playerIndex"/> stands here.</summary>
    public bool HasPawnNotOf(int playerIndex)
    {
        for (int i = 0; i < pawns.Count; i++) if (pawns[i].PlayerIndex != playerIndex) return true;
        return false;
    }

    /// <summary>A joint heads this square: two or more pawns, the first of them in a joint.</summary>
    public bool IsBlockedByJoint => pawns.Count >= 2 && pawns[0].InJoint;

    public override string ToString() => Name;
}
