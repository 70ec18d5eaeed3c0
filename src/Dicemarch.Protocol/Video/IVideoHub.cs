namespace Dicemarch.Protocol.Video;

/// <summary>What a client asks of the video stand-in.</summary>
public interface IVideoHub
{
    /// <summary>
    /// Joins the channel (leaving any other first). <paramref name="uid"/> 0 asks the server to
    /// assign an id. Refused with <see cref="VideoError.NotInRoom"/> unless the caller is in the
    /// room of that name, <see cref="VideoError.ChannelFull"/>, <see cref="VideoError.UidTaken"/>.
    /// The others in the channel are told through <see cref="IVideoHubClient.OnUserJoined"/>.
    /// </summary>
    Task<VideoJoinReply> JoinChannel(string channelName, uint uid);

    /// <summary>Leaves the channel; the others are told through <see cref="IVideoHubClient.OnUserOffline"/>.</summary>
    Task LeaveChannel();

    /// <summary>Sends a frame to the channel's other members; dropped when it breaks a limit or comes too fast.</summary>
    Task SendFrame(VideoFrame frame);
}
