using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// One room: its members, master client, flags and properties. Every change runs on the room's own
/// mailbox, one at a time, and the notices it sends leave in the order the changes happened, which
/// is what gives each sender's events their order at every member.
/// </summary>
public sealed class Room
{
    private readonly ActorMailbox mailbox;
    private readonly IHubContext<RoomHub, IRoomHubClient> hub;
    private readonly Lobby lobby;
    private readonly Action<Room> onEmptied;
    private readonly List<RoomOccupant> occupants = [];
    private readonly Dictionary<string, WireValue> properties;
    private readonly string[] lobbyKeys;
    private readonly int maxPlayers;
    private bool isOpen;
    private bool isVisible;
    private int nextActor = 1;
    private int masterActor;
    private bool listedInLobby;
    private bool gone;
    private string[] connectionIds = [];
    private volatile RoomSummary summary;

    public Room(string name, long sequence, RoomOptions options, IHubContext<RoomHub, IRoomHubClient> hub, Lobby lobby, Action<Room> onEmptied, ILogger logger)
    {
        Name = name;
        Sequence = sequence;
        this.hub = hub;
        this.lobby = lobby;
        this.onEmptied = onEmptied;
        maxPlayers = options.MaxPlayers;
        isOpen = options.IsOpen;
        isVisible = options.IsVisible;
        properties = new Dictionary<string, WireValue>(options.Properties ?? new Dictionary<string, WireValue>(), StringComparer.Ordinal);
        lobbyKeys = (options.LobbyKeys ?? []).Distinct(StringComparer.Ordinal).ToArray();
        summary = Summarise();
        mailbox = new ActorMailbox("room " + name, logger);
    }

    public string Name { get; }

    /// <summary>Creation order; random matchmaking fills older rooms first.</summary>
    public long Sequence { get; }

    public RoomSummary Summary => summary;

    private static readonly RoomReply Gone = RoomReply.Refused(RoomError.RoomNotFound, "The room does not exist any more.");

    /// <summary>Takes the session in; with <paramref name="filter"/> only if the room still matches it.</summary>
    public Task<RoomReply> EnterAsync(RoomSession session, RandomJoinRequest? filter, bool creating) =>
        mailbox.Ask(() => EnterCore(session, filter, creating), Gone);

    public Task<RoomReply> LeaveAsync(RoomSession session) =>
        mailbox.Ask(() => LeaveCore(session), RoomReply.Refused(RoomError.NotInRoom, "You are not in a room."));

    public Task<RoomReply> UpdateAsync(RoomSession session, RoomPropertiesUpdate update) =>
        mailbox.Ask(() => UpdateCore(session, update), RoomReply.Refused(RoomError.NotInRoom, "You are not in a room."));

    public void Relay(RoomSession session, RaisedEvent raised)
    {
        if (!mailbox.Post(() => RelayCore(session, raised)))
            _ = RefuseEvent(session, raised.Code, RoomError.NotInRoom, "You are not in a room.");
    }

    private async Task<RoomReply> EnterCore(RoomSession session, RandomJoinRequest? filter, bool creating)
    {
        // Until its creator is in, a new room does not exist for anybody else.
        var refusal = gone || (occupants.Count == 0 && !creating) ? Gone
            : session.IsClosed ? RoomReply.Refused(RoomError.InvalidRequest, "The connection has closed.")
            : filter is not null && !summary.Matches(filter) ? RoomReply.Refused(RoomError.NoMatch, "The room no longer matches.")
            : !creating && !isOpen ? RoomReply.Refused(RoomError.RoomClosed, $"Room \"{Name}\" is closed.")
            : occupants.Count >= maxPlayers ? RoomReply.Refused(RoomError.RoomFull, $"Room \"{Name}\" is full.")
            : !session.TryEnter(this) ? RoomReply.Refused(RoomError.AlreadyInRoom, "You are in a room already; leave it first.")
            : null;
        if (refusal is not null)
        {
            if (creating && occupants.Count == 0) Vanish();
            return refusal;
        }

        var member = new MemberInfo(nextActor++, session.PlayerId, session.PlayerId);
        var others = connectionIds;
        occupants.Add(new RoomOccupant(member, session));
        if (occupants.Count == 1) masterActor = member.ActorNumber;
        connectionIds = occupants.Select(o => o.Session.ConnectionId).ToArray();
        Publish();

        // The newcomer learns the room before any event of it can reach it.
        await hub.Clients.Client(session.ConnectionId).OnJoinedRoom(Snapshot(member.ActorNumber, creating));
        if (others.Length > 0) await hub.Clients.Clients(others).OnMemberEntered(member);
        return RoomReply.Done;
    }

    private async Task<RoomReply> LeaveCore(RoomSession session)
    {
        int index = occupants.FindIndex(o => o.Session == session);
        if (index < 0) return RoomReply.Refused(RoomError.NotInRoom, "You are not in this room.");
        var member = occupants[index].Info;
        occupants.RemoveAt(index);
        session.Exit(this);
        connectionIds = occupants.Select(o => o.Session.ConnectionId).ToArray();
        if (occupants.Count == 0)
        {
            Vanish();
            return RoomReply.Done;
        }

        Publish();
        await hub.Clients.Clients(connectionIds).OnMemberLeft(member);
        if (member.ActorNumber == masterActor)
        {
            masterActor = occupants.Min(o => o.Info.ActorNumber);
            await hub.Clients.Clients(connectionIds).OnMasterClientSwitched(new MasterClientChange(masterActor));
        }
        return RoomReply.Done;
    }

    private async Task<RoomReply> UpdateCore(RoomSession session, RoomPropertiesUpdate update)
    {
        if (!occupants.Exists(o => o.Session == session)) return RoomReply.Refused(RoomError.NotInRoom, "You are not in this room.");
        var changed = update.Properties ?? new Dictionary<string, WireValue>();
        int after = properties.Count + changed.Count(p => p.Value.Kind != WireValueKind.None && !properties.ContainsKey(p.Key));
        if (after > RealtimeLimits.MaxPropertyCount)
            return RoomReply.Refused(RoomError.InvalidRequest, $"A room has at most {RealtimeLimits.MaxPropertyCount} properties.");

        if (update.IsOpen is { } open) isOpen = open;
        if (update.IsVisible is { } visible) isVisible = visible;
        foreach (var (key, value) in changed)
        {
            if (value.Kind == WireValueKind.None) properties.Remove(key);
            else properties[key] = value;
        }
        Publish();
        await hub.Clients.Clients(connectionIds).OnRoomPropertiesChanged(update with { Properties = changed });
        return RoomReply.Done;
    }

    private async Task RelayCore(RoomSession session, RaisedEvent raised)
    {
        var sender = occupants.Find(o => o.Session == session);
        if (sender is null)
        {
            await RefuseEvent(session, raised.Code, RoomError.NotInRoom, "You are not in this room.");
            return;
        }
        var message = new RoomEventMessage(raised.Code, raised.Payload, sender.Info.ActorNumber, sender.Info.UserId);
        IReadOnlyList<string> receivers = raised.Receivers == EventReceivers.Others
            ? connectionIds.Where(id => id != session.ConnectionId).ToArray()
            : connectionIds;
        if (receivers.Count > 0) await hub.Clients.Clients(receivers).OnEvent(message);
    }

    private Task RefuseEvent(RoomSession session, byte code, RoomError error, string message) =>
        hub.Clients.Client(session.ConnectionId).OnEventRefused(new EventRefusal(code, error, message));

    private void Vanish()
    {
        if (gone) return;
        gone = true;
        if (listedInLobby) lobby.Unlist(Name);
        listedInLobby = false;
        summary = summary with { IsOpen = false, PlayerCount = 0 };
        onEmptied(this);
        mailbox.Complete();
    }

    private void Publish()
    {
        summary = Summarise();
        if (isVisible)
        {
            lobby.List(new RoomListing(Name, occupants.Count, maxPlayers, isOpen, LobbyProperties()));
            listedInLobby = true;
        }
        else if (listedInLobby)
        {
            lobby.Unlist(Name);
            listedInLobby = false;
        }
    }

    private RoomSummary Summarise() =>
        new(isOpen, isVisible, occupants.Count, maxPlayers, new Dictionary<string, WireValue>(properties, StringComparer.Ordinal));

    private Dictionary<string, WireValue> LobbyProperties()
    {
        var listed = new Dictionary<string, WireValue>(StringComparer.Ordinal);
        foreach (string key in lobbyKeys)
            if (properties.TryGetValue(key, out var value)) listed[key] = value;
        return listed;
    }

    private RoomSnapshot Snapshot(int localActor, bool createdByLocal) => new(
        Name, maxPlayers, isOpen, isVisible,
        new Dictionary<string, WireValue>(properties, StringComparer.Ordinal),
        lobbyKeys,
        occupants.Select(o => o.Info).ToArray(),
        masterActor, localActor, createdByLocal);
}
