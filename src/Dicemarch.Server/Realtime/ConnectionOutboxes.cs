using System.Collections.Concurrent;
using Dicemarch.Server.Hosting;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Realtime;

/// <summary>The outbox of every open connection of one hub, by connection id.</summary>
public sealed class ConnectionOutboxes<THub, TClient>(IHubContext<THub, TClient> hub, ServerOptions options, ILogger<ConnectionOutboxes<THub, TClient>> logger)
    where THub : Hub<TClient>
    where TClient : class
{
    private readonly ConcurrentDictionary<string, ConnectionOutbox<TClient>> byConnection = new(StringComparer.Ordinal);
    private readonly OutboxLimits limits = new(options.Realtime.MaxQueuedNotices, options.Realtime.MaxQueuedNoticeBytes);

    public ConnectionOutbox<TClient> Open(HubCallerContext context)
    {
        var outbox = new ConnectionOutbox<TClient>(hub.Clients.Client(context.ConnectionId), context, limits, logger);
        byConnection[context.ConnectionId] = outbox;
        return outbox;
    }

    public ConnectionOutbox<TClient>? Find(string connectionId) => byConnection.GetValueOrDefault(connectionId);

    public void Close(string connectionId)
    {
        if (byConnection.TryRemove(connectionId, out var outbox)) outbox.Complete();
    }
}
