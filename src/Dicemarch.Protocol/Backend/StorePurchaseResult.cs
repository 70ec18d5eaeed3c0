namespace Dicemarch.Protocol.Backend;

public sealed record StorePurchaseResult(string Token);
