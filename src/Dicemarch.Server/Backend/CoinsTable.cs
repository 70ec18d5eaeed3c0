namespace Dicemarch.Server.Backend;

/// <summary>Every amount and price the server pays or charges, as the game shows them.</summary>
public static class CoinsTable
{
    /// <summary>Each completed sign-in.</summary>
    public const int SignInBonus = 3000;
    /// <summary>A guest or e-mail account as it is made.</summary>
    public const int NewAccount = 5000;
    /// <summary>An account made by a social-network log-in.</summary>
    public const int NewSocialAccount = 20000;
    /// <summary>Linking a social-network account to the signed-in one, once per account and social account.</summary>
    public const int SocialLinkBonus = 15000;
    /// <summary>Each rewarded advert watched to its end.</summary>
    public const int AdvertReward = 250;
    /// <summary>Seconds a rewarded advert runs before it counts as watched.</summary>
    public const int AdvertSeconds = 5;
    /// <summary>Sharing a match's result, once per match.</summary>
    public const int ShareReward = 50;
    /// <summary>An invitation sent to a social-network friend, once per app request.</summary>
    public const int InviteReward = 250;
    /// <summary>The change-name cheat phrase, where a deployment sets one.</summary>
    public const int CheatPhraseCoins = 1_000_000;

    public static readonly ShopPack[] PhrasePacks =
    [
        new("Motivate", 1000), new("Emoticons", 5000), new("Cheers", 10000),
        new("Gags", 50000), new("Laughing", 100000), new("Talking", 250000),
    ];

    public static readonly ShopPack[] EmojiPacks =
    [
        new("Cats", 1000), new("Devils", 5000), new("Aliens", 10000), new("Robots", 50000), new("Party", 100000),
    ];

    /// <summary>The store's coin packs by product id (the game's fifth pack repeats the fourth's id, so it is the fourth).</summary>
    public static readonly IReadOnlyDictionary<string, int> CoinPacks = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["ludo_coins_1000"] = 5000,
        ["ludo_coins_5000"] = 10000,
        ["ludo_coins_10000"] = 25000,
        ["ludo_coins_25000"] = 75000,
    };

    /// <summary>The packs of a shop item kind ("Chats" or "Emoji"), or null for another.</summary>
    public static ShopPack[]? PacksOf(string? kind) => kind switch
    {
        Storage.CoinAccountTransaction.ChatsKey => PhrasePacks,
        Storage.CoinAccountTransaction.EmojiKey => EmojiPacks,
        _ => null,
    };
}

public sealed record ShopPack(string Name, int Price);
