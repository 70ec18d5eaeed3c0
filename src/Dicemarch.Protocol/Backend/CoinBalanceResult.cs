namespace Dicemarch.Protocol.Backend;

/// <summary>The caller's coins, owned packs, next free spin and latest ledger entries (newest first).</summary>
public sealed record CoinBalanceResult(
    long Balance,
    string Chats,
    string Emoji,
    DateTimeOffset? NextFreeSpin,
    IReadOnlyList<CoinEntry> History);

/// <summary>One change of a balance: <paramref name="Reason"/> is a display text, <paramref name="Reference"/> what it was for (a match, spin, purchase or advert).</summary>
public sealed record CoinEntry(long Amount, string Reason, string? Reference, DateTimeOffset At);
