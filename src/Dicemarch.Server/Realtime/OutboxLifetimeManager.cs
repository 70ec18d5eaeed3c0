using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// SignalR's own in-process lifetime manager that also hands each connection's context to its
/// features, so the connection's outbox can write a notice serialised once for every recipient
/// straight to it, instead of through a per-recipient send that serialises it again each time.
/// </summary>
public sealed class OutboxLifetimeManager<THub>(ILogger<DefaultHubLifetimeManager<THub>> logger) : DefaultHubLifetimeManager<THub>(logger)
    where THub : Hub
{
    public override Task OnConnectedAsync(HubConnectionContext connection)
    {
        connection.Features.Set(connection);
        return base.OnConnectedAsync(connection);
    }

    public override Task OnDisconnectedAsync(HubConnectionContext connection)
    {
        connection.Features.Set<HubConnectionContext>(null);
        return base.OnDisconnectedAsync(connection);
    }
}
