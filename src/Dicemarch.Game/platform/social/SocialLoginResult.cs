namespace Dicemarch.Game.platform.social;

/// <summary>What the login screen ended with: a token, a cancel, or an error text.</summary>
public sealed record SocialLoginResult(SocialAccessToken? AccessToken, bool Cancelled, string? Error)
{
    public bool LoggedIn => AccessToken is not null;
}
