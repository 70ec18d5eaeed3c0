using System.Collections.Concurrent;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>This silo's room-hub connections by id, shared by the directory and the gateway.</summary>
public sealed class ClusterConnections
{
    private readonly ConcurrentDictionary<string, ClusterConnection> byId = new(StringComparer.Ordinal);

    /// <summary>A player of a connection here left a room: player id, room name.</summary>
    public event Action<string, string>? PlayerLeftRoom;

    public void Add(ClusterConnection connection) => byId[connection.Session.ConnectionId] = connection;

    public ClusterConnection? Find(string connectionId) => byId.GetValueOrDefault(connectionId);

    public ClusterConnection? Remove(string connectionId) => byId.TryRemove(connectionId, out var connection) ? connection : null;

    /// <summary>The connections whose room lived on that silo.</summary>
    public List<ClusterConnection> InRoomsOn(SiloAddress silo) => [.. byId.Values.Where(c => silo.Equals(c.Place.Silo))];

    public void TellPlayerLeft(string playerId, string roomName) => PlayerLeftRoom?.Invoke(playerId, roomName);
}
