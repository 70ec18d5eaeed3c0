namespace Dicemarch.Server.Realtime;

/// <summary>
/// How much may wait to be written to one connection, and how long one write may hang, before the
/// client counts as no longer reading.
/// </summary>
public sealed record OutboxLimits(int MaxMessages, long MaxBytes, TimeSpan StalledWrite);
