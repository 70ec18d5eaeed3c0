using System.Collections.Concurrent;
using Dicemarch.Server.Hosting;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// The outbox of every open connection of one hub, by connection id. Twice per stalled-write
/// timeout it looks for connections stuck behind a hung write, so one that stopped reading is
/// closed even when nothing more is sent to it.
/// </summary>
public sealed class ConnectionOutboxes<THub, TClient> : IDisposable
    where THub : Hub<TClient>
    where TClient : class
{
    private readonly ConcurrentDictionary<string, ConnectionOutbox<TClient>> byConnection = new(StringComparer.Ordinal);
    private readonly IHubContext<THub, TClient> hub;
    private readonly TimeProvider time;
    private readonly ILogger logger;
    private readonly OutboxLimits limits;
    private readonly ITimer sweep;

    public ConnectionOutboxes(IHubContext<THub, TClient> hub, ServerOptions options, TimeProvider time, ILogger<ConnectionOutboxes<THub, TClient>> logger)
    {
        this.hub = hub;
        this.time = time;
        this.logger = logger;
        var realtime = options.Realtime;
        limits = new OutboxLimits(realtime.MaxQueuedNotices, realtime.MaxQueuedNoticeBytes, realtime.StalledWriteTimeout);
        var period = TimeSpan.FromTicks(Math.Max(TimeSpan.TicksPerMillisecond * 50, realtime.StalledWriteTimeout.Ticks / 2));
        sweep = time.CreateTimer(_ => Sweep(), null, period, period);
    }

    public ConnectionOutbox<TClient> Open(HubCallerContext context)
    {
        var outbox = new ConnectionOutbox<TClient>(hub.Clients.Client(context.ConnectionId), context.Features.Get<HubConnectionContext>(), context, limits, time, logger);
        byConnection[context.ConnectionId] = outbox;
        return outbox;
    }

    public ConnectionOutbox<TClient>? Find(string connectionId) => byConnection.GetValueOrDefault(connectionId);

    public void Close(string connectionId)
    {
        if (byConnection.TryRemove(connectionId, out var outbox)) outbox.Complete();
    }

    public void Dispose() => sweep.Dispose();

    private void Sweep()
    {
        foreach (var outbox in byConnection.Values) outbox.CloseIfStalled();
    }
}
