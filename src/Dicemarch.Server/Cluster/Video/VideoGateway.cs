using System.Collections.Concurrent;
using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Video;

namespace Dicemarch.Server.Cluster.Video;

/// <summary>
/// This silo's video connections and the observer the channel grains send to. Frames are queued
/// as droppable: a receiver that lags misses pictures, and is neither waited for nor closed.
/// </summary>
public sealed class VideoGateway(IGrainFactory grains, ILocalSiloDetails silo) : IVideoGateway, IDisposable
{
    private readonly ConcurrentDictionary<string, ClusterVideoMember> members = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private IVideoGateway? reference;

    public VideoConnectionRef RefFor(string connectionId, string playerId) => new(connectionId, playerId, Reference, silo.SiloAddress);

    public void Add(ClusterVideoMember member) => members[member.Self.ConnectionId] = member;

    public ClusterVideoMember? Find(string connectionId) => members.GetValueOrDefault(connectionId);

    public ClusterVideoMember? Remove(string connectionId) => members.TryRemove(connectionId, out var member) ? member : null;

    public ClusterVideoMember[] All() => [.. members.Values];

    public Task UserJoined(uint uid, string[] connectionIds)
    {
        foreach (string id in connectionIds)
            if (Find(id) is { } member)
            {
                member.OtherJoined(uid);
                member.Outbox.Post(c => c.OnUserJoined(uid), WireSize.Notice);
            }
        return Task.CompletedTask;
    }

    public Task UserOffline(VideoUserOffline offline, string[] connectionIds)
    {
        foreach (string id in connectionIds)
            if (Find(id) is { } member)
            {
                member.OtherLeft(offline.Uid);
                member.Outbox.Post(c => c.OnUserOffline(offline), WireSize.Notice);
            }
        return Task.CompletedTask;
    }

    public Task Frame(VideoFrame frame, string[] connectionIds)
    {
        int size = VideoChannelRules.SizeOf(frame);
        Func<IVideoHubClient, Task> send = c => c.OnFrame(frame);
        foreach (string id in connectionIds) Find(id)?.Outbox.TryPostDroppable(send, size);
        return Task.CompletedTask;
    }

    public Task Removed(string connectionId, string channel)
    {
        // Only if it is still in that channel: it may have moved on to another meanwhile.
        if (Find(connectionId) is { } member && member.Channel == channel) members.TryRemove(KeyValuePair.Create(connectionId, member));
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        lock (gate)
            if (reference is not null) grains.DeleteObjectReference<IVideoGateway>(reference);
    }

    // Made on first use: the silo must be running to hand out references.
    private IVideoGateway Reference
    {
        get
        {
            lock (gate) return reference ??= grains.CreateObjectReference<IVideoGateway>(this);
        }
    }
}
