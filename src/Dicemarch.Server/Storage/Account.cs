namespace Dicemarch.Server.Storage;

/// <summary>A stored account. <see cref="PasswordHash"/> is the encoded PBKDF2 hash, never the password.</summary>
public sealed record Account(
    string PlayerId,
    string? CustomId,
    string? Email,
    string? PasswordHash,
    string? SocialId,
    string? DisplayName,
    DateTimeOffset Created);
