namespace Dicemarch.Server.Storage;

/// <summary>A session; only the SHA-256 of its ticket is stored.</summary>
public sealed record SessionRecord(string TicketHash, string PlayerId, DateTimeOffset Expires);
