namespace Dicemarch.Protocol.Backend;

/// <summary>The signed-in player's friends, in the order they were added.</summary>
public sealed record FriendsListResult(List<FriendInfo> Friends);
