using Dicemarch.Protocol.Chat;
using Orleans.Placement;

namespace Dicemarch.Server.Cluster.Chat;

/// <summary>
/// One player's presence. Kept active while anything refers to it (a connection, a status or a
/// watcher) and let go when nothing does; a silo that held it rebuilds it from the live sessions.
/// </summary>
// On the silo that first asks, normally the player's own: its requests and notices stay there.
[KeepAlive]
[PreferLocalPlacement]
public sealed class PresenceGrain(LocalChatGrains local, ILogger<PresenceGrain> logger) : Grain, IPresenceGrain
{
    private readonly Guid activation = Guid.NewGuid();
    private readonly GatewayGroups<IChatGateway> watchers = new();
    private ChatConnectionRef? connection;
    private ChatConnectionRef? statusOwner;
    private int status = ChatStatus.Offline;
    private string? statusMessage;
    private long version;

    private string PlayerId => this.GetPrimaryKeyString();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        local.Add(this.GetGrainId(), this.AsReference<IPresenceGrain>());
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        local.Remove(this.GetGrainId());
        return Task.CompletedTask;
    }

    public Task ConnectAsync(ChatConnectionRef connection)
    {
        // A second connection of the player closes the first; on one silo its hub does that already.
        if (this.connection is { } older && older.ConnectionId != connection.ConnectionId && !older.Silo.Equals(connection.Silo))
            OneWayCalls.Observe(older.Gateway.Replaced(older.ConnectionId), logger, "replaced");
        this.connection = connection;
        return Task.CompletedTask;
    }

    public Task RestoreAsync(ChatConnectionRef connection, StatusUpdate? ownStatus)
    {
        this.connection ??= connection;
        if (ownStatus is not null && statusOwner is null) Set(connection, ownStatus.Status, ownStatus.Message);
        return Task.CompletedTask;
    }

    public Task DisconnectAsync(ChatConnectionRef connection)
    {
        if (this.connection?.ConnectionId == connection.ConnectionId) this.connection = null;
        // A newer connection of the same player may own the status by now: leave it alone then.
        if (statusOwner?.ConnectionId == connection.ConnectionId) GoOffline();
        LetGoIfUnused();
        return Task.CompletedTask;
    }

    public Task SetStatusAsync(ChatConnectionRef from, int status, string? message)
    {
        Set(from, status, message);
        return Task.CompletedTask;
    }

    public Task<PresenceStamp> WatchAsync(ChatConnectionRef watcher)
    {
        watchers.Add(watcher.Gateway, watcher.Silo, watcher.ConnectionId);
        return Task.FromResult(Stamp());
    }

    public Task UnwatchAsync(ChatConnectionRef watcher)
    {
        watchers.Remove(watcher.Gateway, watcher.ConnectionId);
        LetGoIfUnused();
        return Task.CompletedTask;
    }

    public Task<bool> DeliverPrivateAsync(ChatMessage message)
    {
        if (connection is not { } to)
        {
            // A message to a made-up id must not leave a grain behind for good.
            LetGoIfUnused();
            return Task.FromResult(false);
        }
        OneWayCalls.Observe(to.Gateway.PrivateMessage(message, to.ConnectionId), logger, "private message");
        return Task.FromResult(true);
    }

    public Task ForgetSiloAsync(SiloAddress silo)
    {
        watchers.RemoveSilo(silo);
        if (connection?.Silo.Equals(silo) == true) connection = null;
        if (statusOwner?.Silo.Equals(silo) == true) GoOffline();
        LetGoIfUnused();
        return Task.CompletedTask;
    }

    private void Set(ChatConnectionRef owner, int status, string? message)
    {
        statusOwner = owner;
        this.status = status;
        statusMessage = message;
        Broadcast();
    }

    private void GoOffline()
    {
        statusOwner = null;
        status = ChatStatus.Offline;
        statusMessage = null;
        Broadcast();
    }

    private void Broadcast()
    {
        version++;
        var stamp = Stamp();
        foreach (var (gateway, ids) in watchers.ToEach()) OneWayCalls.Observe(gateway.StatusChanged(stamp, ids), logger, "status");
    }

    private PresenceStamp Stamp() => new(new StatusUpdate(PlayerId, status, statusMessage), activation, version);

    private void LetGoIfUnused()
    {
        if (connection is null && statusOwner is null && watchers.Count == 0) DeactivateOnIdle();
    }
}
