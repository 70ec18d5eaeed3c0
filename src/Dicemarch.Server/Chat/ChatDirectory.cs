using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Chat;

/// <summary>
/// Chat in one process: channels, statuses and who watches whom. Every change is a few set
/// operations, so one lock keeps them consistent; sending happens outside it, into the outboxes
/// of the lists it takes.
/// </summary>
public sealed class ChatDirectory(PlayerConnections<ChatHub> connections, ConnectionOutboxes<ChatHub, IChatHubClient> outboxes) : IChatDirectory
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, ChatSession> sessions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ChatAudience> channelMembers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ChatAudience> watchersOf = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Presence> presence = new(StringComparer.Ordinal);

    public Task OpenAsync(HubCallerContext connection, string playerId, string appVersion, ConnectionOutbox<IChatHubClient> outbox)
    {
        // An older connection of the player here is closed by the hub itself.
        var session = new ChatSession(connection.ConnectionId, playerId, appVersion, outbox);
        lock (gate) sessions[connection.ConnectionId] = session;
        return Task.CompletedTask;
    }

    public Task CloseAsync(string connectionId)
    {
        StatusUpdate update;
        ConnectionOutbox<IChatHubClient>[] watchers;
        lock (gate)
        {
            if (!sessions.Remove(connectionId, out var session)) return Task.CompletedTask;
            foreach (string channel in session.Channels) RemoveFrom(channelMembers, channel, session);
            foreach (string friend in session.Friends) RemoveFrom(watchersOf, friend, session);
            // A newer connection of the same player may own the status by now: leave it alone then.
            if (!presence.TryGetValue(session.PlayerId, out var current) || current.ConnectionId != connectionId) return Task.CompletedTask;
            presence.Remove(session.PlayerId);
            update = new StatusUpdate(session.PlayerId, ChatStatus.Offline, null);
            watchers = WatchersOf(session.PlayerId);
        }
        Send(watchers, ChatNotices.Status(update));
        return Task.CompletedTask;
    }

    public Task<ChatReply> SubscribeAsync(string connectionId, string channel)
    {
        lock (gate)
        {
            var session = Session(connectionId);
            if (session.Channels.Contains(channel)) return Task.FromResult(ChatReply.Done);
            if (session.Channels.Count >= RealtimeLimits.MaxChannelsPerConnection) return Task.FromResult(ChatNotices.TooManyChannels());
            session.Channels.Add(channel);
            AddTo(channelMembers, channel, session);
            return Task.FromResult(ChatReply.Done);
        }
    }

    public Task UnsubscribeAsync(string connectionId, string channel)
    {
        lock (gate)
        {
            var session = Session(connectionId);
            if (session.Channels.Remove(channel)) RemoveFrom(channelMembers, channel, session);
        }
        return Task.CompletedTask;
    }

    public Task<ChatReply> PublishAsync(string connectionId, string channel, string text)
    {
        ChatMessage message;
        ConnectionOutbox<IChatHubClient>[] audience;
        lock (gate)
        {
            var session = Session(connectionId);
            if (!session.Channels.Contains(channel)) return Task.FromResult(ChatNotices.NotSubscribed(channel));
            message = new ChatMessage(session.PlayerId, channel, text);
            audience = channelMembers[channel].Outboxes();
        }
        Send(audience, ChatNotices.Channel(message));
        return Task.FromResult(ChatReply.Done);
    }

    public Task<ChatReply> SendPrivateMessageAsync(string connectionId, string userId, string text)
    {
        ChatSession session;
        lock (gate) session = Session(connectionId);
        if (!connections.TryGetConnectionId(userId, out string target) || outboxes.Find(target) is not { } recipient)
            return Task.FromResult(ChatNotices.RecipientOffline(userId));
        var message = new ChatMessage(session.PlayerId, userId, text);
        var notice = ChatNotices.Private(message);
        recipient.Post(notice);
        if (recipient != session.Outbox) session.Outbox.Post(notice);
        return Task.FromResult(ChatReply.Done);
    }

    public Task SetStatusAsync(string connectionId, int status, string? message)
    {
        StatusUpdate update;
        ConnectionOutbox<IChatHubClient>[] watchers;
        lock (gate)
        {
            var session = Session(connectionId);
            presence[session.PlayerId] = new Presence(connectionId, status, message);
            update = new StatusUpdate(session.PlayerId, status, message);
            watchers = WatchersOf(session.PlayerId);
        }
        Send(watchers, ChatNotices.Status(update));
        return Task.CompletedTask;
    }

    public async Task<ChatReply> AddFriendsAsync(string connectionId, IReadOnlyList<string> userIds)
    {
        ChatSession session;
        var current = new List<StatusUpdate>(userIds.Count);
        lock (gate)
        {
            session = Session(connectionId);
            int after = session.Friends.Count + userIds.Distinct(StringComparer.Ordinal).Count(id => !session.Friends.Contains(id));
            if (after > RealtimeLimits.MaxFriendsPerConnection) return ChatNotices.TooManyFriends();
            foreach (string id in userIds.Distinct(StringComparer.Ordinal))
            {
                if (session.Friends.Add(id)) AddTo(watchersOf, id, session);
                current.Add(presence.TryGetValue(id, out var p) ? new StatusUpdate(id, p.Status, p.Message) : new StatusUpdate(id, ChatStatus.Offline, null));
            }
            // Queued under the lock, so a change made right after cannot overtake the current status.
            foreach (var update in current) session.Outbox.Post(ChatNotices.Status(update));
        }
        await session.Outbox.PostAndWait(_ => Task.CompletedTask, 0);
        return ChatReply.Done;
    }

    public Task RemoveFriendsAsync(string connectionId, IReadOnlyList<string> userIds)
    {
        lock (gate)
        {
            var session = Session(connectionId);
            foreach (string id in userIds)
                if (session.Friends.Remove(id)) RemoveFrom(watchersOf, id, session);
        }
        return Task.CompletedTask;
    }

    // Hub calls come only from open connections; one closing under its own call ends that call.
    private ChatSession Session(string connectionId) => sessions.GetValueOrDefault(connectionId) ?? throw new ConnectionClosingException();

    private ConnectionOutbox<IChatHubClient>[] WatchersOf(string playerId) => watchersOf.TryGetValue(playerId, out var audience) ? audience.Outboxes() : [];

    // Outside the lock: posting never waits, but a hundred writes need not hold up other changes.
    private static void Send(ConnectionOutbox<IChatHubClient>[] audience, SharedNotice<IChatHubClient> notice)
    {
        foreach (var outbox in audience) outbox.Post(notice);
    }

    private static void AddTo(Dictionary<string, ChatAudience> index, string key, ChatSession session)
    {
        if (!index.TryGetValue(key, out var audience)) index[key] = audience = new ChatAudience();
        audience.Add(session);
    }

    private static void RemoveFrom(Dictionary<string, ChatAudience> index, string key, ChatSession session)
    {
        if (!index.TryGetValue(key, out var audience)) return;
        audience.Remove(session);
        if (audience.Count == 0) index.Remove(key);
    }
}
