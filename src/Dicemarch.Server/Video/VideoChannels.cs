using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Rooms;

namespace Dicemarch.Server.Video;

/// <summary>
/// Every video channel and its members in one process. Channels come and go with their members;
/// ids are unique within a channel and never 0, which asks for an assigned one. A channel is its
/// room's: a player who leaves the room leaves its channel too, so no picture reaches someone no
/// longer there.
/// </summary>
public sealed class VideoChannels : IVideoChannels
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, List<VideoMember>> channels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VideoMember> byConnection = new(StringComparer.Ordinal);
    private readonly TimeProvider time;
    private readonly IRoomDirectory rooms;

    public VideoChannels(TimeProvider time, IRoomDirectory rooms)
    {
        this.time = time;
        this.rooms = rooms;
        rooms.PlayerLeftRoom += (playerId, roomName) => _ = PlayerLeftRoomAsync(playerId, roomName);
    }

    public int ChannelCount
    {
        get { lock (gate) return channels.Count; }
    }

    public Task<VideoJoinReply> JoinAsync(string connectionId, string playerId, string channel, uint uid, ConnectionOutbox<IVideoHubClient> outbox)
    {
        VideoMember member;
        uint[] others;
        ConnectionOutbox<IVideoHubClient>[] told;
        (VideoMember? Left, ConnectionOutbox<IVideoHubClient>[] Remaining) previous = (null, []);
        lock (gate)
        {
            if (byConnection.TryGetValue(connectionId, out var old)) previous = (old, Remove(old));
            var members = channels.GetValueOrDefault(channel) ?? [];
            var error = VideoChannelRules.CheckJoin(members.Count, uid, members.Select(m => m.Uid));
            if (error != VideoError.None)
            {
                TellOffline(previous, VideoOfflineReason.Quit);
                return Task.FromResult(VideoChannelRules.Refusal(error, uid, channel));
            }
            if (uid == 0) uid = VideoChannelRules.FreeUid(members.Select(m => m.Uid));
            member = new VideoMember(connectionId, playerId, channel, uid, VideoChannelRules.FrameBudget(time), outbox);
            others = [.. members.Select(m => m.Uid)];
            told = [.. members.Select(m => m.Outbox)];
            members.Add(member);
            channels[channel] = members;
            byConnection[connectionId] = member;
        }
        TellOffline(previous, VideoOfflineReason.Quit);
        // One delegate for all: the outboxes serialise the notice once.
        uint joined = member.Uid;
        Func<IVideoHubClient, Task> send = c => c.OnUserJoined(joined);
        foreach (var o in told) o.Post(send, WireSize.Notice);
        return Task.FromResult(new VideoJoinReply(true, VideoError.None, null, channel, member.Uid, others));
    }

    public Task LeaveAsync(string connectionId, int reason)
    {
        (VideoMember? Left, ConnectionOutbox<IVideoHubClient>[] Remaining) gone = (null, []);
        lock (gate)
            if (byConnection.TryGetValue(connectionId, out var member)) gone = (member, Remove(member));
        TellOffline(gone, reason);
        return Task.CompletedTask;
    }

    public Task SendFrameAsync(string connectionId, VideoFrame frame)
    {
        ConnectionOutbox<IVideoHubClient>[] others;
        VideoMember? member;
        lock (gate)
        {
            member = byConnection.GetValueOrDefault(connectionId);
            if (member is null || !member.Frames.TryTake(time.GetTimestamp())) return Task.CompletedTask;
            others = [.. channels[member.Channel].Where(m => m != member).Select(m => m.Outbox)];
        }
        var stamped = frame with { Uid = member.Uid };
        int size = VideoChannelRules.SizeOf(frame);
        // A receiver that lags behind misses frames; it is neither waited for nor closed for it.
        Func<IVideoHubClient, Task> send = c => c.OnFrame(stamped);
        foreach (var outbox in others) outbox.TryPostDroppable(send, size);
        return Task.CompletedTask;
    }

    public async Task PlayerLeftRoomAsync(string playerId, string roomName)
    {
        // Another connection of the same player may be in the room still (a reconnect): it keeps its picture.
        if (await rooms.IsInRoomAsync(playerId, roomName)) return;
        List<(VideoMember?, ConnectionOutbox<IVideoHubClient>[])> gone = [];
        lock (gate)
        {
            if (!channels.TryGetValue(roomName, out var members)) return;
            foreach (var member in members.Where(m => m.PlayerId == playerId).ToList()) gone.Add((member, Remove(member)));
        }
        foreach (var left in gone) TellOffline(left, VideoOfflineReason.Quit);
    }

    private static void TellOffline((VideoMember? Left, ConnectionOutbox<IVideoHubClient>[] Remaining) gone, int reason)
    {
        if (gone.Left is null) return;
        var offline = new VideoUserOffline(gone.Left.Uid, reason);
        Func<IVideoHubClient, Task> send = c => c.OnUserOffline(offline);
        foreach (var outbox in gone.Remaining) outbox.Post(send, WireSize.Notice);
    }

    private ConnectionOutbox<IVideoHubClient>[] Remove(VideoMember member)
    {
        byConnection.Remove(member.ConnectionId);
        var members = channels[member.Channel];
        members.Remove(member);
        if (members.Count == 0) channels.Remove(member.Channel);
        return [.. members.Select(m => m.Outbox)];
    }
}
