namespace Dicemarch.Game.platform.social;

/// <summary>The social network's login screen: asks for name and password (or a new account) and ends exactly once.</summary>
public interface ISocialLoginScreen
{
    void Show(SocialNetworkClient client, IReadOnlyList<string> permissions, Action<SocialLoginResult> done);
}
