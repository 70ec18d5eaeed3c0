using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.platform.backend;
using Dicemarch.Game.platform.store;

namespace Dicemarch.Game.menu;

/// <summary>
/// The coin packs through the store purchase service: registers the five products, starts a purchase
/// for a pack button and claims the coins of a completed payment from the game server with the token
/// the server issued for it. Lives for the whole run.
/// </summary>
public sealed class IAPController : Component, IStoreListener
{
    public string SKU_1000_COINS = "ludo_coins_1000";
    public string SKU_5000_COINS = "ludo_coins_5000";
    public string SKU_10000_COINS = "ludo_coins_10000";
    public string SKU_50000_COINS = "ludo_coins_25000";
    public string SKU_100000_COINS = "ludo_coins_25000";

    /// <summary>Coins each product field credits, in field order.</summary>
    public static readonly IReadOnlyList<int> CoinsByField = [5000, 10000, 25000, 75000, 200000];

    /// <summary>The purchase service to start; set by whoever creates the controller.</summary>
    public IStorePurchaseService? Service;

    /// <summary>The store's handle, once it is ready.</summary>
    public IStoreController? controller;

    /// <summary>Raised once the store is ready, so pack buttons can show its prices.</summary>
    public event Action? Initialized;

    public bool IsInitialized => controller is not null;

    /// <summary>The product ids in field order, pack button 1 first.</summary>
    public IReadOnlyList<string> ProductIds => [SKU_1000_COINS, SKU_5000_COINS, SKU_10000_COINS, SKU_50000_COINS, SKU_100000_COINS];

    protected override void Awake() => GameManager.Instance.IAPControl = this;

    protected override void Start()
    {
        if (Service is null)
        {
            Device.Log.Warning("no store purchase service: coin packs cannot be bought");
            return;
        }
        // The repeated id is registered twice, as the fields list it; the store keeps one product.
        var products = ProductIds.Select(id => new ProductDefinition(id, ProductType.Consumable)).ToList();
        Service.Initialize(this, products);
    }

    /// <summary>The product of pack button <paramref name="productId"/> (1 to 5), or null.</summary>
    public StoreProduct? ProductFor(int productId) =>
        controller is not null && productId is >= 1 and <= 5 ? controller.WithId(ProductIds[productId - 1]) : null;

    /// <summary>A pack button: asks the store to buy pack <paramref name="productId"/> (1 to 5).</summary>
    public void OnPurchaseClicked(int productId)
    {
        if (controller is null || productId is < 1 or > 5) return;
        controller.InitiatePurchase(ProductIds[productId - 1]);
    }

    public void OnInitialized(IStoreController storeController)
    {
        controller = storeController;
        Initialized?.Invoke();
    }

    public void OnInitializeFailed(string reason) => Device.Log.Warning($"the store could not start: {reason}");

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
    {
        string id = e.PurchasedProduct.Id;
        var ids = ProductIds;
        int field = -1;
        for (int i = 0; i < ids.Count; i++)
            if (ids[i] == id) { field = i; break; }
        if (field < 0)
        {
            Device.Log.Warning($"purchase {e.TransactionId} of unknown product \"{id}\" credits nothing");
            return PurchaseProcessingResult.Complete;
        }
        if (e.Receipt is not { } token)
        {
            Device.Log.Warning($"purchase {e.TransactionId} of {id} has no token from the game server; it credits nothing");
            return PurchaseProcessingResult.Complete;
        }
        // The transaction names the operation, so a purchase delivered again is credited once.
        ProfileEconomy.ClaimCoinPack(e.TransactionId, token, result =>
        {
            controller?.ConfirmPendingPurchase(e.PurchasedProduct);
            Device.Log.Info($"purchase {e.TransactionId} of {id}: +{result.Amount} coins");
        }, error =>
        {
            // Kept pending while the server could not be reached; a refused token will not be paid later.
            if (error.Code is not (BackendError.ConnectionFailed or BackendError.Timeout or BackendError.Closed))
                controller?.ConfirmPendingPurchase(e.PurchasedProduct);
            CoinErrors.Show(error);
        });
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(StoreProduct? product, PurchaseFailureReason reason) =>
        Device.Log.Info($"purchase of {product?.Id ?? "an unknown product"} did not happen: {reason}");
}
