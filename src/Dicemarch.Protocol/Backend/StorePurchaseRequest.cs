namespace Dicemarch.Protocol.Backend;

/// <summary>A purchase confirmed in the store's dialog, for the store stand-in to issue a token.</summary>
public sealed record StorePurchaseRequest(string ProductId);

/// <summary>A signed purchase token; redeemed once with the coin-pack operation.</summary>
public sealed record StorePurchaseResult(string Token);
