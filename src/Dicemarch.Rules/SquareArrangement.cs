namespace Dicemarch.Rules;

/// <summary>The layout of one square's pawns, in drawing order: the last placement is drawn on top.</summary>
public sealed record SquareArrangement(BoardSquare Square, IReadOnlyList<PawnPlacement> Placements);
