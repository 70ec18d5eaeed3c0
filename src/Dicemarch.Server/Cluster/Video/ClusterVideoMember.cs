using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Cluster.Video;

/// <summary>A video connection on this silo: the channel it is in, its id there, its frame budget and its outbox.</summary>
public sealed class ClusterVideoMember(VideoConnectionRef self, string channel, TokenBucket frames, ConnectionOutbox<IVideoHubClient> outbox)
{
    public VideoConnectionRef Self { get; } = self;

    public string Channel { get; } = channel;

    /// <summary>0 until the channel has answered the join.</summary>
    public uint Uid { get; set; }

    public ConnectionOutbox<IVideoHubClient> Outbox { get; } = outbox;

    /// <summary>Taken by the member's own invocations only, which run one at a time.</summary>
    public TokenBucket Frames { get; } = frames;
}
