namespace Dicemarch.Protocol.Backend;

public sealed record StorePurchaseRequest(string ProductId);
