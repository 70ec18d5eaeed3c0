/*
 * Tells the game, through IStoreListener.OnPurchaseFailed, why a purchase did not happen.
 */
namespace Dicemarch.Game.platform.store;

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    UserCancelled,
    Unknown,
}
