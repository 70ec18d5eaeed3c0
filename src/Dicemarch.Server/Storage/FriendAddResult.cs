/*
 * Tells a new friendship from a repeated one and an unknown player.
 */
namespace Dicemarch.Server.Storage;

public enum FriendAddResult
{
    Added,
    AlreadyFriends,
    UnknownPlayer,
}
