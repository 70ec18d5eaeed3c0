using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Rooms;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// This silo's <see cref="IRoomGateway"/>: notices from room grains anywhere go into the outboxes of
/// the connections here, and the cluster's lobby changes into this silo's own lobby, so a change
/// crosses to each silo once and not once per lobby member.
/// </summary>
public sealed class RoomGateway(IGrainFactory grains, ILocalSiloDetails silo, ConnectionOutboxes<RoomHub, IRoomHubClient> outboxes,
    ClusterConnections connections, Lobby lobby, ILogger<RoomGateway> logger) : IRoomGateway
{
    // How long a replaced connection gets to take its notice before it is closed anyway, as on one process.
    private static readonly TimeSpan ReplacedNoticeGrace = TimeSpan.FromSeconds(2);

    private readonly Lock gate = new();
    private readonly HashSet<string> listed = new(StringComparer.Ordinal);
    private IRoomGateway? reference;

    /// <summary>The reference other silos call this gateway by.</summary>
    public IRoomGateway Reference
    {
        get
        {
            lock (gate) return reference ??= grains.CreateObjectReference<IRoomGateway>(this);
        }
    }

    public SiloAddress Silo => silo.SiloAddress;

    /// <summary>A member of a connection here, as room grains know it.</summary>
    public RoomMemberRef Member(RoomSession session) => new(session.ConnectionId, session.PlayerId, Reference, Silo);

    /// <summary>The connection's own outbox when it is here and open.</summary>
    public INoticeOutbox<IRoomHubClient>? LocalOutbox(RoomMemberRef member) =>
        Silo.Equals(member.Silo) ? outboxes.Find(member.ConnectionId) : null;

    public Task DeliverMany(RoomDelivery[] deliveries)
    {
        foreach (var delivery in deliveries)
        {
            // One delegate for all its connections: their outboxes serialise the notice once.
            var notice = delivery.Notice;
            Func<IRoomHubClient, Task> send = notice.SendTo;
            foreach (string connectionId in delivery.ConnectionIds) outboxes.Find(connectionId)?.Post(send, notice.Size);
        }
        return Task.CompletedTask;
    }

    public Task Close(string connectionId)
    {
        if (connections.Find(connectionId) is { } connection)
        {
            logger.LogWarning("Closing connection {ConnectionId} of {PlayerId}: its room could not reach it", connectionId, connection.Session.PlayerId);
            connection.Abort();
        }
        return Task.CompletedTask;
    }

    public async Task Replaced(string connectionId)
    {
        if (connections.Find(connectionId) is not { } connection) return;
        logger.LogInformation("Player {PlayerId} connected again on another silo; closing the older connection {ConnectionId}", connection.Session.PlayerId, connectionId);
        if (outboxes.Find(connectionId) is { } outbox)
        {
            // The old client may have stopped reading: wait for the notice a short while only.
            var told = outbox.PostAndWait(c => c.OnConnectionReplaced("You connected from somewhere else."), 64);
            try { await told.WaitAsync(ReplacedNoticeGrace); }
            catch (TimeoutException) { logger.LogDebug("Connection {ConnectionId} did not take its replaced notice", connectionId); }
        }
        connection.Abort();
    }

    public Task PlayerLeft(string playerId, string roomName)
    {
        try
        {
            connections.TellPlayerLeft(playerId, roomName);
        }
        catch (Exception e)
        {
            logger.LogError(e, "Handling {PlayerId} leaving {Room} failed", playerId, roomName);
        }
        return Task.CompletedTask;
    }

    public Task ListingsChanged(ListedRoom[] changed, string[] removed)
    {
        lock (gate)
        {
            foreach (var room in changed)
            {
                listed.Add(room.Name);
                lobby.List(room.Listing);
            }
            foreach (string name in removed)
            {
                listed.Remove(name);
                lobby.Unlist(name);
            }
        }
        return Task.CompletedTask;
    }

    /// <summary>The cluster's whole list, after this silo (re)subscribed: whatever it no longer has goes.</summary>
    public void ListingsReplaced(ListedRoom[] all)
    {
        lock (gate)
        {
            var names = all.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
            foreach (string gone in listed.Where(n => !names.Contains(n)).ToList())
            {
                listed.Remove(gone);
                lobby.Unlist(gone);
            }
            foreach (var room in all)
            {
                listed.Add(room.Name);
                lobby.List(room.Listing);
            }
        }
    }
}
