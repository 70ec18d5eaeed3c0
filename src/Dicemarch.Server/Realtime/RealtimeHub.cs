using Dicemarch.Protocol.Realtime;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// Connect and disconnect handling shared by the room and chat hubs: the caller was signed in by
/// <see cref="RealtimeSignIn"/>; a second connection of the same player closes the first. Every
/// connection gets an outbox: notices to it go there, never straight onto its socket.
/// </summary>
public abstract class RealtimeHub<THub, TClient>(PlayerConnections<THub> connections, ConnectionOutboxes<THub, TClient> outboxes, ILogger logger) : Hub<TClient>
    where THub : Hub<TClient>
    where TClient : class, IRealtimeClient
{
    // How long a replaced connection gets to take its notice before it is closed anyway.
    private static readonly TimeSpan ReplacedNoticeGrace = TimeSpan.FromSeconds(2);

    /// <summary>Every player's live connection on this hub.</summary>
    protected PlayerConnections<THub> Connections => connections;

    /// <summary>Every connection's outbox on this hub.</summary>
    protected ConnectionOutboxes<THub, TClient> Outboxes => outboxes;

    /// <summary>The signed-in player of this connection.</summary>
    protected string PlayerId => Context.UserIdentifier ?? throw new HubException("Not signed in.");

    /// <summary>This connection's outbox.</summary>
    protected ConnectionOutbox<TClient> Outbox => outboxes.Find(Context.ConnectionId) ?? throw new ConnectionClosingException();

    public sealed override async Task OnConnectedAsync()
    {
        if (Context.UserIdentifier is not { } playerId)
        {
            // Only reachable if the sign-in middleware was bypassed; never serve such a connection.
            Context.Abort();
            return;
        }
        var outbox = outboxes.Open(Context);
        var replaced = connections.Register(playerId, Context);
        if (replaced is not null)
        {
            logger.LogInformation("Player {PlayerId} connected again; closing the older connection {ConnectionId}", playerId, replaced.ConnectionId);
            if (outboxes.Find(replaced.ConnectionId) is { } old)
            {
                // The old client may have stopped reading: wait for the notice a short while only.
                var told = old.PostAndWait(c => c.OnConnectionReplaced("You connected from somewhere else."), 64);
                try { await told.WaitAsync(ReplacedNoticeGrace); }
                catch (TimeoutException) { logger.LogDebug("Connection {ConnectionId} did not take its replaced notice", replaced.ConnectionId); }
            }
            replaced.Abort();
        }
        await OnSignedInAsync(outbox);
    }

    public sealed override async Task OnDisconnectedAsync(Exception? exception)
    {
        try
        {
            await OnSignedOutAsync();
        }
        finally
        {
            outboxes.Close(Context.ConnectionId);
            if (Context.UserIdentifier is { } playerId) connections.Unregister(playerId, Context);
        }
    }

    /// <summary>The connection is open and signed in; <paramref name="outbox"/> reaches it.</summary>
    protected abstract Task OnSignedInAsync(ConnectionOutbox<TClient> outbox);

    /// <summary>The connection closed for whatever reason: leave everything it was part of.</summary>
    protected abstract Task OnSignedOutAsync();
}
