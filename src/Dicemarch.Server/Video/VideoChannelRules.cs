using System.Security.Cryptography;
using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Video;

/// <summary>The rules a channel keeps wherever it lives: room for one more, unique ids, the frame budget.</summary>
public static class VideoChannelRules
{
    public static VideoError CheckJoin(int members, uint uid, IEnumerable<uint> taken)
    {
        if (members >= VideoLimits.MaxChannelMembers) return VideoError.ChannelFull;
        return uid != 0 && taken.Contains(uid) ? VideoError.UidTaken : VideoError.None;
    }

    public static VideoJoinReply Refusal(VideoError error, uint uid, string channel) =>
        VideoJoinReply.Refused(error, error == VideoError.ChannelFull
            ? $"The channel has {VideoLimits.MaxChannelMembers} members already."
            : $"The id {uid} is taken in this channel.", channel);

    public static uint FreeUid(IEnumerable<uint> taken)
    {
        var used = taken.ToHashSet();
        while (true)
        {
            uint uid = (uint)RandomNumberGenerator.GetInt32(1, int.MaxValue);
            if (!used.Contains(uid)) return uid;
        }
    }

    public static TokenBucket FrameBudget(TimeProvider time) =>
        new(VideoLimits.MaxFramesPerSecond, VideoLimits.MaxFramesPerSecond, time.GetTimestamp(), time.TimestampFrequency);

    public static int SizeOf(VideoFrame frame) => WireSize.Notice + (frame.Data?.Length ?? 0) * 4 / 3;
}
