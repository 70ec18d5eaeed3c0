namespace Dicemarch.Game.online;

/// <summary>Room event codes of board moves; the values travel as the event's byte code.</summary>
public enum EnumGame
{
    /// <summary>Text "value;seat".</summary>
    DiceRoll = 50,
    /// <summary>Text "pawn;seat;steps", steps before any halving for a joint.</summary>
    PawnMove = 51,
    /// <summary>Text "seat;pawn". Reserved: nothing sends it, and receivers drop it.</summary>
    PawnRemove = 52,
}
