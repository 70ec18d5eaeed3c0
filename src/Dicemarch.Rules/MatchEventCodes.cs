namespace Dicemarch.Rules;

/// <summary>The room event codes a refereed match reads or makes; the same numbers the devices send.</summary>
public static class MatchEventCodes
{
    public const byte DiceRoll = 50;
    public const byte PawnMove = 51;
    public const byte PawnRemove = 52;
    public const byte NextPlayerTurn = 172;
    public const byte FinishedGame = 178;
    public const byte ReadyToPlay = 179;
}
