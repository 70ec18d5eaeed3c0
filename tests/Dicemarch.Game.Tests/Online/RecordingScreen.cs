using Dicemarch.Game.online;

namespace Dicemarch.Game.Tests.Online;

/// <summary>A matchmaking screen that only records what it is told.</summary>
internal sealed class RecordingScreen : IMatchmakingScreen
{
    public List<bool> Waiting { get; } = [];
    public List<string> JoinFailures { get; } = [];
    public List<string> RoomIds { get; } = [];
    public List<string> WatchRefusals { get; } = [];

    public void setCancelButton() { }
    public void updateRoomID(string id) => RoomIds.Add(id);
    public void PlayerJoined(int index, string id) { }
    public void PlayerDisconnected(int index) { }
    public void ShowJoinFailed(string error) => JoinFailures.Add(error);
    public void ShowWatchRefused(string refusal) => WatchRefusals.Add(refusal);
    public void SetStartButtonInteractable(bool interactable) { }
    public void ShowSearchWaiting(bool waiting) => Waiting.Add(waiting);
}
