namespace Dicemarch.Protocol.Social;

/// <summary>A social account as the stand-in shows it: its user id and name.</summary>
public sealed record SocialUser(string Id, string Name);
