using System.Security.Cryptography;
using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Video;

/// <summary>
/// Every video channel and its members. Channels come and go with their members; ids are unique
/// within a channel and never 0, which asks for an assigned one.
/// </summary>
public sealed class VideoChannels(TimeProvider time)
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, List<VideoMember>> channels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VideoMember> byConnection = new(StringComparer.Ordinal);

    public VideoMember? Find(string connectionId)
    {
        lock (gate) return byConnection.GetValueOrDefault(connectionId);
    }

    /// <summary>Adds the connection to the channel; answers the member and the ids already there, or why not.</summary>
    public (VideoMember? Member, uint[] Others, VideoError Error) Join(string connectionId, string playerId, string channel, uint uid)
    {
        lock (gate)
        {
            var members = channels.GetValueOrDefault(channel) ?? [];
            if (members.Count >= VideoLimits.MaxChannelMembers) return (null, [], VideoError.ChannelFull);
            if (uid != 0 && members.Any(m => m.Uid == uid)) return (null, [], VideoError.UidTaken);
            if (uid == 0) uid = FreeUid(members);
            var bucket = new TokenBucket(VideoLimits.MaxFramesPerSecond, VideoLimits.MaxFramesPerSecond, time.GetTimestamp(), time.TimestampFrequency);
            var member = new VideoMember(connectionId, playerId, channel, uid, bucket);
            uint[] others = [.. members.Select(m => m.Uid)];
            members.Add(member);
            channels[channel] = members;
            byConnection[connectionId] = member;
            return (member, others, VideoError.None);
        }
    }

    /// <summary>Removes the connection from its channel; answers the member it was and who is left.</summary>
    public (VideoMember? Left, string[] Remaining) Leave(string connectionId)
    {
        lock (gate)
        {
            if (!byConnection.Remove(connectionId, out var member)) return (null, []);
            var members = channels[member.Channel];
            members.Remove(member);
            if (members.Count == 0) channels.Remove(member.Channel);
            return (member, [.. members.Select(m => m.ConnectionId)]);
        }
    }

    /// <summary>The connections of the member's channel other than its own.</summary>
    public string[] Others(VideoMember member)
    {
        lock (gate)
            return channels.TryGetValue(member.Channel, out var members)
                ? [.. members.Where(m => m.ConnectionId != member.ConnectionId).Select(m => m.ConnectionId)]
                : [];
    }

    public int ChannelCount
    {
        get { lock (gate) return channels.Count; }
    }

    private static uint FreeUid(List<VideoMember> members)
    {
        while (true)
        {
            uint uid = (uint)RandomNumberGenerator.GetInt32(1, int.MaxValue);
            if (members.All(m => m.Uid != uid)) return uid;
        }
    }
}
