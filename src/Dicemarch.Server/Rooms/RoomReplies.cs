using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Rooms;

/// <summary>The refusals every room directory gives alike, so that one process and a cluster answer the same.</summary>
public static class RoomReplies
{
    public static readonly RoomReply InRoomAlready = RoomReply.Refused(RoomError.AlreadyInRoom, "You are in a room already; leave it first.");
    public static readonly RoomReply InRoomBeforeLobby = RoomReply.Refused(RoomError.AlreadyInRoom, "Leave the room before joining the lobby.");
    public static readonly RoomReply NotInRoom = RoomReply.Refused(RoomError.NotInRoom, "You are not in a room.");
    public static readonly RoomReply NoRandomMatch = RoomReply.Refused(RoomError.NoMatch, "No open room matches the expected properties.");
    public static readonly RoomReply FriendPlaysNoMatch = RoomReply.Refused(RoomError.RoomNotFound, "Your friend plays no match now.");
    private static readonly RoomReply FriendsOnly = RoomReply.Refused(RoomError.NotAllowed, "You can watch the matches of your friends only.");

    /// <summary>A random join lost a race for this room (filled, closed or emptied meanwhile) and tries the next one.</summary>
    public static bool LostRace(RoomReply reply) =>
        reply.Error is RoomError.NoMatch or RoomError.RoomFull or RoomError.RoomClosed or RoomError.RoomNotFound;

    /// <summary>Null when the player may watch the other's match: either one has the other on its list.</summary>
    public static async Task<RoomReply?> WatchRefusalAsync(IGameStore store, string playerId, string friendId)
    {
        if (friendId == playerId) return FriendsOnly;
        bool friends = (await store.GetFriendsAsync(playerId)).Any(f => f.PlayerId == friendId)
            || (await store.GetFriendsAsync(friendId)).Any(f => f.PlayerId == playerId);
        return friends ? null : FriendsOnly;
    }
}
