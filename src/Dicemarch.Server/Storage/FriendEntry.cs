/*
 * Pairs a player's id with a display name that may be null.
 */
namespace Dicemarch.Server.Storage;

public sealed record FriendEntry(string PlayerId, string? DisplayName);
