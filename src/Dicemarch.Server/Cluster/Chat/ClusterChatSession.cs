using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Chat;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Cluster.Chat;

/// <summary>
/// A chat connection on this silo as the cluster sees it: its channels, the friends it watches
/// with the newest status seen of each, and its own status. Its hub calls come one at a time, but
/// notices from grains arrive on any thread, so one lock guards it.
/// </summary>
public sealed class ClusterChatSession(ChatConnectionRef self, string playerId, ConnectionOutbox<IChatHubClient> outbox, HubCallerContext connection)
{
    private readonly Lock gate = new();
    private readonly HashSet<string> channels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PresenceStamp?> friends = new(StringComparer.Ordinal);
    private StatusUpdate? ownStatus;

    public ChatConnectionRef Self { get; } = self;

    public string PlayerId { get; } = playerId;

    public ConnectionOutbox<IChatHubClient> Outbox { get; } = outbox;

    /// <summary>The hub connection itself, to close when the player connected on another silo.</summary>
    public HubCallerContext Connection { get; } = connection;

    /// <summary>The status this connection set last, to set again if its presence grain was lost.</summary>
    public StatusUpdate? OwnStatus
    {
        get { lock (gate) return ownStatus; }
        set { lock (gate) ownStatus = value; }
    }

    /// <summary>False when the connection is in as many channels as it may be.</summary>
    public bool AddChannel(string channel)
    {
        lock (gate)
            return channels.Contains(channel) || (channels.Count < RealtimeLimits.MaxChannelsPerConnection && channels.Add(channel));
    }

    public bool RemoveChannel(string channel)
    {
        lock (gate) return channels.Remove(channel);
    }

    public bool IsIn(string channel)
    {
        lock (gate) return channels.Contains(channel);
    }

    public string[] Channels()
    {
        lock (gate) return [.. channels];
    }

    /// <summary>Adds the users as friends; null when that would pass the limit (then none is added).</summary>
    public string[]? AddFriends(IReadOnlyList<string> userIds)
    {
        string[] distinct = [.. userIds.Distinct(StringComparer.Ordinal)];
        lock (gate)
        {
            if (friends.Count + distinct.Count(id => !friends.ContainsKey(id)) > RealtimeLimits.MaxFriendsPerConnection) return null;
            foreach (string id in distinct) friends.TryAdd(id, null);
            return distinct;
        }
    }

    /// <summary>The users that were friends and are no longer.</summary>
    public string[] RemoveFriends(IReadOnlyList<string> userIds)
    {
        lock (gate) return [.. userIds.Distinct(StringComparer.Ordinal).Where(friends.Remove)];
    }

    public string[] Friends()
    {
        lock (gate) return [.. friends.Keys];
    }

    /// <summary>
    /// Queues a friend's status unless it is older than one seen already, or of a user no longer
    /// watched; <paramref name="current"/> (the answer to a watch) repeats the one seen last.
    /// <paramref name="notice"/> is the stamp's notice when it goes to other connections as well.
    /// </summary>
    public void ApplyStatus(PresenceStamp stamp, SharedNotice<IChatHubClient>? notice = null, bool current = false)
    {
        lock (gate)
        {
            string id = stamp.Update.UserId;
            if (!friends.TryGetValue(id, out var seen) || !(stamp.IsNewerThan(seen) || (current && stamp.Version == seen!.Version))) return;
            friends[id] = stamp;
            // Under the lock, so the outbox receives the statuses in the order they were accepted.
            Outbox.Post(notice ?? ChatNotices.Status(stamp.Update));
        }
    }
}
