namespace Dicemarch.Game.platform.store;

/// <summary>
/// A payment the store completed: the product, the store's id of the transaction and, where the
/// game server issues them, the signed token that server credits.
/// </summary>
public sealed record PurchaseEventArgs(StoreProduct PurchasedProduct, string TransactionId, string? Receipt = null);
