namespace Dicemarch.Game.platform.store;

/// <summary>What the store tells the game; every call comes on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);

    void OnInitializeFailed(string reason);

    /// <summary>A payment went through; called once per transaction until the game answers Complete.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e);

    /// <summary>A purchase did not happen; <paramref name="product"/> is null for an id the store does not sell.</summary>
    void OnPurchaseFailed(StoreProduct? product, PurchaseFailureReason reason);
}
