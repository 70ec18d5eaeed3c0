namespace Dicemarch.Protocol.Social;

/// <summary>
/// A recorded post. Its id is answered only to a token with <see cref="SocialPermissions.PublishActions"/>,
/// as a real network does; for any other token it is null.
/// </summary>
public sealed record ShareLinkResult(string? PostId);
