namespace Dicemarch.Protocol.Backend;

/// <param name="TitleDisplayName">The friend's display name; null when never set.</param>
public sealed record FriendInfo(string PlayerId, string? TitleDisplayName);
