namespace Dicemarch.Game.platform.store;

/// <summary>A product as the store sells it, with its price in the player's own format.</summary>
public sealed record StoreProduct(string Id, ProductType Type, decimal Price, string IsoCurrencyCode, string LocalizedPriceString);
