using Dicemarch.Protocol.Chat;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Chat;

/// <summary>
/// What the chat hub asks of chat: connections, channels, private messages and presence. Requests
/// come already checked for shape; the directory decides and delivers, each notice through the
/// receiving connection's outbox, so a receiver that stopped reading never holds up a sender.
/// </summary>
public interface IChatDirectory
{
    /// <summary>
    /// The connection is signed in; every notice to it goes through <paramref name="outbox"/>. A
    /// directory that spans processes closes the player's connection on another one.
    /// </summary>
    Task OpenAsync(HubCallerContext connection, string playerId, string appVersion, ConnectionOutbox<IChatHubClient> outbox);

    /// <summary>The connection has gone: its watchers see its player offline if it owned the status.</summary>
    Task CloseAsync(string connectionId);

    Task<ChatReply> SubscribeAsync(string connectionId, string channel);

    Task UnsubscribeAsync(string connectionId, string channel);

    /// <summary>To every subscriber, the caller included; refused unless the caller is one.</summary>
    Task<ChatReply> PublishAsync(string connectionId, string channel, string text);

    /// <summary>To the addressee's connection and back to the caller's; refused when the addressee is not connected.</summary>
    Task<ChatReply> SendPrivateMessageAsync(string connectionId, string userId, string text);

    Task SetStatusAsync(string connectionId, int status, string? message);

    /// <summary>
    /// Watches the users; each one's current status is queued to the caller before the answer, and
    /// none is added when the limit forbids it.
    /// </summary>
    Task<ChatReply> AddFriendsAsync(string connectionId, IReadOnlyList<string> userIds);

    Task RemoveFriendsAsync(string connectionId, IReadOnlyList<string> userIds);
}
