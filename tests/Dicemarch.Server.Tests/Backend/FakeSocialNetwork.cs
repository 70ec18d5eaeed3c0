/*
 * Answers token checks in memory, with no network call: the text after the prefix becomes the user
 * id, so a test picks its user by composing the token.
 */
using Dicemarch.Server.Backend;

namespace Dicemarch.Server.Tests.Backend;

/// <summary>Accepts tokens of the form "token-of-USERID" and refuses everything else.</summary>
public sealed class FakeSocialNetwork : ISocialTokenVerifier
{
    public Task<SocialTokenCheck> VerifyAsync(string accessToken, CancellationToken cancellationToken) =>
        Task.FromResult(accessToken.StartsWith("token-of-", StringComparison.Ordinal)
            ? SocialTokenCheck.Valid(accessToken["token-of-".Length..])
            : SocialTokenCheck.Refused("The token is unknown to the social network."));
}
