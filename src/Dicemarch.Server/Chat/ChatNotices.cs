using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Chat;

/// <summary>How chat's notices are queued to a connection, with the size the outbox counts for each.</summary>
public static class ChatNotices
{
    public static bool PostStatus(ConnectionOutbox<IChatHubClient> outbox, StatusUpdate update) =>
        outbox.Post(c => c.OnStatusUpdate(update), SizeOf(update));

    public static bool PostPrivate(ConnectionOutbox<IChatHubClient> outbox, ChatMessage message) =>
        outbox.Post(c => c.OnPrivateMessage(message), SizeOf(message));

    public static bool PostChannel(ConnectionOutbox<IChatHubClient> outbox, ChatMessage message) =>
        outbox.Post(c => c.OnChannelMessage(message), SizeOf(message));

    public static int SizeOf(ChatMessage message) => WireSize.Notice + WireSize.Of(message.Sender) + WireSize.Of(message.Target) + WireSize.Of(message.Text);

    public static int SizeOf(StatusUpdate update) => WireSize.Notice + WireSize.Of(update.UserId) + WireSize.Of(update.Message);

    public static ChatReply TooManyFriends() =>
        ChatReply.Refused(ChatError.TooManyFriends, $"At most {RealtimeLimits.MaxFriendsPerConnection} users can be watched.");

    public static ChatReply TooManyChannels() =>
        ChatReply.Refused(ChatError.TooManyChannels, $"A connection can be in at most {RealtimeLimits.MaxChannelsPerConnection} channels.");

    public static ChatReply NotSubscribed(string channel) =>
        ChatReply.Refused(ChatError.NotSubscribed, $"Subscribe to \"{channel}\" before publishing to it.");

    public static ChatReply RecipientOffline(string userId) =>
        ChatReply.Refused(ChatError.RecipientOffline, $"{userId} is not connected; the message was not delivered.");
}
