using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Chat;

/// <summary>
/// The chat service's hub: channels, private messages and presence. Senders are stamped from the
/// signed-in connection; nothing a client sends can name another sender.
/// </summary>
public sealed class ChatHub(PlayerConnections<ChatHub> connections, ChatDirectory directory, ILogger<ChatHub> logger)
    : RealtimeHub<ChatHub, IChatHubClient>(connections, logger), IChatHub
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

    public async Task<ChatReply> Publish(string channel, string text)
    {
        if ((ChatRequestRules.CheckChannel(channel) ?? ChatRequestRules.CheckText(text)) is { } bad) return Refused(bad);
        var session = Session;
        if (directory.ChannelAudience(session, channel) is not { } audience)
            return ChatReply.Refused(ChatError.NotSubscribed, $"Subscribe to \"{channel}\" before publishing to it.");
        await Clients.Clients(audience).OnChannelMessage(new ChatMessage(session.PlayerId, channel, text));
        return ChatReply.Done;
    }

    public async Task<ChatReply> SendPrivateMessage(string userId, string text)
    {
        if ((ChatRequestRules.CheckUserId(userId) ?? ChatRequestRules.CheckText(text)) is { } bad) return Refused(bad);
        if (!Connections.TryGetConnectionId(userId, out string target))
            return ChatReply.Refused(ChatError.RecipientOffline, $"{userId} is not connected; the message was not delivered.");
        var message = new ChatMessage(Session.PlayerId, userId, text);
        string[] receivers = target == Context.ConnectionId ? [target] : [target, Context.ConnectionId];
        await Clients.Clients(receivers).OnPrivateMessage(message);
        return ChatReply.Done;
    }

    public async Task<ChatReply> SetStatus(int status, string? message)
    {
        if (ChatRequestRules.CheckStatusMessage(message) is { } bad) return Refused(bad);
        var (update, watchers) = directory.SetStatus(Session, status, message);
        if (watchers.Length > 0) await Clients.Clients(watchers).OnStatusUpdate(update);
        return ChatReply.Done;
    }

    public async Task<ChatReply> AddFriends(IReadOnlyList<string> userIds)
    {
        if (ChatRequestRules.CheckUserIds(userIds) is { } bad) return Refused(bad);
        if (directory.AddFriends(Session, userIds) is not { } current)
            return ChatReply.Refused(ChatError.TooManyFriends, $"At most {RealtimeLimits.MaxFriendsPerConnection} users can be watched.");
        foreach (var update in current) await Clients.Caller.OnStatusUpdate(update);
        return ChatReply.Done;
    }

    public Task<ChatReply> RemoveFriends(IReadOnlyList<string> userIds)
    {
        if (ChatRequestRules.CheckUserIds(userIds) is { } bad) return Invalid(bad);
        directory.RemoveFriends(Session, userIds);
        return Task.FromResult(ChatReply.Done);
    }

    protected override Task OnSignedInAsync()
    {
        string version = Context.GetHttpContext()?.Request.Query[ConnectParameters.AppVersion].ToString() ?? "";
        directory.Open(Context.ConnectionId, PlayerId, version);
        return Task.CompletedTask;
    }

    protected override async Task OnSignedOutAsync()
    {
        if (directory.Close(Context.ConnectionId) is { } offline && offline.Watchers.Length > 0)
            await Clients.Clients(offline.Watchers).OnStatusUpdate(offline.Update);
    }

    private ChatSession Session => directory.Find(Context.ConnectionId) ?? throw new HubException("The connection is closing.");

    private static ChatReply Refused(string message) => ChatReply.Refused(ChatError.InvalidRequest, message);

    private static Task<ChatReply> Invalid(string message) => Task.FromResult(Refused(message));
}
