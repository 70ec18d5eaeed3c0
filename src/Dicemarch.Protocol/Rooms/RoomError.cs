namespace Dicemarch.Protocol.Rooms;

/// <summary>Why the room service refused a request; <see cref="None"/> means it was done.</summary>
public enum RoomError
{
    None = 0,
    /// <summary>No open, visible room with free seats matches the expected properties.</summary>
    NoMatch = 1,
    /// <summary>The room has as many members as its size allows.</summary>
    RoomFull = 2,
    /// <summary>The room was closed to newcomers.</summary>
    RoomClosed = 3,
    /// <summary>No room has that name.</summary>
    RoomNotFound = 4,
    /// <summary>A room with that name exists already.</summary>
    NameTaken = 5,
    /// <summary>The caller is in a room already; it has to leave it first.</summary>
    AlreadyInRoom = 6,
    /// <summary>The caller is not in a room.</summary>
    NotInRoom = 7,
    /// <summary>The request is malformed or breaks a size limit.</summary>
    InvalidRequest = 8,
    /// <summary>The server holds as many rooms as it may.</summary>
    ServerFull = 9,
    /// <summary>Given by the client, never the server: there is no open connection to send the request on.</summary>
    NotConnected = 10,
    /// <summary>The caller may not make this change: only the master client opens or closes a room, properties never change, a hidden room stays hidden.</summary>
    NotAllowed = 11,
}
