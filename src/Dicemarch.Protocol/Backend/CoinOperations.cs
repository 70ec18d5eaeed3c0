namespace Dicemarch.Protocol.Backend;

/// <summary>The names of the coin operations, the last segment of <see cref="BackendRoutes.CoinOperation"/>.</summary>
public static class CoinOperations
{
    /// <summary>The bonus of a completed sign-in; once per session ticket.</summary>
    public const string SignInBonus = "signin-bonus";
    public const string WheelSpin = "wheel-spin";
    public const string ShopPack = "shop-pack";
    public const string CoinPack = "coin-pack";
    public const string AdvertReward = "advert-reward";
    public const string ShareReward = "share-reward";
    public const string CheatPhrase = "cheat-phrase";
    /// <summary>The reward of an invitation sent to a social-network friend; once per app request.</summary>
    public const string InviteReward = "invite-reward";

    public const int MaxOperationIdLength = 64;

    /// <summary>Whether <paramref name="id"/> may serve as an operation id.</summary>
    public static bool IsValidOperationId(string? id) =>
        id is { Length: > 0 and <= MaxOperationIdLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}

/// <summary>The display texts of ledger entries.</summary>
public static class CoinReasons
{
    public const string SignInBonus = "Sign-in bonus";
    public const string NewAccount = "New account";
    /// <summary>The prize of a wheel spin.</summary>
    public const string Wheel = "Wheel";
    /// <summary>The cost of a paid wheel spin.</summary>
    public const string WheelSpin = "Wheel spin";
    public const string ShopPrefix = "Shop: ";
    public const string CoinPack = "Coin pack";
    public const string Advert = "Advert";
    public const string Share = "Share";
    public const string MatchStake = "Match stake";
    public const string MatchWon = "Match won";
    public const string MatchSecond = "Match second";
    public const string Gift = "Gift";
    public const string Invite = "Invite";

    public static string Shop(string packName) => ShopPrefix + packName;
}
