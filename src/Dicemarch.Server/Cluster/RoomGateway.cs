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

    public Task Deliver(string connectionId, RoomNotice[] notices)
    {
        if (outboxes.Find(connectionId) is not { } outbox) return Task.CompletedTask;
        foreach (var notice in notices) outbox.Post(notice.SendTo, notice.Size);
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
