namespace Dicemarch.Game.online;

/// <summary>
/// Opens the matchmaking screen (<c>SetMyData</c>), kept as <c>GameManager.matchPlayerObject</c>
/// (the component itself or the scene object that carries it).
/// </summary>
public interface IMatchmakingOpener
{
    /// <summary>Shows the local player's picture and resets the screen for the current match type.</summary>
    void MatchPlayer();

    /// <summary>Shows or hides the screen's back button.</summary>
    void setBackButton(bool active);
}
