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

    /// <summary>GET: the caller's latest finished matches (<see cref="BackendLimits.MaxRecentMatches"/> at most).</summary>
    public const string Matches = "/api/matches";

    /// <summary>GET: the caller's coins, owned packs, next free spin and latest ledger entries.</summary>
    public const string Coins = "/api/coins";

    /// <summary>POST: the store stand-in issues a signed purchase token for a confirmed purchase.</summary>
    public const string StorePurchases = "/api/store/purchases";

    /// <summary>POST: a house advert starts; answers its view id.</summary>
    public const string AdvertViews = "/api/ads/views";

    /// <summary>Route templates of the requests addressed by an id.</summary>
    public const string UserDataTemplate = "/api/players/{playerId}/data";
    public const string FriendTemplate = Friends + "/{friendPlayerId}";

    /// <summary>GET: the replay of a finished match, for any signed-in player, while the server keeps it.</summary>
    public const string MatchReplayTemplate = Matches + "/{matchId}/replay";

    /// <summary>POST: one of <see cref="CoinOperations"/>.</summary>
    public const string CoinOperationTemplate = Coins + "/{operation}";

    /// <summary>POST: the house advert ran to its end.</summary>
    public const string AdvertViewCompleteTemplate = AdvertViews + "/{viewId}/complete";

    public static string CoinOperation(string operation) => Coins + "/" + Uri.EscapeDataString(operation);

    public static string AdvertViewComplete(string viewId) => AdvertViews + "/" + Uri.EscapeDataString(viewId) + "/complete";

    /// <summary>GET reads (all entries for oneself, public ones for others); POST writes one's own.</summary>
    public static string UserData(string playerId) => "/api/players/" + Uri.EscapeDataString(playerId) + "/data";

    public static string Friend(string friendPlayerId) => Friends + "/" + Uri.EscapeDataString(friendPlayerId);

    public static string MatchReplay(string matchId) => Matches + "/" + Uri.EscapeDataString(matchId) + "/replay";

    /// <summary>The page a recovery mail links to.</summary>
    public const string RecoveryPage = "/recover";
}
