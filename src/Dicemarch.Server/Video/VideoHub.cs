using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Rooms;

namespace Dicemarch.Server.Video;

/// <summary>
/// The video stand-in's hub: channels named by room codes, member ids, and frames relayed to the
/// channel's other members. Senders are stamped from the connection; only a room's members may
/// join the channel of its name, so a guessed code shows nobody's picture.
/// </summary>
public sealed class VideoHub(PlayerConnections<VideoHub> connections, VideoChannels channels, RoomDirectory rooms, TimeProvider time, ILogger<VideoHub> logger)
    : RealtimeHub<VideoHub, IVideoHubClient>(connections, logger), IVideoHub
{
    public async Task<VideoJoinReply> JoinChannel(string channelName, uint uid)
    {
        if (string.IsNullOrEmpty(channelName) || channelName.Length > VideoLimits.MaxChannelNameLength || channelName.Any(char.IsControl))
            return VideoJoinReply.Refused(VideoError.InvalidRequest,
                $"A channel name has 1 to {VideoLimits.MaxChannelNameLength} characters and no control characters.", channelName ?? "");
        if (!rooms.IsInRoom(PlayerId, channelName))
            return VideoJoinReply.Refused(VideoError.NotInRoom, $"Join the room {channelName} before its video channel.", channelName);
        await LeaveAsync(VideoOfflineReason.Quit);
        var (member, others, error) = channels.Join(Context.ConnectionId, PlayerId, channelName, uid);
        if (member is null)
            return VideoJoinReply.Refused(error, error == VideoError.ChannelFull
                ? $"The channel has {VideoLimits.MaxChannelMembers} members already."
                : $"The id {uid} is taken in this channel.", channelName);
        string[] audience = channels.Others(member);
        if (audience.Length > 0) await Clients.Clients(audience).OnUserJoined(member.Uid);
        return new VideoJoinReply(true, VideoError.None, null, channelName, member.Uid, others);
    }

    public Task LeaveChannel() => LeaveAsync(VideoOfflineReason.Quit);

    public async Task SendFrame(VideoFrame frame)
    {
        if (channels.Find(Context.ConnectionId) is not { } member || frame?.Data is not { } data) return;
        if (frame.Width is < 1 or > VideoLimits.MaxFrameWidth || frame.Height is < 1 or > VideoLimits.MaxFrameHeight
            || data.Length is 0 or > VideoLimits.MaxFrameBytes)
            return;
        // Too fast: the frame is dropped rather than the connection closed; a late picture is worth nothing.
        if (!member.Frames.TryTake(time.GetTimestamp())) return;
        string[] audience = channels.Others(member);
        if (audience.Length > 0) await Clients.Clients(audience).OnFrame(frame with { Uid = member.Uid });
    }

    protected override Task OnSignedInAsync() => Task.CompletedTask;

    protected override Task OnSignedOutAsync() => LeaveAsync(VideoOfflineReason.Dropped);

    private async Task LeaveAsync(int reason)
    {
        var (left, remaining) = channels.Leave(Context.ConnectionId);
        if (left is not null && remaining.Length > 0) await Clients.Clients(remaining).OnUserOffline(new VideoUserOffline(left.Uid, reason));
    }
}
