namespace Dicemarch.Protocol.Backend;

/// <param name="ForceLink">Move the social account from any other account it is linked to.</param>
public sealed record LinkSocialAccountRequest(string AccessToken, bool ForceLink);
