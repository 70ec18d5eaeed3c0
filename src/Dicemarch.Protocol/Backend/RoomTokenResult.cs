namespace Dicemarch.Protocol.Backend;

/// <summary>A token the room and chat hubs accept together with "username" = the player id.</summary>
public sealed record RoomTokenResult(string Token, DateTimeOffset Expires);
