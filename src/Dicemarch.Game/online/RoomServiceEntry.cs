using Dicemarch.Game.platform.backend;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.online;

/// <summary>Entering running matches through the room-service client, with tokens from the backend.</summary>
public sealed class RoomServiceEntry(RoomServiceClient client, IBackendClient backend, string applicationId) : IMatchEntry
{
    public bool IsConnected => client.IsConnected;

    public void Connect(string userId, string token, Action onConnected, Action<string> onError) =>
        client.Connect(userId, token, onConnected, onError);

    public void FetchToken(Action<string> onToken, Action<string> onError) =>
        backend.GetRoomServiceToken(applicationId, result => onToken(result.Token), error => onError(error.Message));

    public void RejoinRoom(Action<EnteredMatch> onEntered, Action<RoomFailure> onError) =>
        client.RejoinRoom(() => Entered(onEntered, onError), onError);

    public void WatchRoom(string playerId, Action<EnteredMatch> onEntered, Action<RoomFailure> onError) =>
        client.WatchRoom(playerId, () => Entered(onEntered, onError), onError);

    private void Entered(Action<EnteredMatch> onEntered, Action<RoomFailure> onError)
    {
        if (client.JoinedMatch is { } match)
        {
            onEntered(new EnteredMatch(match, client.IsSpectating, client.RoomProperties));
            return;
        }
        // A room without its match is of no use to a device that came for the match.
        client.LeaveRoom();
        onError(new RoomFailure(RoomError.InvalidRequest, "The room sent no match to enter."));
    }
}
