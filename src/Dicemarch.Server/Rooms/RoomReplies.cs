using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Server.Rooms;

/// <summary>The refusals every room directory gives alike, so that one process and a cluster answer the same.</summary>
public static class RoomReplies
{
    public static readonly RoomReply InRoomAlready = RoomReply.Refused(RoomError.AlreadyInRoom, "You are in a room already; leave it first.");
    public static readonly RoomReply InRoomBeforeLobby = RoomReply.Refused(RoomError.AlreadyInRoom, "Leave the room before joining the lobby.");
    public static readonly RoomReply NotInRoom = RoomReply.Refused(RoomError.NotInRoom, "You are not in a room.");
    public static readonly RoomReply NoRandomMatch = RoomReply.Refused(RoomError.NoMatch, "No open room matches the expected properties.");

    /// <summary>A random join lost a race for this room (filled, closed or emptied meanwhile) and tries the next one.</summary>
    public static bool LostRace(RoomReply reply) =>
        reply.Error is RoomError.NoMatch or RoomError.RoomFull or RoomError.RoomClosed or RoomError.RoomNotFound;
}
