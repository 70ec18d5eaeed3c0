using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Realtime;

/// <summary>The one live connection of each player on a hub; a newer connection replaces the older.</summary>
public sealed class PlayerConnections<THub> where THub : Hub
{
    private readonly ConcurrentDictionary<string, HubCallerContext> byPlayer = new(StringComparer.Ordinal);

    public int Count => byPlayer.Count;

    /// <summary>Makes <paramref name="context"/> the player's connection; answers the one it replaced.</summary>
    public HubCallerContext? Register(string playerId, HubCallerContext context)
    {
        HubCallerContext? replaced = null;
        byPlayer.AddOrUpdate(playerId, context, (_, old) => { replaced = old; return context; });
        return replaced;
    }

    /// <summary>Forgets the connection unless a newer one has taken its place already.</summary>
    public void Unregister(string playerId, HubCallerContext context) =>
        byPlayer.TryRemove(KeyValuePair.Create(playerId, context));

    public bool TryGetConnectionId(string playerId, out string connectionId)
    {
        if (byPlayer.TryGetValue(playerId, out var context))
        {
            connectionId = context.ConnectionId;
            return true;
        }
        connectionId = "";
        return false;
    }
}
