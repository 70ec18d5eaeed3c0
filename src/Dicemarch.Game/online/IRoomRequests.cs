using Dicemarch.Game.platform.rooms;

namespace Dicemarch.Game.online;

/// <summary>
/// The requests a room search sends to the room service. The room-service client answers them in
/// the game; tests hand in their own.
/// </summary>
public interface IRoomRequests
{
    /// <summary>Joins a random open room whose properties match <paramref name="expected"/>.</summary>
    void JoinRandomRoom(IReadOnlyDictionary<string, object>? expected, int expectedMaxPlayers, Action? onJoined, Action<RoomFailure>? onError);

    /// <summary>Creates a room under <paramref name="name"/>, or a name the service picks when null.</summary>
    void CreateRoom(string? name, RoomCreateOptions options, Action? onCreated, Action<RoomFailure>? onError);
}
