using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Video;

/// <summary>
/// What the video hub asks of the channels. Requests come checked for shape, and the caller's room
/// membership is the hub's to check; the channels assign ids, keep the frame budget and deliver
/// through the receivers' outboxes.
/// </summary>
public interface IVideoChannels
{
    /// <summary>Moves the connection into the channel (out of any other) and tells the members already there.</summary>
    Task<VideoJoinReply> JoinAsync(string connectionId, string playerId, string channel, uint uid, ConnectionOutbox<IVideoHubClient> outbox);

    /// <summary>Takes the connection out of its channel, if any, and tells the others why.</summary>
    Task LeaveAsync(string connectionId, int reason);

    /// <summary>Relays a frame to the others in the connection's channel, stamped with its id; dropped past the budget.</summary>
    Task SendFrameAsync(string connectionId, VideoFrame frame);

    /// <summary>The player left the room: its pictures leave the room's channel, unless another connection of it is in the room still.</summary>
    Task PlayerLeftRoomAsync(string playerId, string roomName);
}
