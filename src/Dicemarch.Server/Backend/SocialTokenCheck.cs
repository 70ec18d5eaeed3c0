namespace Dicemarch.Server.Backend;

/// <summary>The answer of an <see cref="ISocialTokenVerifier"/>: the social user id, or why the token was refused.</summary>
public sealed record SocialTokenCheck(string? SocialUserId, string? RefusalMessage)
{
    public static SocialTokenCheck Valid(string socialUserId) => new(socialUserId, null);

    public static SocialTokenCheck Refused(string message) => new(null, message);
}
