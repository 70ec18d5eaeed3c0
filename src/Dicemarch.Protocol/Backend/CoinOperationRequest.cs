namespace Dicemarch.Protocol.Backend;

public sealed record CoinOperationRequest(string OperationId, string? Item = null, int? Index = null, bool Paid = false, string? Token = null, string? Reference = null);
