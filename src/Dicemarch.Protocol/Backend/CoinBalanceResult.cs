namespace Dicemarch.Protocol.Backend;

public sealed record CoinBalanceResult(long Balance, string Chats, string Emoji, DateTimeOffset? NextFreeSpin, IReadOnlyList<CoinEntry> History);
