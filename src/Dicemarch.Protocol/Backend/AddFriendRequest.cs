/*
 * JSON body naming the player to befriend; BackendJsonContext rejects a null or missing id.
 */
namespace Dicemarch.Protocol.Backend;

public sealed record AddFriendRequest(string FriendPlayerId);
