/*
 * Keeps in memory which connections exist, which channels they are in, whom they watch and the
 * status each player set last. Channel and friend links are held twice, in the session's own set
 * and in a reverse index, so that Close can undo them and a notice finds its receivers without a
 * scan; both sides must change together under the lock. ChatHub opens a session at sign-in, passes
 * it to the other methods and closes it at sign-out. Methods that lead to notices return outboxes,
 * and the hub posts to them after the lock is released.
 */
using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Chat;

/// <summary>
/// Channels, statuses and who watches whom. Every change is a few set operations, so one lock
/// keeps them consistent; sending happens outside it, into the outboxes of the lists it hands out.
/// </summary>
public sealed class ChatDirectory
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, ChatSession> sessions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<ChatSession>> channelMembers = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the watched player, not by the watcher; the id may belong to someone who is not
    /// connected.
    /// </summary>
    private readonly Dictionary<string, HashSet<ChatSession>> watchersOf = new(StringComparer.Ordinal);
    /// <summary>
    /// A player without an entry counts as offline. Each entry names the connection that set it, so
    /// that Close can tell whether it still owns the status.
    /// </summary>
    private readonly Dictionary<string, Presence> presence = new(StringComparer.Ordinal);

    public ChatSession Open(string connectionId, string playerId, string appVersion, ConnectionOutbox<IChatHubClient> outbox)
    {
        var session = new ChatSession(connectionId, playerId, appVersion, outbox);
        lock (gate) sessions[connectionId] = session;
        return session;
    }

    public ChatSession? Find(string connectionId)
    {
        lock (gate) return sessions.GetValueOrDefault(connectionId);
    }

    /// <summary>Forgets the connection; answers who must now see its player offline, or null.</summary>
    public (StatusUpdate Update, ConnectionOutbox<IChatHubClient>[] Watchers)? Close(string connectionId)
    {
        lock (gate)
        {
            if (!sessions.Remove(connectionId, out var session)) return null;
            foreach (string channel in session.Channels) RemoveFrom(channelMembers, channel, session);
            foreach (string friend in session.Friends) RemoveFrom(watchersOf, friend, session);
            // A newer connection of the same player may own the status by now: leave it alone then.
            if (!presence.TryGetValue(session.PlayerId, out var current) || current.ConnectionId != connectionId) return null;
            presence.Remove(session.PlayerId);
            // The closing session has already left watchersOf, so a player who watches itself gets
            // no notice on this connection.
            return (new StatusUpdate(session.PlayerId, ChatStatus.Offline, null), WatchersOf(session.PlayerId));
        }
    }

    public ChatReply Subscribe(ChatSession session, string channel)
    {
        lock (gate)
        {
            // Tested before the limit, so a repeated subscribe succeeds even when the connection
            // is at its maximum.
            if (session.Channels.Contains(channel)) return ChatReply.Done;
            if (session.Channels.Count >= RealtimeLimits.MaxChannelsPerConnection)
                return ChatReply.Refused(ChatError.TooManyChannels, $"A connection can be in at most {RealtimeLimits.MaxChannelsPerConnection} channels.");
            session.Channels.Add(channel);
            AddTo(channelMembers, channel, session);
            return ChatReply.Done;
        }
    }

    public void Unsubscribe(ChatSession session, string channel)
    {
        lock (gate)
            if (session.Channels.Remove(channel)) RemoveFrom(channelMembers, channel, session);
    }

    /// <summary>The channel's subscribers, or null when the caller is not one of them.</summary>
    public ConnectionOutbox<IChatHubClient>[]? ChannelAudience(ChatSession session, string channel)
    {
        lock (gate)
            return session.Channels.Contains(channel) ? Outboxes(channelMembers[channel]) : null;
    }

    public (StatusUpdate Update, ConnectionOutbox<IChatHubClient>[] Watchers) SetStatus(ChatSession session, int status, string? message)
    {
        lock (gate)
        {
            // The latest call wins across a player's connections and takes over ownership of the
            // status.
            presence[session.PlayerId] = new Presence(session.ConnectionId, status, message);
            return (new StatusUpdate(session.PlayerId, status, message), WatchersOf(session.PlayerId));
        }
    }

    /// <summary>Adds the friends and answers the current status of each, or null when the limit forbids it.</summary>
    public List<StatusUpdate>? AddFriends(ChatSession session, IReadOnlyList<string> userIds)
    {
        lock (gate)
        {
            // Counts only distinct ids that are new: with friends a and b, a request for b, c, c
            // gives 2 + 1 = 3. Over the limit, the whole request is refused before any id is
            // added.
            int after = session.Friends.Count + userIds.Distinct(StringComparer.Ordinal).Count(id => !session.Friends.Contains(id));
            if (after > RealtimeLimits.MaxFriendsPerConnection) return null;
            var current = new List<StatusUpdate>(userIds.Count);
            foreach (string id in userIds.Distinct(StringComparer.Ordinal))
            {
                if (session.Friends.Add(id)) AddTo(watchersOf, id, session);
                // An id that was already watched is answered too, so asking again refreshes its
                // status.
                current.Add(presence.TryGetValue(id, out var p) ? new StatusUpdate(id, p.Status, p.Message) : new StatusUpdate(id, ChatStatus.Offline, null));
            }
            return current;
        }
    }

    public void RemoveFriends(ChatSession session, IReadOnlyList<string> userIds)
    {
        lock (gate)
            foreach (string id in userIds)
                if (session.Friends.Remove(id)) RemoveFrom(watchersOf, id, session);
    }

    /// <summary>
    /// Must be called with the lock held, as it reads the shared index.
    /// </summary>
    private ConnectionOutbox<IChatHubClient>[] WatchersOf(string playerId) => watchersOf.TryGetValue(playerId, out var set) ? Outboxes(set) : [];

    /// <summary>
    /// Copies into a new array, because the set may change as soon as the lock is released.
    /// </summary>
    private static ConnectionOutbox<IChatHubClient>[] Outboxes(HashSet<ChatSession> sessions) => [.. sessions.Select(s => s.Outbox)];

    private static void AddTo(Dictionary<string, HashSet<ChatSession>> index, string key, ChatSession session)
    {
        if (!index.TryGetValue(key, out var set)) index[key] = set = [];
        set.Add(session);
    }

    private static void RemoveFrom(Dictionary<string, HashSet<ChatSession>> index, string key, ChatSession session)
    {
        // Drops a set along with its last member, so abandoned channels and unwatched players
        // leave no empty entries behind.
        if (index.TryGetValue(key, out var set) && set.Remove(session) && set.Count == 0) index.Remove(key);
    }
}
