namespace Dicemarch.Server.Chat;

/// <summary>A player's status as set by the connection that owns it.</summary>
public sealed record Presence(string ConnectionId, int Status, string? Message);
