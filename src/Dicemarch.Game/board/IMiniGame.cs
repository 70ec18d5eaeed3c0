namespace Dicemarch.Game.board;

/// <summary>The board-rules controller of a match, as the match scene drives it.</summary>
public interface IMiniGame
{
    /// <summary>The local player's turn begins.</summary>
    void setMyTurn();

    /// <summary>Another seat's turn begins, or the local player's turn ended.</summary>
    void setOpponentTurn();

    /// <summary>Not supported by the board game: always throws.</summary>
    void CheckShot();
}
