namespace Dicemarch.Rules;

/// <summary>Pawns sent back to their bases (a joint goes back whole) and the layouts of the squares they left.</summary>
public sealed record BaseReturn(IReadOnlyList<PawnState> Pawns, IReadOnlyList<SquareArrangement> Arrangements);
