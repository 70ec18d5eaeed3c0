namespace Dicemarch.Protocol.Social;

/// <summary>A granted access token, the user it belongs to, its permissions and when it ends.</summary>
public sealed record AccessTokenResult(string AccessToken, string UserId, IReadOnlyList<string> Permissions, DateTimeOffset Expires);
