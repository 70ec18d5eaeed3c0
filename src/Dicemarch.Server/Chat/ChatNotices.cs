using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Chat;

/// <summary>Chat's notices, with the size the outbox counts for each, and its refusals.</summary>
public static class ChatNotices
{
    // Each notice is made once and posted to all its recipients, so it is recorded and serialised once.
    public static SharedNotice<IChatHubClient> Status(StatusUpdate update) => new(c => c.OnStatusUpdate(update), SizeOf(update));

    public static SharedNotice<IChatHubClient> Private(ChatMessage message) => new(c => c.OnPrivateMessage(message), SizeOf(message));

    public static SharedNotice<IChatHubClient> Channel(ChatMessage message) => new(c => c.OnChannelMessage(message), SizeOf(message));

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
