using Dicemarch.Server.Backend;

namespace Dicemarch.Server.Social;

/// <summary>The backend's check of a social access token: asks the stand-in whose token it is.</summary>
public sealed class SocialNetworkTokenVerifier(SocialAccounts accounts) : ISocialTokenVerifier
{
    public async Task<SocialTokenCheck> VerifyAsync(string accessToken, CancellationToken cancellationToken) =>
        await accounts.AuthenticateAsync(accessToken) is { } caller
            ? SocialTokenCheck.Valid(caller.SocialId)
            : SocialTokenCheck.Refused("The social network does not know this access token, or it has expired; log in to it again.");
}
