namespace Dicemarch.Game.platform.store;

/// <summary>Where the local store asks the player to confirm a payment.</summary>
public interface IPurchaseDialog
{
    /// <summary>Shows the product and its price; exactly one of the two answers is called.</summary>
    void Show(StoreProduct product, Action confirmed, Action cancelled);
}
