namespace Dicemarch.Server.Realtime;

/// <summary>How much may wait to be written to one connection before it is closed.</summary>
public sealed record OutboxLimits(int MaxMessages, long MaxBytes);
