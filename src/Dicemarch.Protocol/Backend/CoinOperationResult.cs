namespace Dicemarch.Protocol.Backend;

public sealed record CoinOperationResult(long Balance, long Amount, string Reason, int? Slice = null, string? Chats = null, string? Emoji = null, DateTimeOffset? NextFreeSpin = null);
