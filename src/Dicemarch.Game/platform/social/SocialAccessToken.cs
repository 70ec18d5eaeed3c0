namespace Dicemarch.Game.platform.social;

/// <summary>The social network's current access token: its text, the user it belongs to and what it may do.</summary>
public sealed record SocialAccessToken(string TokenString, string UserId, IReadOnlyList<string> Permissions, DateTimeOffset ExpirationTime);
