using Dicemarch.Protocol.Chat;
using Dicemarch.Server.Chat;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Cluster.Chat;

/// <summary>
/// Chat across the silos of a cluster: a player's presence, private messages and friends' statuses
/// go through its <see cref="IPresenceGrain"/>, a channel's messages through its
/// <see cref="IChatChannelGrain"/>; what this silo's connections receive comes back through its
/// <see cref="ChatGateway"/>.
/// </summary>
public sealed class ClusterChatDirectory(IGrainFactory grains, ChatGateway gateway, ILogger<ClusterChatDirectory> logger) : IChatDirectory
{
    private const int RebuildParallelism = 32;

    public async Task OpenAsync(HubCallerContext connection, string playerId, string appVersion, ConnectionOutbox<IChatHubClient> outbox)
    {
        var session = new ClusterChatSession(gateway.RefFor(connection.ConnectionId), playerId, outbox, connection);
        gateway.Add(session);
        await Presence(playerId).ConnectAsync(session.Self);
    }

    public async Task CloseAsync(string connectionId)
    {
        if (gateway.Remove(connectionId) is not { } session) return;
        List<Task> leaving = [Presence(session.PlayerId).DisconnectAsync(session.Self)];
        leaving.AddRange(session.Channels().Select(c => Channel(c).LeaveAsync(session.Self)));
        leaving.AddRange(session.Friends().Select(f => Presence(f).UnwatchAsync(session.Self)));
        try
        {
            await Task.WhenAll(leaving);
        }
        catch (Exception e)
        {
            // A grain on a silo that is going: the rebuild after it leaves forgets this connection anyway.
            logger.LogWarning(e, "Chat connection {ConnectionId} of {PlayerId} was not forgotten everywhere", connectionId, session.PlayerId);
        }
    }

    public async Task<ChatReply> SubscribeAsync(string connectionId, string channel)
    {
        var session = Session(connectionId);
        if (!session.AddChannel(channel)) return ChatNotices.TooManyChannels();
        await Channel(channel).JoinAsync(session.Self);
        if (!IsOpen(session)) await Channel(channel).LeaveAsync(session.Self);
        return ChatReply.Done;
    }

    public async Task UnsubscribeAsync(string connectionId, string channel)
    {
        var session = Session(connectionId);
        if (session.RemoveChannel(channel)) await Channel(channel).LeaveAsync(session.Self);
    }

    public async Task<ChatReply> PublishAsync(string connectionId, string channel, string text)
    {
        var session = Session(connectionId);
        if (!session.IsIn(channel)) return ChatNotices.NotSubscribed(channel);
        await Channel(channel).PublishAsync(new ChatMessage(session.PlayerId, channel, text));
        return ChatReply.Done;
    }

    public async Task<ChatReply> SendPrivateMessageAsync(string connectionId, string userId, string text)
    {
        var session = Session(connectionId);
        var message = new ChatMessage(session.PlayerId, userId, text);
        if (!await Presence(userId).DeliverPrivateAsync(message)) return ChatNotices.RecipientOffline(userId);
        // To oneself it went once already.
        if (userId != session.PlayerId) session.Outbox.Post(ChatNotices.Private(message));
        return ChatReply.Done;
    }

    public async Task SetStatusAsync(string connectionId, int status, string? message)
    {
        var session = Session(connectionId);
        session.OwnStatus = new StatusUpdate(session.PlayerId, status, message);
        await Presence(session.PlayerId).SetStatusAsync(session.Self, status, message);
    }

    public async Task<ChatReply> AddFriendsAsync(string connectionId, IReadOnlyList<string> userIds)
    {
        var session = Session(connectionId);
        if (session.AddFriends(userIds) is not { } added) return ChatNotices.TooManyFriends();
        await WatchAsync(session, added, repeat: true);
        if (!IsOpen(session)) await Task.WhenAll(added.Select(f => Presence(f).UnwatchAsync(session.Self)));
        await session.Outbox.PostAndWait(_ => Task.CompletedTask, 0);
        return ChatReply.Done;
    }

    public async Task RemoveFriendsAsync(string connectionId, IReadOnlyList<string> userIds)
    {
        var session = Session(connectionId);
        await Task.WhenAll(session.RemoveFriends(userIds).Select(f => Presence(f).UnwatchAsync(session.Self)));
    }

    /// <summary>
    /// A silo left: every grain it held is gone with what it knew. Each connection here registers
    /// again (its presence, its channels, its friends), which is harmless to grains that lived.
    /// </summary>
    public async Task RebuildAsync(CancellationToken cancellationToken)
    {
        var sessions = gateway.All();
        await Parallel.ForEachAsync(sessions, new ParallelOptions { MaxDegreeOfParallelism = RebuildParallelism, CancellationToken = cancellationToken }, async (session, _) =>
        {
            try
            {
                List<Task> again = [Presence(session.PlayerId).RestoreAsync(session.Self, session.OwnStatus), WatchAsync(session, session.Friends(), repeat: false)];
                again.AddRange(session.Channels().Select(c => Channel(c).JoinAsync(session.Self)));
                await Task.WhenAll(again);
            }
            catch (Exception e)
            {
                logger.LogWarning(e, "Chat connection {ConnectionId} of {PlayerId} was not registered again", session.Self.ConnectionId, session.PlayerId);
            }
        });
        logger.LogInformation("Registered {Count} chat connections again after a silo left", sessions.Length);
    }

    // A request repeats each current status, as it promises; a rebuild sends only what changed.
    private async Task WatchAsync(ClusterChatSession session, IEnumerable<string> friends, bool repeat)
    {
        var stamps = await Task.WhenAll(friends.Select(f => Presence(f).WatchAsync(session.Self)));
        foreach (var stamp in stamps) session.ApplyStatus(stamp, current: repeat);
    }

    // The connection may close while a call of its own waits on grains: what that call registered
    // after the close took its leave is taken back.
    private bool IsOpen(ClusterChatSession session) => gateway.Find(session.Self.ConnectionId) == session;

    // Hub calls come only from open connections; one closing under its own call ends that call.
    private ClusterChatSession Session(string connectionId) => gateway.Find(connectionId) ?? throw new ConnectionClosingException();

    private IPresenceGrain Presence(string playerId) => grains.GetGrain<IPresenceGrain>(playerId);

    private IChatChannelGrain Channel(string channel) => grains.GetGrain<IChatChannelGrain>(channel);
}
