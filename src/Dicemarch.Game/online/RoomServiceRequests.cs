/*
 * Passes a room search's calls to the room-service client unchanged and keeps no state of its own;
 * PlayFabManager creates it in Awake and disposes the shared client itself in OnDestroy.
 */
using Dicemarch.Game.platform.rooms;

namespace Dicemarch.Game.online;

/// <summary>A room search's requests, sent on the room-service client.</summary>
public sealed class RoomServiceRequests(RoomServiceClient client) : IRoomRequests
{
    /// <summary>
    /// Returns no result, so a caller that passes null callbacks gets no word of the outcome from
    /// here.
    /// </summary>
    public void JoinRandomRoom(IReadOnlyDictionary<string, object>? expected, int expectedMaxPlayers, Action? onJoined, Action<RoomFailure>? onError) =>
        client.JoinRandomRoom(expected, expectedMaxPlayers, onJoined, onError);

    /// <summary>
    /// A null name goes to the client as it is; none is made up here.
    /// </summary>
    public void CreateRoom(string? name, RoomCreateOptions options, Action? onCreated, Action<RoomFailure>? onError) =>
        client.CreateRoom(name, options, onCreated, onError);
}
