namespace Dicemarch.Protocol.Video;

/// <summary>The answer to a join: the caller's id in the channel and the ids of those already there.</summary>
public sealed record VideoJoinReply(bool Succeeded, VideoError Error, string? Message, string Channel, uint Uid, uint[] Members)
{
    public static VideoJoinReply Refused(VideoError error, string message, string channel) => new(false, error, message, channel, 0, []);
}
