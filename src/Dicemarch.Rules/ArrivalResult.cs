namespace Dicemarch.Rules;

/// <summary>What a move's arrival did, in the order the scene shows it.</summary>
public sealed class ArrivalResult
{
    /// <summary>The landing square; null when the moving pawn was sent back to base while gliding.</summary>
    public BoardSquare? Square { get; init; }

    /// <summary>The pawns of the move.</summary>
    public required IReadOnlyList<PawnState> Pawns { get; init; }

    /// <summary>Pawns captured and already in their base (a captured joint gives two), in capture order.</summary>
    public List<PawnState> Captured { get; } = [];

    /// <summary>The leader of a joint formed on arrival.</summary>
    public PawnState? JointFormed { get; set; }

    /// <summary>An arriving joint dissolved on a protected square.</summary>
    public bool JointDissolved { get; set; }

    /// <summary>Square layouts to apply in order (after each capture, then the landing square).</summary>
    public List<SquareArrangement> Arrangements { get; } = [];

    /// <summary>Pawns of the move standing at home now.</summary>
    public List<PawnState> HomePawns { get; } = [];

    /// <summary>The move was counted on this device and its home count finished the seat.</summary>
    public bool SeatFinished { get; set; }

    /// <summary>The move earned another roll: a capture, or a pawn home that did not finish the seat.</summary>
    public bool EarnsRoll { get; set; }
}
