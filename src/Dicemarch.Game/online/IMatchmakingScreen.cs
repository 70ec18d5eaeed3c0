namespace Dicemarch.Game.online;

/// <summary>
/// What the room logic tells the matchmaking screen (<c>ControlAvatars</c>) as players arrive and
/// leave. The screen registers itself as <c>GameManager.controlAvatars</c>.
/// </summary>
public interface IMatchmakingScreen
{
    /// <summary>On entering a room: shows the leave button of a private room.</summary>
    void setCancelButton();

    /// <summary>A private room was created: stores and shows its code.</summary>
    void updateRoomID(string id);

    /// <summary>An opponent (human or bot) has taken seat slot <paramref name="index"/>.</summary>
    void PlayerJoined(int index, string id);

    /// <summary>The opponent of seat slot <paramref name="index"/> left the room.</summary>
    void PlayerDisconnected(int index);

    /// <summary>A room could not be joined, or a private room lost its creator: shows the join-failure window.</summary>
    void ShowJoinFailed(string error);

    /// <summary>A friend's match could not be watched: shows the join-failure window with the room's refusal.</summary>
    void ShowWatchRefused(string refusal);

    /// <summary>Makes the Start button of a private room pressable or not.</summary>
    void SetStartButtonInteractable(bool interactable);

    /// <summary>The room service is full (true) and the search waits to ask again, or it has a room again (false).</summary>
    void ShowSearchWaiting(bool waiting);
}
