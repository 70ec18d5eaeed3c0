namespace Dicemarch.Protocol.Rooms;

/// <summary>The room's master client is now the member with <paramref name="ActorNumber"/>.</summary>
public sealed record MasterClientChange(int ActorNumber);
