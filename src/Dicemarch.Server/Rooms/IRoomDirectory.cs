using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// What the hubs ask of the rooms: finding, entering and leaving them, and handing each request to
/// the room, which decides. One process keeps every room itself (<see cref="RoomDirectory"/>); a
/// cluster reaches each room wherever it lives.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>A player left a room (by request, replacement or a closed connection): player id, room name.</summary>
    event Action<string, string>? PlayerLeftRoom;

    /// <summary>A signed-in connection of this process; <paramref name="outbox"/> reaches it.</summary>
    RoomSession Open(HubCallerContext connection, string playerId, INoticeOutbox<IRoomHubClient> outbox);

    RoomSession? Find(string connectionId);

    /// <summary>True while the player is a member of the room of that name (the video stand-in's channels are rooms).</summary>
    Task<bool> IsInRoomAsync(string playerId, string roomName);

    /// <summary>The connection has closed: it leaves the lobby and its room.</summary>
    Task CloseAsync(string connectionId);

    Task<RoomReply> JoinLobbyAsync(RoomSession session);

    RoomReply LeaveLobby(RoomSession session);

    Task<RoomReply> JoinRandomAsync(RoomSession session, RandomJoinRequest request);

    Task<RoomReply> CreateAsync(RoomSession session, CreateRoomRequest request);

    Task<RoomReply> JoinByNameAsync(RoomSession session, string name);

    /// <summary>
    /// The room of exactly that name as the lobby would list it, hidden or not: whoever has a private
    /// room's code may read its listed properties before joining. Nothing is matched but the name.
    /// </summary>
    Task<RoomLookupReply> LookUpAsync(string name);

    /// <summary>Puts the player back on the seat a running match holds for it.</summary>
    Task<RoomReply> RejoinAsync(RoomSession session);

    /// <summary>Lets the player watch the running match of a friend (either one has the other on its list).</summary>
    Task<RoomReply> WatchAsync(RoomSession session, string friendId);

    Task<RoomReply> LeaveAsync(RoomSession session);

    Task<RoomReply> UpdateAsync(RoomSession session, RoomPropertiesUpdate update);

    /// <summary>Hands a raised event to the session's room; false when it is in none.</summary>
    ValueTask<bool> RelayAsync(RoomSession session, RaisedEvent raised);
}
