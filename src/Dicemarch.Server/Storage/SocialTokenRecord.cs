namespace Dicemarch.Server.Storage;

/// <summary>An access token by its SHA-256; the token itself is never stored.</summary>
public sealed record SocialTokenRecord(string TokenHash, string SocialId, IReadOnlyList<string> Permissions, DateTimeOffset Expires);
