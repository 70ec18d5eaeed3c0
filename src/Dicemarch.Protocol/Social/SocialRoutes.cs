namespace Dicemarch.Protocol.Social;

/// <summary>
/// Paths of the social-network stand-in, relative to the server's base address. Graph requests
/// carry "Authorization: Bearer &lt;access token&gt;"; pictures are public.
/// </summary>
public static class SocialRoutes
{
    /// <summary>The stand-in's own page: make an account and befriend other accounts.</summary>
    public const string Page = "/social";

    public const string Accounts = "/social/v1/accounts";
    public const string AccessToken = "/social/v1/oauth/access_token";

    /// <summary>Graph queries are this prefix followed by the query, for example "me?fields=name".</summary>
    public const string Graph = "/social/v1/graph/";

    public const string Me = Graph + "me";
    public const string InvitableFriends = Graph + "me/invitable_friends";
    public const string Friends = Graph + "me/friends";
    public const string AppRequests = Graph + "me/apprequests";
    public const string Feed = Graph + "me/feed";

    public const string PictureTemplate = "/social/v1/pictures/{userId}";

    public static string Picture(string userId, int size) =>
        "/social/v1/pictures/" + Uri.EscapeDataString(userId) + "?size=" + size.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
