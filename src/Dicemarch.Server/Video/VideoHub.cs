using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Rooms;

namespace Dicemarch.Server.Video;

/// <summary>
/// The video stand-in's hub: channels named by room codes, member ids, and frames relayed to the
/// channel's other members. Senders are stamped from the connection; only a room's members may
/// join the channel of its name, so a guessed code shows nobody's picture.
/// </summary>
public sealed class VideoHub(PlayerConnections<VideoHub> connections, ConnectionOutboxes<VideoHub, IVideoHubClient> outboxes, VideoChannels channels, RoomDirectory rooms, TimeProvider time, ILogger<VideoHub> logger)
    : RealtimeHub<VideoHub, IVideoHubClient>(connections, outboxes, logger), IVideoHub
{
    public Task<VideoJoinReply> JoinChannel(string channelName, uint uid)
    {
        if (string.IsNullOrEmpty(channelName) || channelName.Length > VideoLimits.MaxChannelNameLength || channelName.Any(char.IsControl))
            return Task.FromResult(VideoJoinReply.Refused(VideoError.InvalidRequest,
                $"A channel name has 1 to {VideoLimits.MaxChannelNameLength} characters and no control characters.", channelName ?? ""));
        if (!rooms.IsInRoom(PlayerId, channelName)) return Task.FromResult(NotInRoom(channelName));
        Leave(VideoOfflineReason.Quit);
        var (member, others, error) = channels.Join(Context.ConnectionId, PlayerId, channelName, uid, Outbox);
        if (member is null)
            return Task.FromResult(VideoJoinReply.Refused(error, error == VideoError.ChannelFull
                ? $"The channel has {VideoLimits.MaxChannelMembers} members already."
                : $"The id {uid} is taken in this channel.", channelName));
        // The player may have left the room since the check above, before the channel had it to remove.
        if (!rooms.IsInRoom(PlayerId, channelName))
        {
            Leave(VideoOfflineReason.Quit);
            return Task.FromResult(NotInRoom(channelName));
        }
        uint joinedUid = member.Uid;
        Func<IVideoHubClient, Task> joined = c => c.OnUserJoined(joinedUid);
        foreach (var outbox in channels.Others(member)) outbox.Post(joined, WireSize.Notice);
        return Task.FromResult(new VideoJoinReply(true, VideoError.None, null, channelName, member.Uid, others));
    }

    public Task LeaveChannel()
    {
        Leave(VideoOfflineReason.Quit);
        return Task.CompletedTask;
    }

    public Task SendFrame(VideoFrame frame)
    {
        if (channels.Find(Context.ConnectionId) is not { } member || frame?.Data is not { } data) return Task.CompletedTask;
        if (frame.Width is < 1 or > VideoLimits.MaxFrameWidth || frame.Height is < 1 or > VideoLimits.MaxFrameHeight
            || data.Length is 0 or > VideoLimits.MaxFrameBytes)
            return Task.CompletedTask;
        // Too fast: the frame is dropped rather than the connection closed; a late picture is worth nothing.
        if (!member.Frames.TryTake(time.GetTimestamp())) return Task.CompletedTask;
        var stamped = frame with { Uid = member.Uid };
        int size = WireSize.Notice + data.Length * 4 / 3;
        // A receiver that lags behind misses frames; it is neither waited for nor closed for it.
        // One delegate for all: the outboxes serialise the frame once.
        Func<IVideoHubClient, Task> send = c => c.OnFrame(stamped);
        foreach (var outbox in channels.Others(member)) outbox.TryPostDroppable(send, size);
        return Task.CompletedTask;
    }

    protected override Task OnSignedInAsync(ConnectionOutbox<IVideoHubClient> outbox) => Task.CompletedTask;

    protected override Task OnSignedOutAsync()
    {
        Leave(VideoOfflineReason.Dropped);
        return Task.CompletedTask;
    }

    private void Leave(int reason)
    {
        var (left, remaining) = channels.Leave(Context.ConnectionId);
        if (left is not null) VideoChannels.TellOffline(left, remaining, reason);
    }

    private static VideoJoinReply NotInRoom(string channelName) =>
        VideoJoinReply.Refused(VideoError.NotInRoom, $"Join the room {channelName} before its video channel.", channelName);
}
