using System.Collections.Concurrent;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Rooms;
using Dicemarch.Server.Storage;
using Orleans;
using Orleans.Concurrency;
using Orleans.Placement;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// One room of the cluster: holds the <see cref="Room"/>, which keeps all of its logic and its own
/// mailbox, and gives the room a session for each member with an outbox that reaches the member's
/// connection on whichever silo holds it. Never collected while the room lives; goes when the room does.
/// </summary>
[KeepAlive, Reentrant, PreferLocalPlacement]
public sealed class RoomGrain(RoomGateway gateway, LocalRoomGrains local, ServerOptions options, IMatchLedger ledger, MatchSeeds seeds,
    RoomClock clock, RoomIndex index, RoomCheckpointSaver checkpoints, IRoomCheckpoints stored, ILoggerFactory loggers) : Grain, IRoomGrain
{
    private readonly ILogger logger = loggers.CreateLogger<Room>();
    // Sessions this room has taken in or is taking in, by connection id; the room's own thread reads the members.
    private readonly Dictionary<string, RoomSession> sessions = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, RoomMemberRef> members = new(StringComparer.Ordinal);
    private readonly Dictionary<SiloAddress, SiloForwarder> forwarders = [];
    private TaskScheduler scheduler = TaskScheduler.Default;
    private Room? room;
    private ClusterListings? listings;

    private string Name => this.GetPrimaryKeyString();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        scheduler = TaskScheduler.Current;
        local.Add(Name);
        return Task.CompletedTask;
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        local.Remove(Name);
        if (room is null) return;
        logger.LogWarning("Room {Room} goes with its grain ({Reason})", Name, reason);
        // It stops where it is, keeping its checkpoint: the room comes back on another silo, not twice.
        await room.HaltAsync();
    }

    public async Task<RoomEntry> Create(RoomMemberRef member, RoomOptions roomOptions, long sequence)
    {
        if (room is not null) return Entry(RoomReply.Refused(RoomError.NameTaken, $"A room named \"{Name}\" exists already."));
        var made = new Room(Name, sequence, roomOptions, NewContext());
        room = made;
        listings!.Attach(made);
        return await EnterWith(member, session => made.EnterAsync(session, null, creating: true));
    }

    // The silo index is this silo's own: random matching across the cluster asks the lobby grain.
    private RoomContext NewContext()
    {
        listings = new ClusterListings(GrainFactory.GetGrain<ILobbyGrain>(0), logger);
        var settings = new MatchSettings(options.TurnSeconds, options.AwaySeconds, options.MaxSpectators);
        return new RoomContext(listings, index, clock.Time, ledger, seeds, settings, logger, Emptied, Left, new ClusterSeats(GrainFactory, logger))
        {
            Checkpoints = checkpoints,
        };
    }

    /// <summary>
    /// A room whose silo was lost comes back here from its checkpoint when its players return: its
    /// match runs on with their seats held.
    /// </summary>
    private async Task<Room?> Restored()
    {
        if (room is not null) return room;
        string? json;
        try
        {
            json = await stored.LoadAsync(Name);
        }
        catch (Exception e)
        {
            // Not "no such room": the checkpoint may well be there, and the player's request asks again.
            logger.LogWarning("The checkpoint of room {Room} could not be read: {Type}: {Message}", Name, e.GetType().Name, e.Message);
            throw new TimeoutException($"The checkpoint of room {Name} could not be read; try again.");
        }
        if (json is null) logger.LogDebug("Room {Room} has no checkpoint to come back from", Name);
        if (json is null || room is not null) return room;
        try
        {
            var restored = Room.Restore(RoomCheckpoint.FromJson(json), NewContext());
            room = restored;
            listings!.Attach(restored);
            await restored.Resumed;
            logger.LogInformation("Room {Room} came back from its checkpoint", Name);
            return restored;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            logger.LogError("The checkpoint of room {Room} does not load and is removed: {Type}: {Message}", Name, e.GetType().Name, e.Message);
            room = null;
            listings = null;
            await stored.DeleteAsync(Name);
            return null;
        }
    }

    public Task<RoomEntry> Enter(RoomMemberRef member, RandomJoinRequest? filter) =>
        room is { } current ? EnterWith(member, session => current.EnterAsync(session, filter, creating: false)) : Task.FromResult(Missing());

    public async Task<RoomEntry> Rejoin(RoomMemberRef member) =>
        await Restored() is { } current ? await EnterWith(member, current.RejoinAsync) : Missing();

    public async Task<RoomEntry> Watch(RoomMemberRef member, string playerId) =>
        await Restored() is { } current ? await EnterWith(member, session => current.WatchAsync(session, playerId)) : Missing();

    public async Task<RoomReply> Leave(string connectionId)
    {
        if (room is not { } current || Joined(connectionId) is not { } session) return RoomReplies.NotInRoom;
        var reply = await current.LeaveAsync(session);
        if (reply.Succeeded) Forget(session);
        return reply;
    }

    public Task<RoomReply> Update(string connectionId, RoomPropertiesUpdate update) =>
        room is { } current && Joined(connectionId) is { } session ? current.UpdateAsync(session, update) : Task.FromResult(RoomReplies.NotInRoom);

    public Task<bool> Relay(string connectionId, RaisedEvent raised)
    {
        if (room is not { } current || Joined(connectionId) is not { } session) return Task.FromResult(false);
        current.Relay(session, raised);
        return Task.FromResult(true);
    }

    public async Task Disconnect(string connectionId)
    {
        if (!sessions.TryGetValue(connectionId, out var session)) return;
        session.MarkClosed();
        if (session.Room is { } current) await current.DisconnectAsync(session);
        Forget(session);
    }

    public Task<RoomLookupReply> LookUp()
    {
        if (room?.Listing() is { } listing) return Task.FromResult(new RoomLookupReply(RoomError.None, "", listing));
        GoUnlessRoom();
        return Task.FromResult(new RoomLookupReply(RoomError.RoomNotFound, $"No room is named \"{Name}\".", null));
    }

    public Task<bool> HasPlayer(string playerId) =>
        Task.FromResult(room is { } current && current.Members.Any(s => !s.IsClosed && s.PlayerId == playerId));

    public Task<bool> HasConnection(string connectionId) => Task.FromResult(Joined(connectionId) is not null);

    public async Task SiloLost(SiloAddress silo)
    {
        foreach (var session in sessions.Values.Where(s => members.TryGetValue(s.ConnectionId, out var m) && silo.Equals(m.Silo)).ToList())
        {
            logger.LogInformation("Room {Room}: the silo of {PlayerId} is gone", Name, session.PlayerId);
            await Disconnect(session.ConnectionId);
        }
    }

    public Task Relist()
    {
        listings?.Resend();
        return Task.CompletedTask;
    }

    private async Task<RoomEntry> EnterWith(RoomMemberRef member, Func<RoomSession, Task<RoomReply>> enter)
    {
        // One connection is one member: a session of it that the room still holds keeps its place.
        if (sessions.TryGetValue(member.ConnectionId, out var older) && older.Room is not null)
            return Entry(RoomReply.Refused(RoomError.AlreadyInRoom, "You are in this room already."));
        var outbox = gateway.LocalOutbox(member) ?? new ForwardingOutbox(member, Forwarder(member));
        var session = new RoomSession(member.ConnectionId, member.PlayerId, outbox);
        sessions[member.ConnectionId] = session;
        members[member.ConnectionId] = member;
        var reply = await enter(session);
        if (!reply.Succeeded)
        {
            if (sessions.GetValueOrDefault(member.ConnectionId) == session) Forget(session);
            GoUnlessRoom();
            return Entry(reply);
        }
        // The member learns the room before it hears that it entered.
        if (outbox is ForwardingOutbox forwarding) await forwarding.FlushAsync();
        return Entry(reply);
    }

    // One per other silo that holds members: what the room sends there crosses once per notice.
    private SiloForwarder Forwarder(RoomMemberRef member)
    {
        if (forwarders.TryGetValue(member.Silo, out var forwarder)) return forwarder;
        forwarder = new SiloForwarder(member.Gateway, options.Realtime.MaxQueuedNotices * 16, logger);
        forwarders[member.Silo] = forwarder;
        return forwarder;
    }

    private RoomSession? Joined(string connectionId) =>
        sessions.TryGetValue(connectionId, out var session) && session.Room is not null ? session : null;

    private void Forget(RoomSession session)
    {
        if (sessions.GetValueOrDefault(session.ConnectionId) != session) return;
        sessions.Remove(session.ConnectionId);
        members.TryRemove(session.ConnectionId, out _);
    }

    private RoomEntry Entry(RoomReply reply) => new(reply, gateway.Silo);

    private RoomEntry Missing()
    {
        GoUnlessRoom();
        return new RoomEntry(RoomReply.Refused(RoomError.RoomNotFound, $"No room is named \"{Name}\"."), gateway.Silo);
    }

    private void GoUnlessRoom()
    {
        if (room is null && sessions.Count == 0) DeactivateOnIdle();
    }

    // Runs on the room's own thread: the grain's state is touched only back on the grain's scheduler.
    private void Emptied(Room emptied) => _ = Task.Factory.StartNew(() =>
    {
        if (room != emptied) return;
        room = null;
        listings = null;
        sessions.Clear();
        members.Clear();
        DeactivateOnIdle();
    }, CancellationToken.None, TaskCreationOptions.None, scheduler);

    private void Left(RoomSession session, Room from)
    {
        if (members.TryGetValue(session.ConnectionId, out var member)) _ = member.Gateway.PlayerLeft(session.PlayerId, from.Name);
    }
}
