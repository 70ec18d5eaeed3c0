namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// What a client asks of the room service. A connection is on the master server as soon as it is
/// open; a connection is in at most one room at a time, and a player has at most one connection (a
/// newer one replaces the older). Every request is refused with
/// <see cref="RoomError.InvalidRequest"/> when it is malformed or breaks a size limit.
/// </summary>
public interface IRoomHub
{
    /// <summary>
    /// Enters the default lobby. The full room list follows at once as
    /// <see cref="IRoomHubClient.OnRoomListUpdate"/>, then every change of it. Refused with
    /// <see cref="RoomError.AlreadyInRoom"/> while in a room.
    /// </summary>
    Task<RoomReply> JoinLobby();

    /// <summary>Leaves the default lobby; no more room-list updates arrive. Never refused.</summary>
    Task<RoomReply> LeaveLobby();

    /// <summary>
    /// Joins the oldest open, visible room with a free seat whose properties hold every expected
    /// value; hidden rooms are never joined this way. Refused with <see cref="RoomError.NoMatch"/> when there is none (the usual cue to create
    /// one) and with <see cref="RoomError.AlreadyInRoom"/>. On success
    /// <see cref="IRoomHubClient.OnJoinedRoom"/> arrives before the reply.
    /// </summary>
    Task<RoomReply> JoinRandomRoom(RandomJoinRequest request);

    /// <summary>
    /// Creates a room with the caller as its first member and master client. Refused with
    /// <see cref="RoomError.NameTaken"/>, <see cref="RoomError.AlreadyInRoom"/> and
    /// <see cref="RoomError.ServerFull"/>. On success <see cref="IRoomHubClient.OnJoinedRoom"/>
    /// arrives before the reply.
    /// </summary>
    Task<RoomReply> CreateRoom(CreateRoomRequest request);

    /// <summary>
    /// Joins the room with that exact name. Refused with <see cref="RoomError.RoomNotFound"/>,
    /// <see cref="RoomError.RoomFull"/>, <see cref="RoomError.RoomClosed"/> and
    /// <see cref="RoomError.AlreadyInRoom"/>. Hidden rooms can be joined by name.
    /// </summary>
    Task<RoomReply> JoinRoom(string name);

    /// <summary>
    /// The room with that exact name as the lobby would list it (its lobby-listed properties only),
    /// hidden rooms included; refused with <see cref="RoomError.RoomNotFound"/>. It answers for that
    /// name alone: a hidden room is found only by whoever knows its name.
    /// </summary>
    Task<RoomLookupReply> LookUpRoom(string name);

    /// <summary>
    /// Takes the caller back into the running match whose seat the server still holds for it (after a
    /// lost connection or a restart of the game, within the away window). On success
    /// <see cref="IRoomHubClient.OnJoinedRoom"/> with the match's snapshot and log arrives before the
    /// reply. Refused with <see cref="RoomError.RoomNotFound"/> when no seat is held for the caller and
    /// with <see cref="RoomError.AlreadyInRoom"/>.
    /// </summary>
    Task<RoomReply> RejoinRoom();

    /// <summary>
    /// Watches the running match of the friend <paramref name="playerId"/> without a seat: the room's
    /// snapshot with the match log arrives as <see cref="IRoomHubClient.OnJoinedRoom"/> (spectating),
    /// then the live events. A spectator cannot raise board, turn or chat events. Refused with
    /// <see cref="RoomError.NotAllowed"/> when the two are not friends, with
    /// <see cref="RoomError.RoomNotFound"/> when the friend plays no running match, and with
    /// <see cref="RoomError.AlreadyInRoom"/>.
    /// </summary>
    Task<RoomReply> WatchRoom(string playerId);

    /// <summary>Leaves the current room. Refused with <see cref="RoomError.NotInRoom"/>.</summary>
    Task<RoomReply> LeaveRoom();

    /// <summary>
    /// Changes the current room's open and visible flags; every member, the caller included, is told
    /// through <see cref="IRoomHubClient.OnRoomPropertiesChanged"/>. Refused with
    /// <see cref="RoomError.NotInRoom"/>, and with <see cref="RoomError.NotAllowed"/> when the caller
    /// is not the master client, when the update carries properties (they are set once, at creation)
    /// or when it would show a hidden room.
    /// </summary>
    Task<RoomReply> SetRoomProperties(RoomPropertiesUpdate update);

    /// <summary>
    /// Relays an event to the room, reliable and in order per sender, stamped with the sender. Sent
    /// without a reply; a refusal (not in a room, payload too large) comes back as
    /// <see cref="IRoomHubClient.OnEventRefused"/>. A connection that sends more messages per second
    /// than the server allows is closed.
    /// </summary>
    Task RaiseEvent(RaisedEvent raised);
}
