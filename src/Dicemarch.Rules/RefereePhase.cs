namespace Dicemarch.Rules;

/// <summary>What the seat whose turn it is owes the match next.</summary>
internal enum RefereePhase
{
    /// <summary>Before the start, and after the end.</summary>
    Idle,
    Roll,
    Move,
    /// <summary>Nothing is left to do in the turn but hand it on.</summary>
    HandOver,
}
