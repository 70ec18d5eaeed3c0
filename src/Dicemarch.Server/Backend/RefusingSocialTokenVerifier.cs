namespace Dicemarch.Server.Backend;

/// <summary>The check used until a social network is wired in: it trusts no token.</summary>
public sealed class RefusingSocialTokenVerifier : ISocialTokenVerifier
{
    public Task<SocialTokenCheck> VerifyAsync(string accessToken, CancellationToken cancellationToken) =>
        Task.FromResult(SocialTokenCheck.Refused("Social-network sign-in is not available on this server."));
}
