namespace Dicemarch.Protocol.Social;

/// <summary>Permissions an access token can carry.</summary>
public static class SocialPermissions
{
    public const string PublicProfile = "public_profile";
    public const string Email = "email";
    public const string UserFriends = "user_friends";

    /// <summary>Posts made with it answer with their post id; the game never asks for it.</summary>
    public const string PublishActions = "publish_actions";

    public static readonly IReadOnlySet<string> Known = new HashSet<string>(StringComparer.Ordinal)
    {
        PublicProfile, Email, UserFriends, PublishActions,
    };
}
