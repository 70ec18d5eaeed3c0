using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Rooms;

namespace Dicemarch.Server.Video;

/// <summary>
/// The video stand-in's hub: channels named by room codes, member ids, and frames relayed to the
/// channel's other members. Senders are stamped from the connection; only a room's members may
/// join the channel of its name, so a guessed code shows nobody's picture.
/// </summary>
public sealed class VideoHub(PlayerConnections<VideoHub> connections, ConnectionOutboxes<VideoHub, IVideoHubClient> outboxes, IVideoChannels channels, IRoomDirectory rooms, ILogger<VideoHub> logger)
    : RealtimeHub<VideoHub, IVideoHubClient>(connections, outboxes, logger), IVideoHub
{
    public async Task<VideoJoinReply> JoinChannel(string channelName, uint uid)
    {
        if (string.IsNullOrEmpty(channelName) || channelName.Length > VideoLimits.MaxChannelNameLength || channelName.Any(char.IsControl))
            return VideoJoinReply.Refused(VideoError.InvalidRequest,
                $"A channel name has 1 to {VideoLimits.MaxChannelNameLength} characters and no control characters.", channelName ?? "");
        if (!await rooms.IsInRoomAsync(PlayerId, channelName)) return NotInRoom(channelName);
        var reply = await channels.JoinAsync(Context.ConnectionId, PlayerId, channelName, uid, Outbox);
        // The player may have left the room since the check above, before the channel had it to remove.
        if (reply.Succeeded && !await rooms.IsInRoomAsync(PlayerId, channelName))
        {
            await channels.LeaveAsync(Context.ConnectionId, VideoOfflineReason.Quit);
            return NotInRoom(channelName);
        }
        return reply;
    }

    public Task LeaveChannel() => channels.LeaveAsync(Context.ConnectionId, VideoOfflineReason.Quit);

    public Task SendFrame(VideoFrame frame)
    {
        if (frame?.Data is not { } data) return Task.CompletedTask;
        if (frame.Width is < 1 or > VideoLimits.MaxFrameWidth || frame.Height is < 1 or > VideoLimits.MaxFrameHeight
            || data.Length is 0 or > VideoLimits.MaxFrameBytes)
            return Task.CompletedTask;
        // Too fast: the channel drops the frame rather than closing the connection; a late picture is worth nothing.
        return channels.SendFrameAsync(Context.ConnectionId, frame);
    }

    protected override Task OnSignedInAsync(ConnectionOutbox<IVideoHubClient> outbox) => Task.CompletedTask;

    protected override Task OnSignedOutAsync() => channels.LeaveAsync(Context.ConnectionId, VideoOfflineReason.Dropped);

    private static VideoJoinReply NotInRoom(string channelName) =>
        VideoJoinReply.Refused(VideoError.NotInRoom, $"Join the room {channelName} before its video channel.", channelName);
}
