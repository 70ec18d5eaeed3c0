namespace Dicemarch.Protocol.Social;

/// <summary>Makes a social account; the name is what one signs in with, and others find one by.</summary>
public sealed record SocialSignUpRequest(string Name, string Password);
