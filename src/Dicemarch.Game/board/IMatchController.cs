namespace Dicemarch.Game.board;

/// <summary>What the board components need of the match scene's controller; the match scene implements it.</summary>
public interface IMatchController
{
    /// <summary>Player index of the seat whose turn it is.</summary>
    int GetCurrentPlayerIndex();

    /// <summary>Hands the turn on (the local player's or a bot's turn ended on this device).</summary>
    void SendFinishTurn();

    /// <summary>Pauses the current seat's turn timer.</summary>
    void PauseTimers();

    /// <summary>Restarts the current seat's turn timer from full.</summary>
    void restartTimer();

    /// <summary>The current seat's pawns are home: record its finish (which also hands the turn on).</summary>
    void FinishedGame();

    /// <summary>Plays the "your turn" sound of the local player.</summary>
    void PlayMyTurnSound();
}
