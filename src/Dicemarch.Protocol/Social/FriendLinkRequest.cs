namespace Dicemarch.Protocol.Social;

/// <summary>Befriends the account of that name; the link holds both ways.</summary>
public sealed record FriendLinkRequest(string Name);
