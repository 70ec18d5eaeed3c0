namespace Dicemarch.Protocol.Backend;

/// <summary>Paths of the backend's HTTP requests, relative to the server's base address.</summary>
public static class BackendRoutes
{
    public const string LoginWithCustomId = "/api/login/custom-id";
    public const string LoginWithEmail = "/api/login/email";
    public const string LoginWithSocial = "/api/login/social";
    public const string Register = "/api/register";
    public const string RecoveryEmail = "/api/account/recovery";

    // Everything below needs "Authorization: Bearer <session ticket>".
    public const string LinkSocial = "/api/account/link-social";
    public const string DisplayName = "/api/account/display-name";
    public const string Friends = "/api/friends";
    public const string RoomToken = "/api/room-token";

    /// <summary>Route templates of the two requests addressed by player id.</summary>
    public const string UserDataTemplate = "/api/players/{playerId}/data";
    public const string FriendTemplate = Friends + "/{friendPlayerId}";

    /// <summary>GET reads (all entries for oneself, public ones for others); POST writes one's own.</summary>
    public static string UserData(string playerId) => "/api/players/" + Uri.EscapeDataString(playerId) + "/data";

    public static string Friend(string friendPlayerId) => Friends + "/" + Uri.EscapeDataString(friendPlayerId);

    /// <summary>The page a recovery mail links to.</summary>
    public const string RecoveryPage = "/recover";
}
