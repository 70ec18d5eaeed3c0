namespace Dicemarch.Game.board;

/// <summary>What the board components need of the match scene's controller; the match scene implements it.</summary>
public interface IMatchController
{
    /// <summary>Player index of the seat whose turn it is.</summary>
    int GetCurrentPlayerIndex();

    /// <summary>The placed seats, in the order placed.</summary>
    IReadOnlyList<int> FinishedSeats { get; }

    /// <summary>Turns started so far in the match: a hand-over asked for in one turn must not end a later one.</summary>
    int TurnsStarted { get; }

    /// <summary>Asks the room to hand the local player's turn on.</summary>
    void SendFinishTurn();

    /// <summary>Pauses the current seat's turn timer.</summary>
    void PauseTimers();

    /// <summary>Restarts the current seat's turn timer from full.</summary>
    void restartTimer();

    /// <summary>The local seat's pawns are home: report its finish to the room.</summary>
    void FinishedGame();

    /// <summary>Plays the "your turn" sound of the local player.</summary>
    void PlayMyTurnSound();
}
