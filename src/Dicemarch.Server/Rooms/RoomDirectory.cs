using System.Collections.Concurrent;
using System.Security.Cryptography;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Realtime;
using Dicemarch.Server.Storage;
using Microsoft.AspNetCore.SignalR;
using static Dicemarch.Server.Rooms.RoomReplies;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// The master server of one process: every room by name and every connection's session. It finds
/// rooms and hands each request to the room, which decides.
/// </summary>
public sealed class RoomDirectory : IRoomDirectory
{
    private readonly ConcurrentDictionary<string, Room> rooms = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, RoomSession> sessions = new(StringComparer.Ordinal);
    private readonly RoomSeats seats = new();
    private readonly Lobby lobby;
    private readonly RoomIndex index;
    private readonly ServerOptions options;
    private readonly IGameStore store;
    private readonly ILogger roomLogger;
    private readonly RoomContext context;
    private long sequence;

    public RoomDirectory(Lobby lobby, RoomIndex index, ServerOptions options, IGameStore store, IMatchLedger ledger, MatchSeeds matchSeeds, RoomClock clock, ILoggerFactory loggers,
        RoomCheckpointSaver? checkpoints = null)
    {
        this.lobby = lobby;
        this.index = index;
        this.options = options;
        this.store = store;
        roomLogger = loggers.CreateLogger<Room>();
        var settings = new MatchSettings(options.TurnSeconds, options.AwaySeconds, options.MaxSpectators);
        context = new RoomContext(lobby, index, clock.Time, ledger, matchSeeds, settings, roomLogger, Forget, Left, seats) { Checkpoints = checkpoints };
    }

    public int RoomCount => rooms.Count;

    public event Action<string, string>? PlayerLeftRoom;

    /// <summary>
    /// Brings back every room whose running match has a checkpoint, with its seats held for their
    /// players; run before the server serves. A checkpoint that does not load is logged and removed.
    /// </summary>
    public async Task<int> RestoreAsync(IRoomCheckpoints checkpoints)
    {
        int restored = 0;
        foreach (var (name, json) in await checkpoints.ListAsync())
        {
            try
            {
                var checkpoint = RoomCheckpoint.FromJson(json);
                if (checkpoint.Name != name) throw new InvalidDataException($"The checkpoint is of room \"{checkpoint.Name}\".");
                if (rooms.ContainsKey(name)) throw new InvalidDataException("A room of that name is open already.");
                var room = Room.Restore(checkpoint, context);
                rooms[name] = room;
                sequence = Math.Max(sequence, room.Sequence);
                await room.Resumed;
                restored++;
            }
            // Whatever is wrong with one checkpoint, the other rooms and the server still start.
            catch (Exception e)
            {
                roomLogger.LogError("The checkpoint of room {Room} does not load and is removed: {Type}: {Message}", name, e.GetType().Name, e.Message);
                await checkpoints.DeleteAsync(name);
            }
        }
        if (restored > 0) roomLogger.LogInformation("Restored {Count} rooms with running matches", restored);
        return restored;
    }

    /// <summary>The server stops: every room stops where it is, keeping its checkpoint.</summary>
    public Task HaltAsync() => Task.WhenAll(rooms.Values.Select(r => r.HaltAsync()));

    public RoomSession Open(HubCallerContext connection, string playerId, INoticeOutbox<IRoomHubClient> outbox) =>
        sessions[connection.ConnectionId] = new RoomSession(connection.ConnectionId, playerId, outbox);

    public RoomSession? Find(string connectionId) => sessions.TryGetValue(connectionId, out var session) ? session : null;

    public bool IsInRoom(string playerId, string roomName) =>
        rooms.TryGetValue(roomName, out var room) && room.Members.Any(s => !s.IsClosed && s.PlayerId == playerId);

    public Task<bool> IsInRoomAsync(string playerId, string roomName) => Task.FromResult(IsInRoom(playerId, roomName));

    public async Task CloseAsync(string connectionId)
    {
        if (!sessions.TryRemove(connectionId, out var session)) return;
        session.MarkClosed();
        lobby.Leave(connectionId);
        if (session.Room is { } room) await room.DisconnectAsync(session);
    }

    public async Task<RoomReply> JoinLobbyAsync(RoomSession session)
    {
        if (session.Room is not null) return InRoomBeforeLobby;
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
        if (session.Room is not null) return InRoomAlready;
        foreach (string name in index.Candidates(request))
        {
            if (!rooms.TryGetValue(name, out var room)) continue;
            var reply = await room.EnterAsync(session, request, creating: false);
            if (reply.Succeeded) return await Entered(session, room, reply);
            if (!LostRace(reply)) return reply;
        }
        return NoRandomMatch;
    }

    public async Task<RoomReply> CreateAsync(RoomSession session, CreateRoomRequest request)
    {
        if (session.Room is not null) return InRoomAlready;
        if (rooms.Count >= options.Realtime.MaxRooms) return RoomReply.Refused(RoomError.ServerFull, "The server holds as many rooms as it can; try again later.");
        string name = request.Name ?? NewRoomName();
        // A random room's bot script and first seat are the server's draw, whatever the creator sent.
        var drawn = request.Options with { Properties = MatchDraws.ForNewRoom(request.Options.Properties, request.Options.MaxPlayers, options.TurnSeconds) };
        var room = new Room(name, Interlocked.Increment(ref sequence), drawn, context);
        if (!rooms.TryAdd(name, room)) return RoomReply.Refused(RoomError.NameTaken, $"A room named \"{name}\" exists already.");
        return await Entered(session, room, await room.EnterAsync(session, null, creating: true));
    }

    public async Task<RoomReply> JoinByNameAsync(RoomSession session, string name)
    {
        if (session.Room is not null) return InRoomAlready;
        if (!rooms.TryGetValue(name, out var room)) return RoomReply.Refused(RoomError.RoomNotFound, $"No room is named \"{name}\".");
        return await Entered(session, room, await room.EnterAsync(session, null, creating: false));
    }

    public Task<RoomLookupReply> LookUpAsync(string name)
    {
        if (rooms.TryGetValue(name, out var room) && room.Listing() is { } listing) return Task.FromResult(new RoomLookupReply(RoomError.None, "", listing));
        return Task.FromResult(new RoomLookupReply(RoomError.RoomNotFound, $"No room is named \"{name}\".", null));
    }

    public async Task<RoomReply> RejoinAsync(RoomSession session)
    {
        if (session.Room is not null) return InRoomAlready;
        if (seats.Find(session.PlayerId) is not { } room) return RoomReply.Refused(RoomError.RoomNotFound, "No seat is held for you.");
        return await Entered(session, room, await room.RejoinAsync(session));
    }

    public async Task<RoomReply> WatchAsync(RoomSession session, string friendId)
    {
        if (session.Room is not null) return InRoomAlready;
        if (await WatchRefusalAsync(store, session.PlayerId, friendId) is { } refusal) return refusal;
        if (seats.Find(friendId) is not { } room) return FriendPlaysNoMatch;
        return await Entered(session, room, await room.WatchAsync(session, friendId));
    }

    public Task<RoomReply> LeaveAsync(RoomSession session) =>
        session.Room is { } room ? room.LeaveAsync(session) : Task.FromResult(NotInRoom);

    public Task<RoomReply> UpdateAsync(RoomSession session, RoomPropertiesUpdate update) =>
        session.Room is { } room ? room.UpdateAsync(session, update) : Task.FromResult(NotInRoom);

    public ValueTask<bool> RelayAsync(RoomSession session, RaisedEvent raised)
    {
        if (session.Room is not { } room) return ValueTask.FromResult(false);
        room.Relay(session, raised);
        return ValueTask.FromResult(true);
    }

    private async Task<RoomReply> Entered(RoomSession session, Room room, RoomReply reply)
    {
        if (!reply.Succeeded) return reply;
        lobby.Leave(session.ConnectionId);
        // The connection may have closed while the room took it in; its cleanup saw no room then.
        if (session.IsClosed) await room.DisconnectAsync(session);
        return reply;
    }

    private void Forget(Room room) => rooms.TryRemove(KeyValuePair.Create(room.Name, room));

    private void Left(RoomSession session, Room room)
    {
        try
        {
            PlayerLeftRoom?.Invoke(session.PlayerId, room.Name);
        }
        catch (Exception e)
        {
            roomLogger.LogError(e, "Handling {PlayerId} leaving {Room} failed", session.PlayerId, room.Name);
        }
    }

    private string NewRoomName()
    {
        while (true)
        {
            string name = "room-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            if (!rooms.ContainsKey(name)) return name;
        }
    }
}
