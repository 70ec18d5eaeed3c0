namespace Dicemarch.Protocol.Backend;

/// <param name="AccessToken">The social network's access token, checked by the server.</param>
public sealed record LoginWithSocialRequest(string AccessToken, bool CreateAccount);
