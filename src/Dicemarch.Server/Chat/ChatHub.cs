using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Chat;

/// <summary>
/// The chat service's hub: channels, private messages and presence. Senders are stamped from the
/// signed-in connection; nothing a client sends can name another sender.
/// </summary>
public sealed class ChatHub(PlayerConnections<ChatHub> connections, ConnectionOutboxes<ChatHub, IChatHubClient> outboxes, ChatDirectory directory, ILogger<ChatHub> logger)
    : RealtimeHub<ChatHub, IChatHubClient>(connections, outboxes, logger), IChatHub
{
    public Task<ChatReply> Subscribe(string channel)
    {
        if (ChatRequestRules.CheckChannel(channel) is { } bad) return Invalid(bad);
        return Task.FromResult(directory.Subscribe(Session, channel));
    }

    public Task<ChatReply> Unsubscribe(string channel)
    {
        if (ChatRequestRules.CheckChannel(channel) is { } bad) return Invalid(bad);
        directory.Unsubscribe(Session, channel);
        return Task.FromResult(ChatReply.Done);
    }

    // Notices to others are only queued: a receiver that stopped reading never holds up the sender.
    public Task<ChatReply> Publish(string channel, string text)
    {
        if ((ChatRequestRules.CheckChannel(channel) ?? ChatRequestRules.CheckText(text)) is { } bad) return Invalid(bad);
        var session = Session;
        if (directory.ChannelAudience(session, channel) is not { } audience)
            return Task.FromResult(ChatReply.Refused(ChatError.NotSubscribed, $"Subscribe to \"{channel}\" before publishing to it."));
        var message = new ChatMessage(session.PlayerId, channel, text);
        int size = SizeOf(message);
        // One delegate for all: the outboxes serialise it once.
        Func<IChatHubClient, Task> send = c => c.OnChannelMessage(message);
        foreach (var outbox in audience) outbox.Post(send, size);
        return Task.FromResult(ChatReply.Done);
    }

    public Task<ChatReply> SendPrivateMessage(string userId, string text)
    {
        if ((ChatRequestRules.CheckUserId(userId) ?? ChatRequestRules.CheckText(text)) is { } bad) return Invalid(bad);
        if (!Connections.TryGetConnectionId(userId, out string target) || Outboxes.Find(target) is not { } recipient)
            return Task.FromResult(ChatReply.Refused(ChatError.RecipientOffline, $"{userId} is not connected; the message was not delivered."));
        var message = new ChatMessage(Session.PlayerId, userId, text);
        int size = SizeOf(message);
        Func<IChatHubClient, Task> send = c => c.OnPrivateMessage(message);
        recipient.Post(send, size);
        if (recipient != Outbox) Outbox.Post(send, size);
        return Task.FromResult(ChatReply.Done);
    }

    public Task<ChatReply> SetStatus(int status, string? message)
    {
        if (ChatRequestRules.CheckStatusMessage(message) is { } bad) return Invalid(bad);
        var (update, watchers) = directory.SetStatus(Session, status, message);
        ToEach(watchers, update);
        return Task.FromResult(ChatReply.Done);
    }

    public async Task<ChatReply> AddFriends(IReadOnlyList<string> userIds)
    {
        if (ChatRequestRules.CheckUserIds(userIds) is { } bad) return Refused(bad);
        if (directory.AddFriends(Session, userIds) is not { } current)
            return ChatReply.Refused(ChatError.TooManyFriends, $"At most {RealtimeLimits.MaxFriendsPerConnection} users can be watched.");
        // Through the outbox, behind any change queued already, so the newest status arrives last;
        // and before the reply, as before.
        foreach (var update in current) Outbox.Post(c => c.OnStatusUpdate(update), SizeOf(update));
        await Outbox.PostAndWait(_ => Task.CompletedTask, 0);
        return ChatReply.Done;
    }

    public Task<ChatReply> RemoveFriends(IReadOnlyList<string> userIds)
    {
        if (ChatRequestRules.CheckUserIds(userIds) is { } bad) return Invalid(bad);
        directory.RemoveFriends(Session, userIds);
        return Task.FromResult(ChatReply.Done);
    }

    protected override Task OnSignedInAsync(ConnectionOutbox<IChatHubClient> outbox)
    {
        string version = Context.GetHttpContext()?.Request.Query[ConnectParameters.AppVersion].ToString() ?? "";
        directory.Open(Context.ConnectionId, PlayerId, version, outbox);
        return Task.CompletedTask;
    }

    protected override Task OnSignedOutAsync()
    {
        if (directory.Close(Context.ConnectionId) is { } offline) ToEach(offline.Watchers, offline.Update);
        return Task.CompletedTask;
    }

    private static void ToEach(ConnectionOutbox<IChatHubClient>[] watchers, StatusUpdate update)
    {
        int size = SizeOf(update);
        Func<IChatHubClient, Task> send = c => c.OnStatusUpdate(update);
        foreach (var outbox in watchers) outbox.Post(send, size);
    }

    private static int SizeOf(ChatMessage message) => WireSize.Notice + WireSize.Of(message.Sender) + WireSize.Of(message.Target) + WireSize.Of(message.Text);

    private static int SizeOf(StatusUpdate update) => WireSize.Notice + WireSize.Of(update.UserId) + WireSize.Of(update.Message);

    private ChatSession Session => directory.Find(Context.ConnectionId) ?? throw new ConnectionClosingException();

    private static ChatReply Refused(string message) => ChatReply.Refused(ChatError.InvalidRequest, message);

    private static Task<ChatReply> Invalid(string message) => Task.FromResult(Refused(message));
}
