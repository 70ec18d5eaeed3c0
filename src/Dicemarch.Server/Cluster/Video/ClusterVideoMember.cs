using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Cluster.Video;

/// <summary>A video connection on this silo: the channel it is in, its id there, its frame budget and its outbox.</summary>
public sealed class ClusterVideoMember(VideoConnectionRef self, string channel, TokenBucket frames, ConnectionOutbox<IVideoHubClient> outbox)
{
    public VideoConnectionRef Self { get; } = self;

    public string Channel { get; } = channel;

    private readonly Lock gate = new();
    private readonly HashSet<uint> others = [];
    private uint uid;

    /// <summary>0 until the channel has answered the join.</summary>
    public uint Uid
    {
        get { lock (gate) return uid; }
    }

    public ConnectionOutbox<IVideoHubClient> Outbox { get; } = outbox;

    /// <summary>Taken by the member's own invocations only, which run one at a time.</summary>
    public TokenBucket Frames { get; } = frames;

    /// <summary>The channel answered: this member's id and the others it was told of.</summary>
    public void Joined(VideoJoinReply reply)
    {
        lock (gate)
        {
            uid = reply.Uid;
            others.UnionWith(reply.Members);
        }
    }

    public void OtherJoined(uint other)
    {
        lock (gate) others.Add(other);
    }

    public void OtherLeft(uint other)
    {
        lock (gate) others.Remove(other);
    }

    /// <summary>The channel came back after a silo left: the members it no longer has are told gone, as dropped.</summary>
    public void Restored(VideoJoinReply reply)
    {
        uint[] lost;
        lock (gate)
        {
            uid = reply.Uid;
            lost = [.. others.Except(reply.Members)];
            others.ExceptWith(lost);
            // Under the lock, so an arrival noticed meanwhile is not told gone after it.
            foreach (uint gone in lost)
            {
                var offline = new VideoUserOffline(gone, VideoOfflineReason.Dropped);
                Outbox.Post(c => c.OnUserOffline(offline), WireSize.Notice);
            }
        }
    }
}
