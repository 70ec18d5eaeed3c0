using Dicemarch.Protocol.Realtime;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// Connect and disconnect handling shared by the room and chat hubs: the caller was signed in by
/// <see cref="RealtimeSignIn"/>; a second connection of the same player closes the first.
/// </summary>
public abstract class RealtimeHub<THub, TClient>(PlayerConnections<THub> connections, ILogger logger) : Hub<TClient>
    where THub : Hub
    where TClient : class, IRealtimeClient
{
    /// <summary>Every player's live connection on this hub.</summary>
    protected PlayerConnections<THub> Connections => connections;

    /// <summary>The signed-in player of this connection.</summary>
    protected string PlayerId => Context.UserIdentifier ?? throw new HubException("Not signed in.");

    public sealed override async Task OnConnectedAsync()
    {
        if (Context.UserIdentifier is not { } playerId)
        {
            // Only reachable if the sign-in middleware was bypassed; never serve such a connection.
            Context.Abort();
            return;
        }
        var replaced = connections.Register(playerId, Context);
        if (replaced is not null)
        {
            logger.LogInformation("Player {PlayerId} connected again; closing the older connection {ConnectionId}", playerId, replaced.ConnectionId);
            try { await Clients.Client(replaced.ConnectionId).OnConnectionReplaced("You connected from somewhere else."); }
            catch (Exception e) when (e is not OperationCanceledException) { logger.LogDebug(e, "Could not tell {ConnectionId} it was replaced", replaced.ConnectionId); }
            replaced.Abort();
        }
        await OnSignedInAsync();
    }

    public sealed override async Task OnDisconnectedAsync(Exception? exception)
    {
        try
        {
            await OnSignedOutAsync();
        }
        finally
        {
            if (Context.UserIdentifier is { } playerId) connections.Unregister(playerId, Context);
        }
    }

    /// <summary>The connection is open and signed in.</summary>
    protected abstract Task OnSignedInAsync();

    /// <summary>The connection closed for whatever reason: leave everything it was part of.</summary>
    protected abstract Task OnSignedOutAsync();
}
