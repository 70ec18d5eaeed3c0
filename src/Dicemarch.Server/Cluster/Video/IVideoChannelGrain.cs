using Dicemarch.Protocol.Video;
using Dicemarch.Server.Cluster.Chat;
using Orleans.Concurrency;

namespace Dicemarch.Server.Cluster.Video;

/// <summary>One video channel's members across the cluster, keyed by channel (room) name.</summary>
public interface IVideoChannelGrain : IForgetsSilo, IGrainWithStringKey
{
    /// <summary>Adds the connection with that id (0: assigned) and tells the others; or answers why not.</summary>
    Task<VideoJoinReply> JoinAsync(VideoConnectionRef member, uint uid);

    /// <summary>
    /// Adds the connection again after a silo left, with its id if that is free still; answers its
    /// id and the others', so it can be told of members lost with the silo.
    /// </summary>
    Task<VideoJoinReply> RestoreAsync(VideoConnectionRef member, uint uid);

    Task LeaveAsync(string connectionId, int reason);

    /// <summary>To every other member, stamped with the sender's id; the sender's silo kept its frame budget.</summary>
    [OneWay]
    Task RelayAsync(string connectionId, VideoFrame frame);

    /// <summary>The player left the room: its connections leave the channel.</summary>
    Task PlayerLeftRoomAsync(string playerId);
}
