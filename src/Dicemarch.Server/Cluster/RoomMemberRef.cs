using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// A room member as a room grain knows it: its connection, its player, and the gateway of the silo
/// that holds the connection (<paramref name="Silo"/>, so the room can tell when that silo is gone).
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RoomMemberRef(
    [property: Id(0)] string ConnectionId,
    [property: Id(1)] string PlayerId,
    [property: Id(2)] IRoomGateway Gateway,
    [property: Id(3)] SiloAddress Silo);
