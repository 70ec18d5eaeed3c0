namespace Dicemarch.Protocol.Backend;

public sealed record CoinEntry(long Amount, string Reason, string? Reference, DateTimeOffset At);
