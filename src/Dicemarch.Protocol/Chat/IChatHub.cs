namespace Dicemarch.Protocol.Chat;

/// <summary>
/// What a client asks of the chat service. Connecting needs the same token as the room service and
/// the application version. Every request is refused with <see cref="ChatError.InvalidRequest"/>
/// when it is malformed or breaks a size limit. A reply says the request was taken, not that every
/// receiver has read its message: each receiver is sent to on its own, and one that stops reading
/// is disconnected.
/// </summary>
public interface IChatHub
{
    /// <summary>Subscribes to a channel. Refused with <see cref="ChatError.TooManyChannels"/>.</summary>
    Task<ChatReply> Subscribe(string channel);

    /// <summary>Leaves a channel; never refused for a channel one is not in.</summary>
    Task<ChatReply> Unsubscribe(string channel);

    /// <summary>
    /// Sends a message to every subscriber of the channel, the caller included. Refused with
    /// <see cref="ChatError.NotSubscribed"/>.
    /// </summary>
    Task<ChatReply> Publish(string channel, string text);

    /// <summary>
    /// Sends a private message to a user; the addressee and the caller both receive it, stamped
    /// with the caller as sender. Refused with <see cref="ChatError.RecipientOffline"/>.
    /// </summary>
    Task<ChatReply> SendPrivateMessage(string userId, string text);

    /// <summary>Sets the caller's own status and optional status message; watchers are told.</summary>
    Task<ChatReply> SetStatus(int status, string? message);

    /// <summary>
    /// Starts watching these users: each one's current status arrives at once as
    /// <see cref="IChatHubClient.OnStatusUpdate"/>, and every later change. Refused with
    /// <see cref="ChatError.TooManyFriends"/> (then none is added).
    /// </summary>
    Task<ChatReply> AddFriends(IReadOnlyList<string> userIds);

    /// <summary>Stops watching these users. Never refused for users one does not watch.</summary>
    Task<ChatReply> RemoveFriends(IReadOnlyList<string> userIds);
}
