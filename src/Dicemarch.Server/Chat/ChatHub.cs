using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Chat;

/// <summary>
/// The chat service's hub: channels, private messages and presence. Senders are stamped from the
/// signed-in connection; nothing a client sends can name another sender.
/// </summary>
public sealed class ChatHub(PlayerConnections<ChatHub> connections, ConnectionOutboxes<ChatHub, IChatHubClient> outboxes, IChatDirectory directory, ILogger<ChatHub> logger)
    : RealtimeHub<ChatHub, IChatHubClient>(connections, outboxes, logger), IChatHub
{
    public Task<ChatReply> Subscribe(string channel)
    {
        if (ChatRequestRules.CheckChannel(channel) is { } bad) return Invalid(bad);
        return directory.SubscribeAsync(Context.ConnectionId, channel);
    }

    public async Task<ChatReply> Unsubscribe(string channel)
    {
        if (ChatRequestRules.CheckChannel(channel) is { } bad) return Refused(bad);
        await directory.UnsubscribeAsync(Context.ConnectionId, channel);
        return ChatReply.Done;
    }

    public Task<ChatReply> Publish(string channel, string text)
    {
        if ((ChatRequestRules.CheckChannel(channel) ?? ChatRequestRules.CheckText(text)) is { } bad) return Invalid(bad);
        return directory.PublishAsync(Context.ConnectionId, channel, text);
    }

    public Task<ChatReply> SendPrivateMessage(string userId, string text)
    {
        if ((ChatRequestRules.CheckUserId(userId) ?? ChatRequestRules.CheckText(text)) is { } bad) return Invalid(bad);
        return directory.SendPrivateMessageAsync(Context.ConnectionId, userId, text);
    }

    public async Task<ChatReply> SetStatus(int status, string? message)
    {
        if (ChatRequestRules.CheckStatusMessage(message) is { } bad) return Refused(bad);
        await directory.SetStatusAsync(Context.ConnectionId, status, message);
        return ChatReply.Done;
    }

    public Task<ChatReply> AddFriends(IReadOnlyList<string> userIds)
    {
        if (ChatRequestRules.CheckUserIds(userIds) is { } bad) return Invalid(bad);
        return directory.AddFriendsAsync(Context.ConnectionId, userIds);
    }

    public async Task<ChatReply> RemoveFriends(IReadOnlyList<string> userIds)
    {
        if (ChatRequestRules.CheckUserIds(userIds) is { } bad) return Refused(bad);
        await directory.RemoveFriendsAsync(Context.ConnectionId, userIds);
        return ChatReply.Done;
    }

    protected override Task OnSignedInAsync(ConnectionOutbox<IChatHubClient> outbox)
    {
        string version = Context.GetHttpContext()?.Request.Query[ConnectParameters.AppVersion].ToString() ?? "";
        return directory.OpenAsync(Context, PlayerId, version, outbox);
    }

    protected override Task OnSignedOutAsync() => directory.CloseAsync(Context.ConnectionId);

    private static ChatReply Refused(string message) => ChatReply.Refused(ChatError.InvalidRequest, message);

    private static Task<ChatReply> Invalid(string message) => Task.FromResult(Refused(message));
}
