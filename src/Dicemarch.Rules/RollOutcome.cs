namespace Dicemarch.Rules;

/// <summary>What a finished roll leads to.</summary>
public enum RollOutcome
{
    /// <summary>The third six in a row: nothing moves and the turn passes after <see cref="TurnState.HandOverDelay"/>.</summary>
    ThirdSix,
    /// <summary>No pawn can move: the timers pause and the turn passes after <see cref="TurnState.HandOverDelay"/>.</summary>
    NoMovablePawn,
    /// <summary>One pawn, or one joint, can move: it moves at once, without a bot delay.</summary>
    ForcedMove,
    /// <summary>A bot chose among several pawns; the move waits the next bot delay.</summary>
    BotChoice,
    /// <summary>The local player chooses: the movable pawns are highlighted and wait for a press.</summary>
    PlayerChoice,
}
