using System.Security.Cryptography;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Rooms;
using static Dicemarch.Server.Rooms.RoomReplies;
using Dicemarch.Server.Storage;
using Microsoft.AspNetCore.SignalR;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// The rooms of a cluster as this silo's hubs see them: every room is a <see cref="IRoomGrain"/>
/// wherever it lives, held seats are <see cref="ISeatGrain"/>s, and the lobby's room list comes from
/// the <see cref="ILobbyGrain"/> into this silo's own <see cref="Lobby"/>.
/// </summary>
public sealed class ClusterRoomDirectory(IGrainFactory grains, RoomGateway gateway, ClusterConnections connections, LocalRoomGrains local,
    Lobby lobby, ServerOptions options, IGameStore store, IRoomCheckpoints checkpoints, RoomClock clock, TimeProvider time, ILogger<ClusterRoomDirectory> logger) : IRoomDirectory
{
    // Random joins try this many matching rooms before they give up: each may fill meanwhile.
    private const int Candidates = 16;

    public event Action<string, string>? PlayerLeftRoom
    {
        add => connections.PlayerLeftRoom += value;
        remove => connections.PlayerLeftRoom -= value;
    }

    public RoomSession Open(HubCallerContext connection, string playerId, INoticeOutbox<IRoomHubClient> outbox)
    {
        var session = new RoomSession(connection.ConnectionId, playerId, outbox);
        connections.Add(new ClusterConnection(session, connection));
        logger.LogDebug("Connection {ConnectionId} of {PlayerId} opened", connection.ConnectionId, playerId);
        _ = ReplaceElsewhere(session);
        return session;
    }

    /// <summary>This process closes an older connection of the player itself; one on another silo is closed there.</summary>
    private async Task ReplaceElsewhere(RoomSession session)
    {
        try
        {
            var older = await grains.GetGrain<IRoomConnectionGrain>(session.PlayerId).Connect(gateway.Member(session));
            if (older is not null && !gateway.Silo.Equals(older.Silo)) await older.Gateway.Replaced(older.ConnectionId);
        }
        catch (Exception e)
        {
            logger.LogInformation(e, "The connections of {PlayerId} on other silos were not told of this one", session.PlayerId);
        }
    }

    public RoomSession? Find(string connectionId) => connections.Find(connectionId)?.Session;

    public async Task<bool> IsInRoomAsync(string playerId, string roomName)
    {
        try
        {
            return await Room(roomName).HasPlayer(playerId);
        }
        catch (Exception e)
        {
            logger.LogInformation(e, "Room {Room} did not answer", roomName);
            return false;
        }
    }

    public async Task CloseAsync(string connectionId)
    {
        if (connections.Remove(connectionId) is not { } connection) return;
        connection.Session.MarkClosed();
        lobby.Leave(connectionId);
        try
        {
            await grains.GetGrain<IRoomConnectionGrain>(connection.Session.PlayerId).Disconnect(connectionId);
        }
        catch (Exception e)
        {
            logger.LogInformation(e, "The closed connection {ConnectionId} was not forgotten", connectionId);
        }
        if (connection.Place.Room is { } name) await Quietly(name, Room(name).Disconnect(connectionId));
    }

    public async Task<RoomReply> JoinLobbyAsync(RoomSession session)
    {
        if (await InRoom(session)) return InRoomBeforeLobby;
        await lobby.JoinAsync(session);
        return RoomReply.Done;
    }

    public RoomReply LeaveLobby(RoomSession session)
    {
        lobby.Leave(session.ConnectionId);
        return RoomReply.Done;
    }

    public async Task<RoomReply> JoinRandomAsync(RoomSession session, RandomJoinRequest request)
    {
        if (await InRoom(session)) return InRoomAlready;
        string[] names;
        try
        {
            names = await grains.GetGrain<ILobbyGrain>(0).Candidates(request, Candidates);
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "The lobby did not answer a random join");
            return Unreachable;
        }
        foreach (string name in names)
        {
            var reply = await Enter(session, name, room => room.Enter(gateway.Member(session), request));
            if (reply.Succeeded) return reply;
            if (!LostRace(reply)) return reply;
        }
        return NoRandomMatch;
    }

    public async Task<RoomReply> CreateAsync(RoomSession session, CreateRoomRequest request)
    {
        if (await InRoom(session)) return InRoomAlready;
        // Rooms are made on the silo of their creator: the bound is this process's.
        if (local.Count >= options.Realtime.MaxRooms) return RoomReply.Refused(RoomError.ServerFull, "The server holds as many rooms as it can; try again later.");
        // A random room's bot script and first seat are the server's draw, whatever the creator sent.
        var drawn = request.Options with { Properties = MatchDraws.ForNewRoom(request.Options.Properties, request.Options.MaxPlayers, options.TurnSeconds) };
        // Creation order across silos: random joins fill older rooms first.
        long sequence = clock.Time.GetUtcNow().UtcTicks;
        while (true)
        {
            string name = request.Name ?? "room-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            var reply = await Enter(session, name, room => room.Create(gateway.Member(session), drawn, sequence));
            // A drawn name that is taken is drawn again.
            if (reply.Error != RoomError.NameTaken || request.Name is not null) return reply;
        }
    }

    public async Task<RoomReply> JoinByNameAsync(RoomSession session, string name)
    {
        if (await InRoom(session)) return InRoomAlready;
        return await Enter(session, name, room => room.Enter(gateway.Member(session), null));
    }

    public async Task<RoomLookupReply> LookUpAsync(string name)
    {
        try
        {
            return await Room(name).LookUp();
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "Room {Room} did not answer a look-up", name);
            return new RoomLookupReply(RoomError.ServerFull, Unreachable.Message, null);
        }
    }

    public async Task<RoomReply> RejoinAsync(RoomSession session)
    {
        if (await InRoom(session)) return InRoomAlready;
        long started = time.GetTimestamp();
        logger.LogDebug("Rejoin of {PlayerId} asked on connection {ConnectionId}", session.PlayerId, session.ConnectionId);
        var seat = await HeldSeatPatiently(session, session.PlayerId, started);
        var reply = seat.Room is { } name ? await Enter(session, name, room => room.Rejoin(gateway.Member(session)), patient: true, started)
            : seat.Known ? RoomReply.Refused(RoomError.RoomNotFound, "No seat is held for you.") : Unreachable;
        logger.LogDebug("Rejoin of {PlayerId} into {Room}: {Error} after {Milliseconds:0} ms", session.PlayerId, seat.Room ?? "(no room)",
            reply.Succeeded ? "done" : reply.Error.ToString(), time.GetElapsedTime(started).TotalMilliseconds);
        return reply;
    }

    public async Task<RoomReply> WatchAsync(RoomSession session, string friendId)
    {
        if (await InRoom(session)) return InRoomAlready;
        if (await WatchRefusalAsync(store, session.PlayerId, friendId) is { } refusal) return refusal;
        long started = time.GetTimestamp();
        var seat = await HeldSeatPatiently(session, friendId, started);
        if (seat.Room is not { } name) return seat.Known ? FriendPlaysNoMatch : Unreachable;
        return await Enter(session, name, room => room.Watch(gateway.Member(session), friendId), patient: true, started);
    }

    public async Task<RoomReply> LeaveAsync(RoomSession session)
    {
        if (connections.Find(session.ConnectionId) is not { } connection || connection.Place.Room is not { } name) return NotInRoom;
        var reply = await Ask(Room(name).Leave(session.ConnectionId));
        if (reply.Succeeded || reply.Error == RoomError.NotInRoom) connection.Left(name);
        return reply;
    }

    public async Task<RoomReply> UpdateAsync(RoomSession session, RoomPropertiesUpdate update)
    {
        if (connections.Find(session.ConnectionId)?.Place.Room is not { } name) return NotInRoom;
        return await Ask(Room(name).Update(session.ConnectionId, update));
    }

    public async ValueTask<bool> RelayAsync(RoomSession session, RaisedEvent raised)
    {
        if (connections.Find(session.ConnectionId) is not { } connection || connection.Place.Room is not { } name) return false;
        try
        {
            // Awaited, so one sender's events reach its room in the order it raised them.
            if (await Room(name).Relay(session.ConnectionId, raised)) return true;
            // The room let the connection go (or is gone): its next events need not wake it.
            connection.Left(name);
            return false;
        }
        catch (Exception e)
        {
            logger.LogInformation(e, "Room {Room} did not take an event", name);
            return false;
        }
    }

    /// <summary>The silo is gone, and the rooms that lived there: their connections here close, and the devices come back.</summary>
    public void SiloLost(SiloAddress silo)
    {
        foreach (var connection in connections.InRoomsOn(silo))
        {
            logger.LogWarning("Closing connection {ConnectionId} of {PlayerId}: the silo of its room {Room} is gone",
                connection.Session.ConnectionId, connection.Session.PlayerId, connection.Place.Room);
            connection.Abort();
        }
    }

    private IRoomGrain Room(string name) => grains.GetGrain<IRoomGrain>(name);

    private static readonly RoomReply Unreachable = RoomReply.Refused(RoomError.ServerFull, "The room could not be reached; try again.");

    /// <summary>True while the connection is in a room; a room that let it go meanwhile is forgotten.</summary>
    private async Task<bool> InRoom(RoomSession session)
    {
        if (connections.Find(session.ConnectionId) is not { } connection || connection.Place.Room is not { } name) return false;
        bool inside;
        try
        {
            inside = await Room(name).HasConnection(session.ConnectionId);
        }
        catch (Exception e)
        {
            logger.LogInformation(e, "Room {Room} did not answer", name);
            inside = false;
        }
        if (!inside) connection.Left(name);
        return inside;
    }

    /// <param name="patient">
    /// A held seat's room may be on a silo that has just died and that the cluster has not yet declared
    /// dead: the player's own request then waits and tries again until the room comes back elsewhere,
    /// within half the away window, rather than telling a returning player its match is gone.
    /// </param>
    private async Task<RoomReply> Enter(RoomSession session, string name, Func<IRoomGrain, Task<RoomEntry>> enter, bool patient = false, long? since = null)
    {
        if (connections.Find(session.ConnectionId) is not { } connection) return RoomReply.Refused(RoomError.InvalidRequest, "The connection has closed.");
        var (answered, entry) = await Patiently(session, patient, () => enter(Room(name)), $"Room {name} did not answer an entry", since);
        if (!answered) return Unreachable;
        if (!entry!.Reply.Succeeded) return entry.Reply;
        connection.Entered(name, entry.Silo);
        lobby.Leave(session.ConnectionId);
        // The connection may have closed while the room took it in; its cleanup saw no room then.
        if (session.IsClosed) await Quietly(name, Room(name).Disconnect(session.ConnectionId));
        return entry.Reply;
    }

    private async Task<RoomReply> Ask(Task<RoomReply> call)
    {
        try
        {
            return await call;
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "A room did not answer");
            return Unreachable;
        }
    }

    private async Task Quietly(string name, Task call)
    {
        try
        {
            await call;
        }
        catch (Exception e)
        {
            logger.LogInformation(e, "Room {Room} did not take a closed connection", name);
        }
    }

    /// <summary>
    /// Runs <paramref name="ask"/>, and when patient asks again on a failure until half the away window
    /// has gone by or the connection closed: a silo just lost or a store short of connections answers a
    /// moment later. False when it never answered.
    /// </summary>
    /// <param name="since">When the player's request began, so that its steps share one patience (now when null).</param>
    private async Task<(bool Answered, T? Value)> Patiently<T>(RoomSession session, bool patient, Func<Task<T>> ask, string what, long? since = null)
    {
        long started = since ?? time.GetTimestamp();
        var wait = TimeSpan.FromMilliseconds(250);
        var patience = TimeSpan.FromSeconds(patient ? options.AwaySeconds / 2.0 : 0);
        while (true)
        {
            try
            {
                return (true, await ask());
            }
            catch (Exception e)
            {
                if (session.IsClosed || time.GetElapsedTime(started) + wait > patience)
                {
                    logger.LogWarning(e, "{What}", what);
                    return (false, default);
                }
                logger.LogInformation("{What} ({Type}); trying again", what, e.GetType().Name);
            }
            await Task.Delay(wait, time);
            wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, TimeSpan.FromSeconds(2).Ticks));
        }
    }

    /// <summary>
    /// The room whose match holds the player's seat, or null when none does (<c>Known</c>); not known
    /// when neither the seat nor the checkpoints could be read within the patience: a store that fails
    /// for a moment must not tell a returning player its match is gone.
    /// </summary>
    private async Task<(string? Room, bool Known)> HeldSeatPatiently(RoomSession session, string playerId, long since)
    {
        var (answered, room) = await Patiently(session, patient: true, () => HeldSeat(playerId), $"The seat of {playerId} could not be found", since);
        return (room, answered);
    }

    /// <exception cref="Exception">The checkpoints could not be searched, where the seat grain did not know it.</exception>
    private async Task<string?> HeldSeat(string playerId)
    {
        try
        {
            if (await grains.GetGrain<ISeatGrain>(playerId).Find() is { } room)
            {
                logger.LogDebug("The seat of {PlayerId} is in room {Room}", playerId, room);
                return room;
            }
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "The seat of {PlayerId} could not be read", playerId);
        }
        // The seat went with its room's silo; the room's checkpoint still holds it.
        string? found = await checkpoints.FindByHeldSeatAsync(playerId);
        logger.LogDebug("The seat of {PlayerId} is in room {Room} by the checkpoints", playerId, found ?? "(none)");
        return found;
    }
}
