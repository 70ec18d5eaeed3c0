namespace Dicemarch.Rules;

/// <summary>How a turn goes on after a move has arrived.</summary>
public enum MoveContinuation
{
    /// <summary>The seat has finished; the match scene records it and hands the turn on.</summary>
    SeatFinished,
    /// <summary>Another roll was earned: the seat's die is enabled again and its timer restarts.</summary>
    RollAgain,
    /// <summary>The turn passes after <see cref="TurnState.HandOverDelay"/>.</summary>
    EndTurn,
    /// <summary>A move replayed from another device: only the timer restarts, that device runs the turn.</summary>
    RemoteMove,
}
