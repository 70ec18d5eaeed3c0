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
    /// <summary>Queues each notice for its connections, in order; nothing for a connection that has closed.</summary>
    Task DeliverMany(RoomDelivery[] deliveries);

    /// <summary>Closes a connection the room cannot keep up with.</summary>
    [OneWay]
    Task Close(string connectionId);

    /// <summary>A newer connection of the same player, on another silo, replaced this one.</summary>
    [OneWay]
    Task Replaced(string connectionId);

    /// <summary>A player of a connection of this silo left a room.</summary>
    [OneWay]
    Task PlayerLeft(string playerId, string roomName);

    /// <summary>The lobby's rooms that changed (removed when null), for this silo's lobby members.</summary>
    [OneWay]
    Task ListingsChanged(ListedRoom[] changed, string[] removed);
}
