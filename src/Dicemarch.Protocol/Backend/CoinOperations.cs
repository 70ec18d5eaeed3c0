namespace Dicemarch.Protocol.Backend;

public static class CoinOperations
{
    public const string SignInBonus = "signin-bonus";
    public const string WheelSpin = "wheel-spin";
    public const string ShopPack = "shop-pack";
    public const string CoinPack = "coin-pack";
    public const string AdvertReward = "advert-reward";
    public const string ShareReward = "share-reward";
    public const string CheatPhrase = "cheat-phrase";
}
