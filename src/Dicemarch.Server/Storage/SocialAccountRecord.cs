namespace Dicemarch.Server.Storage;

/// <summary>A social account of the stand-in. <see cref="NameKey"/> is the name as compared: trimmed, lower case.</summary>
public sealed record SocialAccountRecord(string SocialId, string Name, string PasswordHash, DateTimeOffset Created)
{
    public string NameKey => KeyOf(Name);

    public static string KeyOf(string name) => name.Trim().ToLowerInvariant();
}
