namespace Dicemarch.Game.platform.store;

/// <summary>A payment the store completed: the product and the store's id of the transaction.</summary>
public sealed record PurchaseEventArgs(StoreProduct PurchasedProduct, string TransactionId);
