namespace Dicemarch.Protocol.Backend;

/// <summary>Values of <see cref="ErrorResponse.Error"/>: what went wrong, for the client to tell apart.</summary>
public static class BackendErrorCodes
{
    /// <summary>The body is not JSON, has wrong types or misses a field.</summary>
    public const string InvalidRequest = "InvalidRequest";
    public const string RequestTooLarge = "RequestTooLarge";
    public const string InvalidEmailAddress = "InvalidEmailAddress";
    /// <summary>The password is shorter than <see cref="BackendLimits.MinPasswordLength"/> or too long.</summary>
    public const string InvalidPassword = "InvalidPassword";
    public const string EmailAddressNotAvailable = "EmailAddressNotAvailable";
    /// <summary>No account has that e-mail address, custom id or social account.</summary>
    public const string AccountNotFound = "AccountNotFound";
    public const string WrongPassword = "WrongPassword";
    /// <summary>Too many failed log-ins for the account lately; try again later.</summary>
    public const string TooManyAttempts = "TooManyAttempts";
    /// <summary>Session ticket missing, unknown or expired.</summary>
    public const string NotAuthenticated = "NotAuthenticated";
    /// <summary>The signed-in player may not do this (for example write another player's data).</summary>
    public const string NotAllowed = "NotAllowed";
    public const string PlayerNotFound = "PlayerNotFound";
    public const string AlreadyFriends = "AlreadyFriends";
    public const string NotFriends = "NotFriends";
    /// <summary>No finished match has this id, or its replay is no longer kept.</summary>
    public const string MatchNotFound = "MatchNotFound";
    /// <summary>A key, a value, or the number of entries is over its limit.</summary>
    public const string DataTooLarge = "DataTooLarge";
    public const string InvalidDisplayName = "InvalidDisplayName";
    public const string InvalidSocialToken = "InvalidSocialToken";
    /// <summary>The social account is linked to another account and the link was not forced.</summary>
    public const string SocialAccountLinkedElsewhere = "SocialAccountLinkedElsewhere";
    /// <summary>A write of user data held an entry only the server changes ("Coins", "Chats", "Emoji").</summary>
    public const string ServerOwnedData = "ServerOwnedData";
    /// <summary>The balance is too small for the price.</summary>
    public const string NotEnoughCoins = "NotEnoughCoins";
    /// <summary>The shop pack is owned already.</summary>
    public const string AlreadyOwned = "AlreadyOwned";
    /// <summary>The free wheel spin is not due yet.</summary>
    public const string SpinNotDue = "SpinNotDue";
    /// <summary>A purchase token that does not verify or was redeemed already.</summary>
    public const string InvalidPurchaseToken = "InvalidPurchaseToken";
    /// <summary>The advert view is unknown, not the caller's, not complete, already rewarded or completed too early.</summary>
    public const string InvalidAdvertView = "InvalidAdvertView";
    /// <summary>The reward was claimed already, its match was not the caller's, or the hourly cap was reached.</summary>
    public const string RewardRefused = "RewardRefused";
    /// <summary>The server could not reach its database.</summary>
    public const string ServiceUnavailable = "ServiceUnavailable";
    public const string InternalError = "InternalError";
}
