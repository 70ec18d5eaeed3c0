using Orleans;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// One player (key = player id): its live room-hub connection in the whole cluster, so a newer
/// connection on any silo replaces the older one on any other, as on one process.
/// </summary>
public interface IRoomConnectionGrain : IGrainWithStringKey
{
    /// <summary>Makes <paramref name="member"/> the player's connection; answers the one it replaced.</summary>
    Task<RoomMemberRef?> Connect(RoomMemberRef member);

    /// <summary>Forgets the connection unless a newer one has taken its place already.</summary>
    Task Disconnect(string connectionId);
}
