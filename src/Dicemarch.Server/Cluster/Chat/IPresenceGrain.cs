using Dicemarch.Protocol.Chat;

namespace Dicemarch.Server.Cluster.Chat;

/// <summary>
/// One player's presence, keyed by player id: its status, where its chat connection lives, and who
/// watches it. Friends' status changes and private messages reach the player through here.
/// </summary>
public interface IPresenceGrain : IForgetsSilo, IGrainWithStringKey
{
    /// <summary>The player's newest connection: private messages go there from now on.</summary>
    Task ConnectAsync(ChatConnectionRef connection);

    /// <summary>Registers again after a silo left, without taking the place of a newer connection.</summary>
    Task RestoreAsync(ChatConnectionRef connection, StatusUpdate? ownStatus);

    /// <summary>The connection closed: the player goes offline if it owned the status.</summary>
    Task DisconnectAsync(ChatConnectionRef connection);

    Task SetStatusAsync(ChatConnectionRef from, int status, string? message);

    /// <summary>Starts sending the watcher every change; answers the status now.</summary>
    Task<PresenceStamp> WatchAsync(ChatConnectionRef watcher);

    Task UnwatchAsync(ChatConnectionRef watcher);

    /// <summary>Sends the message to the player's connection; false when it has none.</summary>
    Task<bool> DeliverPrivateAsync(ChatMessage message);
}
