using Dicemarch.Protocol.Rooms;
using Orleans;
using Orleans.Concurrency;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// One per silo: how room and lobby grains reach the connections this silo holds. Notices go into
/// the connection's own outbox here, which keeps its slow-reader rules.
/// </summary>
public interface IRoomGateway : IGrainObserver
{
    /// <summary>Queues the notices for the connection, in order; nothing if it has closed.</summary>
    Task Deliver(string connectionId, RoomNotice[] notices);

    /// <summary>Closes a connection the room cannot keep up with.</summary>
    [OneWay]
    Task Close(string connectionId);

    /// <summary>A player of a connection of this silo left a room.</summary>
    [OneWay]
    Task PlayerLeft(string playerId, string roomName);

    /// <summary>The lobby's rooms that changed (removed when null), for this silo's lobby members.</summary>
    [OneWay]
    Task ListingsChanged(ListedRoom[] changed, string[] removed);
}
