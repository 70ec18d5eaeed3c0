using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Video;

namespace Dicemarch.Server.Cluster.Video;

/// <summary>
/// Video channels across the silos of a cluster: each channel is a <see cref="IVideoChannelGrain"/>;
/// this silo keeps its own connections' frame budgets, so a flood is dropped before it crosses.
/// </summary>
public sealed class ClusterVideoChannels(IGrainFactory grains, VideoGateway gateway, TimeProvider time, ILogger<ClusterVideoChannels> logger) : IVideoChannels
{
    private const int RebuildParallelism = 32;

    public async Task<VideoJoinReply> JoinAsync(string connectionId, string playerId, string channel, uint uid, ConnectionOutbox<IVideoHubClient> outbox)
    {
        if (gateway.Remove(connectionId) is { } old && old.Channel != channel) await Channel(old.Channel).LeaveAsync(connectionId, VideoOfflineReason.Quit);
        // In before the answer, so a notice of the channel sent right after the join is not missed.
        var member = new ClusterVideoMember(gateway.RefFor(connectionId, playerId), channel, VideoChannelRules.FrameBudget(time), outbox);
        gateway.Add(member);
        var reply = await Channel(channel).JoinAsync(member.Self, uid);
        if (!reply.Succeeded) gateway.Remove(connectionId);
        else if (gateway.Find(connectionId) != member)
            // It left (or closed) while the channel answered: the leave may have reached the channel first.
            await Channel(channel).LeaveAsync(connectionId, VideoOfflineReason.Quit);
        else member.Joined(reply);
        return reply;
    }

    public async Task LeaveAsync(string connectionId, int reason)
    {
        if (gateway.Remove(connectionId) is { } member) await Channel(member.Channel).LeaveAsync(connectionId, reason);
    }

    public Task SendFrameAsync(string connectionId, VideoFrame frame)
    {
        if (gateway.Find(connectionId) is not { Uid: not 0 } member || !member.Frames.TryTake(time.GetTimestamp())) return Task.CompletedTask;
        return Channel(member.Channel).RelayAsync(connectionId, frame);
    }

    /// <summary>Called for every player who leaves a room with no other connection left in it.</summary>
    public Task PlayerLeftRoomAsync(string playerId, string roomName) => Channel(roomName).PlayerLeftRoomAsync(playerId);

    /// <summary>A silo left: each member here joins its channel again, in case the channel's grain was there.</summary>
    public async Task RebuildAsync(CancellationToken cancellationToken)
    {
        await Parallel.ForEachAsync(gateway.All(), new ParallelOptions { MaxDegreeOfParallelism = RebuildParallelism, CancellationToken = cancellationToken }, async (member, _) =>
        {
            if (member.Uid == 0) return;
            try
            {
                var reply = await Channel(member.Channel).RestoreAsync(member.Self, member.Uid);
                if (reply.Succeeded) member.Restored(reply);
            }
            catch (Exception e)
            {
                logger.LogWarning(e, "Video connection {ConnectionId} was not registered again in {Channel}", member.Self.ConnectionId, member.Channel);
            }
        });
    }

    private IVideoChannelGrain Channel(string name) => grains.GetGrain<IVideoChannelGrain>(name);
}
