namespace Dicemarch.Protocol.Social;

/// <summary>The login screen's request: name and password for a token with these permissions.</summary>
public sealed record AccessTokenRequest(string Name, string Password, IReadOnlyList<string> Permissions);
