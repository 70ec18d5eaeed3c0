namespace Dicemarch.Rules;

/// <summary>
/// The result of a roll: the pawns that may move (in pawn order) and, for a forced move or a bot's
/// choice, the pawn to move. A forced joint moves through its following pawn.
/// </summary>
public sealed record RollDecision(RollOutcome Outcome, IReadOnlyList<PawnState> Movable, PawnState? Pawn = null);
