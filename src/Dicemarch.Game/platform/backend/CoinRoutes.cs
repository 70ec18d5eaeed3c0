namespace Dicemarch.Game.platform.backend;

/// <summary>Paths of the coin, store and advert requests, relative to the server's base address.</summary>
public static class CoinRoutes
{
    public const string Coins = "/api/coins";
    public const string StorePurchases = "/api/store/purchases";
    public const string AdvertViews = "/api/ads/views";

    public static string Operation(string operation) => Coins + "/" + Uri.EscapeDataString(operation);

    public static string AdvertViewComplete(string viewId) => AdvertViews + "/" + Uri.EscapeDataString(viewId) + "/complete";
}
