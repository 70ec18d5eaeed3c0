using System.Security.Cryptography;
using Dicemarch.Protocol.Video;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Rooms;

namespace Dicemarch.Server.Video;

/// <summary>
/// Every video channel and its members. Channels come and go with their members; ids are unique
/// within a channel and never 0, which asks for an assigned one. A channel is its room's: a player
/// who leaves the room leaves its channel too, so no picture reaches someone no longer there.
/// </summary>
public sealed class VideoChannels
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, List<VideoMember>> channels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VideoMember> byConnection = new(StringComparer.Ordinal);
    private readonly TimeProvider time;
    private readonly RoomDirectory rooms;

    public VideoChannels(TimeProvider time, RoomDirectory rooms)
    {
        this.time = time;
        this.rooms = rooms;
        rooms.PlayerLeftRoom += OnPlayerLeftRoom;
    }

    public VideoMember? Find(string connectionId)
    {
        lock (gate) return byConnection.GetValueOrDefault(connectionId);
    }

    /// <summary>Adds the connection to the channel; answers the member and the ids already there, or why not.</summary>
    public (VideoMember? Member, uint[] Others, VideoError Error) Join(string connectionId, string playerId, string channel, uint uid, ConnectionOutbox<IVideoHubClient> outbox)
    {
        lock (gate)
        {
            var members = channels.GetValueOrDefault(channel) ?? [];
            if (members.Count >= VideoLimits.MaxChannelMembers) return (null, [], VideoError.ChannelFull);
            if (uid != 0 && members.Any(m => m.Uid == uid)) return (null, [], VideoError.UidTaken);
            if (uid == 0) uid = FreeUid(members);
            var bucket = new TokenBucket(VideoLimits.MaxFramesPerSecond, VideoLimits.MaxFramesPerSecond, time.GetTimestamp(), time.TimestampFrequency);
            var member = new VideoMember(connectionId, playerId, channel, uid, bucket, outbox);
            uint[] others = [.. members.Select(m => m.Uid)];
            members.Add(member);
            channels[channel] = members;
            byConnection[connectionId] = member;
            return (member, others, VideoError.None);
        }
    }

    /// <summary>Removes the connection from its channel; answers the member it was and who is left.</summary>
    public (VideoMember? Left, ConnectionOutbox<IVideoHubClient>[] Remaining) Leave(string connectionId)
    {
        lock (gate)
        {
            if (!byConnection.TryGetValue(connectionId, out var member)) return (null, []);
            return (member, Remove(member));
        }
    }

    /// <summary>The outboxes of the member's channel other than its own.</summary>
    public ConnectionOutbox<IVideoHubClient>[] Others(VideoMember member)
    {
        lock (gate)
            return channels.TryGetValue(member.Channel, out var members)
                ? [.. members.Where(m => m != member).Select(m => m.Outbox)]
                : [];
    }

    public int ChannelCount
    {
        get { lock (gate) return channels.Count; }
    }

    /// <summary>Tells the others a member is gone.</summary>
    public static void TellOffline(VideoMember left, ConnectionOutbox<IVideoHubClient>[] remaining, int reason)
    {
        var offline = new VideoUserOffline(left.Uid, reason);
        Func<IVideoHubClient, Task> send = c => c.OnUserOffline(offline);
        foreach (var outbox in remaining) outbox.Post(send, WireSize.Notice);
    }

    private void OnPlayerLeftRoom(string playerId, string roomName)
    {
        // Another connection of the same player may be in the room still (a reconnect): it keeps its picture.
        if (rooms.IsInRoom(playerId, roomName)) return;
        List<(VideoMember, ConnectionOutbox<IVideoHubClient>[])> gone = [];
        lock (gate)
        {
            if (!channels.TryGetValue(roomName, out var members)) return;
            foreach (var member in members.Where(m => m.PlayerId == playerId).ToList()) gone.Add((member, Remove(member)));
        }
        foreach (var (member, remaining) in gone) TellOffline(member, remaining, VideoOfflineReason.Quit);
    }

    private ConnectionOutbox<IVideoHubClient>[] Remove(VideoMember member)
    {
        byConnection.Remove(member.ConnectionId);
        var members = channels[member.Channel];
        members.Remove(member);
        if (members.Count == 0) channels.Remove(member.Channel);
        return [.. members.Select(m => m.Outbox)];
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
