namespace Dicemarch.Rules;

/// <summary>
/// A move in progress: its pawns have left their squares and already hold their destinations; each
/// reports its arrival, and the move resolves once, when the last of its pawns has arrived.
/// </summary>
public sealed class PawnMove
{
    private readonly BoardState board;
    // Which of the move's (one or two) pawns have arrived, by their place in Pawns.
    private int arrivedMask;
    private int arrivedCount;

    internal PawnMove(BoardState board, IReadOnlyList<MovingPawn> pawns, IReadOnlyList<SquareArrangement> lifts, bool countedHere)
    {
        this.board = board;
        Pawns = pawns;
        Lifts = lifts;
        CountedHere = countedHere;
    }

    /// <summary>The pawns that glide, in the order they start: a joint's partner first.</summary>
    public IReadOnlyList<MovingPawn> Pawns { get; }

    /// <summary>Layouts of the squares the pawns left, to apply as the move starts.</summary>
    public IReadOnlyList<SquareArrangement> Lifts { get; }

    /// <summary>The move belongs to this device (the local player's choice or a bot's), so its pawns home are counted here.</summary>
    public bool CountedHere { get; }

    public bool IsResolved { get; private set; }

    /// <summary>
    /// Records that <paramref name="pawn"/> finished its glide and puts it on its square. Returns the
    /// arrival once every pawn of the move has arrived, null before.
    /// </summary>
    public ArrivalResult? Arrive(PawnState pawn)
    {
        int at = -1;
        for (int i = 0; i < Pawns.Count; i++) if (Pawns[i].Pawn == pawn) { at = i; break; }
        if (IsResolved || at < 0) throw new InvalidOperationException($"{pawn} is not gliding in this move");
        if ((arrivedMask & (1 << at)) != 0) throw new InvalidOperationException($"{pawn} has already arrived");
        arrivedMask |= 1 << at;
        arrivedCount++;
        // A pawn sent back to base during its glide is already home in its base; it joins no square.
        if (pawn.Square is { } square && !square.Holds(pawn)) square.AddPawn(pawn);
        if (arrivedCount < Pawns.Count) return null;
        IsResolved = true;
        return PawnMover.Resolve(board, this);
    }
}
