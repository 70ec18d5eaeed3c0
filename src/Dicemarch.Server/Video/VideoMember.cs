using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Video;

/// <summary>One connection in a channel: who it is, its id there, and its frame budget.</summary>
public sealed class VideoMember(string connectionId, string playerId, string channel, uint uid, TokenBucket frames, ConnectionOutbox<IVideoHubClient> outbox)
{
    public string ConnectionId { get; } = connectionId;
    public string PlayerId { get; } = playerId;
    public string Channel { get; } = channel;
    public uint Uid { get; } = uid;
    public ConnectionOutbox<IVideoHubClient> Outbox { get; } = outbox;

    /// <summary>Taken by the member's own invocations only, which run one at a time.</summary>
    public TokenBucket Frames { get; } = frames;
}
