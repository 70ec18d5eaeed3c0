namespace Dicemarch.Game.platform.store;

/// <summary>The store once it is ready: its products and the purchases the game starts.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>The product with that id, or null.</summary>
    StoreProduct? WithId(string productId);

    /// <summary>Asks the player to pay for the product; the answer comes to the listener.</summary>
    void InitiatePurchase(string productId);

    /// <summary>Consumes a purchase the game answered with <see cref="PurchaseProcessingResult.Pending"/>.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}
