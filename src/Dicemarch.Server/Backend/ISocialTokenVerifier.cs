namespace Dicemarch.Server.Backend;

/// <summary>Checks a social network's access token and says whose it is.</summary>
public interface ISocialTokenVerifier
{
    Task<SocialTokenCheck> VerifyAsync(string accessToken, CancellationToken cancellationToken);
}
