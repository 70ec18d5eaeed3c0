using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// One room: its members, master client, flags and properties. Every change runs on the room's own
/// mailbox, one at a time, and the notices it queues leave in the order the changes happened, which
/// is what gives each sender's events their order at every member. Notices go into each member's
/// outbox and are never waited for here: one member that stops reading holds up no other.
/// </summary>
public sealed partial class Room
{
    private readonly ActorMailbox mailbox;
    private readonly RoomContext context;
    private readonly IRoomListings lobby;
    private readonly List<RoomOccupant> occupants = [];
    private readonly Dictionary<string, WireValue> properties;
    private readonly IReadOnlyDictionary<string, WireValue> readOnlyProperties;
    /// <summary>
    /// Names of the properties the lobby may show. Duplicates are dropped, and a key without a
    /// matching property is skipped when a listing is built.
    /// </summary>
    private readonly string[] lobbyKeys;
    private readonly int maxPlayers;
    private bool isOpen;
    private bool isVisible;
    /// <summary>
    /// Only ever grows, so a number is not used twice in one room: if member 2 leaves and comes
    /// back after member 3 came in, it returns as 4.
    /// </summary>
    private int nextActor = 1;
    /// <summary>
    /// Zero until the first member is in; after that it names a present occupant, except briefly
    /// inside LeaveCore.
    /// </summary>
    private int masterActor;
    /// <summary>
    /// Remembers whether the last Publish put the room in the lobby, so that Unlist is called only
    /// for a room that is listed.
    /// </summary>
    private bool listedInLobby;
    /// <summary>
    /// Never goes back to false. It refuses an entry that was already waiting in the mailbox when
    /// the room ended.
    /// </summary>
    private bool gone;
    /// <summary>
    /// Swapped as a whole object, so a reader on another thread sees a count, flags and properties
    /// that belong together.
    /// </summary>
    private volatile RoomSummary summary;
    private volatile RoomSession[] members = [];

    public Room(string name, long sequence, RoomOptions options, RoomContext context)
    {
        Name = name;
        Sequence = sequence;
        this.context = context;
        lobby = context.Lobby;
        maxPlayers = options.MaxPlayers;
        isOpen = options.IsOpen;
        isVisible = options.IsVisible;
        properties = new Dictionary<string, WireValue>(options.Properties ?? new Dictionary<string, WireValue>(), StringComparer.Ordinal);
        // Properties never change after creation, so every summary shares one read-only copy.
        readOnlyProperties = properties.AsReadOnly();
        lobbyKeys = (options.LobbyKeys ?? []).Distinct(StringComparer.Ordinal).ToArray();
        summary = Summarise();
        mailbox = new ActorMailbox("room " + name, context.Logger);
    }

    public string Name { get; }

    /// <summary>Creation order; random matchmaking fills older rooms first.</summary>
    public long Sequence { get; }

    public RoomSummary Summary => summary;

    /// <summary>The sessions in the room as of its latest change, for readers on other threads.</summary>
    public IReadOnlyList<RoomSession> Members => members;

    private const byte ChatMessage = 175;
    private const byte ChatEmoji = 176;

    private static readonly RoomReply Gone = RoomReply.Refused(RoomError.RoomNotFound, "The room does not exist any more.");

    /// <summary>Takes the session in; with <paramref name="filter"/> only if the room still matches it.</summary>
    public Task<RoomReply> EnterAsync(RoomSession session, RandomJoinRequest? filter, bool creating) =>
        mailbox.Ask(() => EnterCore(session, filter, creating), Gone);

    public Task<RoomReply> LeaveAsync(RoomSession session) =>
        mailbox.Ask(() => LeaveCore(session), RoomReplies.NotInRoom);

    public Task<RoomReply> UpdateAsync(RoomSession session, RoomPropertiesUpdate update) =>
        mailbox.Ask(() => UpdateCore(session, update), RoomReplies.NotInRoom);

    /// <summary>
    /// Returns nothing, so a refusal reaches the sender as a notice in its own outbox. When the
    /// mailbox does not take the work, that notice is queued from the calling thread.
    /// </summary>
    public void Relay(RoomSession session, RaisedEvent raised)
    {
        if (!mailbox.Post(() => RelayCore(session, raised)))
            RefuseEvent(session, raised.Code, RoomError.NotInRoom, "You are not in a room.");
    }

    private Task<RoomReply> EnterCore(RoomSession session, RandomJoinRequest? filter, bool creating)
    {
        // Until its creator is in, a new room does not exist for anybody else.
        var refusal = gone || (occupants.Count == 0 && !creating) ? Gone
            : session.IsClosed ? RoomReply.Refused(RoomError.InvalidRequest, "The connection has closed.")
            : filter is not null && !summary.Matches(filter) ? RoomReply.Refused(RoomError.NoMatch, "The room no longer matches.")
            : !creating && !isOpen ? RoomReply.Refused(RoomError.RoomClosed, $"Room \"{Name}\" is closed.")
            : occupants.Count >= maxPlayers ? RoomReply.Refused(RoomError.RoomFull, $"Room \"{Name}\" is full.")
            : !session.TryEnter(this) ? RoomReplies.InRoomAlready
            : null;
        if (refusal is not null)
        {
            if (creating && occupants.Count == 0) Vanish();
            return Task.FromResult(refusal);
        }

        var member = new MemberInfo(nextActor++, session.PlayerId, session.PlayerId);
        occupants.Add(new RoomOccupant(member, session));
        if (occupants.Count == 1) masterActor = member.ActorNumber;
        members = [.. occupants.Select(o => o.Session)];
        Publish();

        // The newcomer learns the room before any event of it can reach it.
        var snapshot = Snapshot(member.ActorNumber, creating);
        session.Outbox.Post(c => c.OnJoinedRoom(snapshot), SizeOf(snapshot));
        ToOthers(session, c => c.OnMemberEntered(member), WireSize.Notice);
        return Task.FromResult(RoomReply.Done);
    }

    private Task<RoomReply> LeaveCore(RoomSession session)
    {
        if (spectators.Contains(session))
        {
            StopWatching(session);
            return Task.FromResult(RoomReply.Done);
        }
        var occupant = occupants.Find(o => o.Session == session);
        if (occupant is null) return Task.FromResult(RoomReply.Refused(RoomError.NotInRoom, "You are not in this room."));
        Remove(occupant);
        return Task.FromResult(RoomReply.Done);
    }

    /// <summary>The member is gone for good: by leaving, a closed connection outside a match, or an away seat's time running out.</summary>
    private void Remove(RoomOccupant occupant)
    {
        var member = occupant.Info;
        occupants.Remove(occupant);
        members = [.. occupants.Select(o => o.Session)];
        occupant.Session.Exit(this);
        context.OnLeft(occupant.Session, this);
        if (occupants.Count == 0)
        {
            // The last human out still settles the match: the referee ends it with nobody left to play.
            SeatLeft(member);
            Vanish();
            return;
        }

        Publish();
        ToAll(c => c.OnMemberLeft(member), WireSize.Notice);
        if (member.ActorNumber == masterActor)
        {
            masterActor = occupants.Min(o => o.Info.ActorNumber);
            var change = new MasterClientChange(masterActor);
            ToAll(c => c.OnMasterClientSwitched(change), WireSize.Notice);
        }
        SeatLeft(member);
    }

    /// <summary>
    /// Every check runs before the first assignment, so a refused update changes nothing. Either
    /// flag being present, even with its current value, requires the master client.
    /// </summary>
    private Task<RoomReply> UpdateCore(RoomSession session, RoomPropertiesUpdate update)
    {
        var caller = occupants.Find(o => o.Session == session);
        var refusal = caller is null ? RoomReply.Refused(RoomError.NotInRoom, "You are not in this room.")
            // Properties are set once by the creator: a stake changed under the members' feet would cheat them.
            : update.Properties is { Count: > 0 } ? RoomReply.Refused(RoomError.NotAllowed, "Room properties are set when the room is made and never change.")
            : (update.IsOpen ?? update.IsVisible) is not null && caller.Info.ActorNumber != masterActor
                ? RoomReply.Refused(RoomError.NotAllowed, "Only the master client may open or close the room.")
            : update.IsVisible == true && !isVisible ? RoomReply.Refused(RoomError.NotAllowed, "A hidden room stays hidden: it is reached by its name only.")
            : null;
        if (refusal is not null) return Task.FromResult(refusal);

        // A null flag means leave as it is, so one update can change either flag alone.
        if (update.IsOpen is { } open) isOpen = open;
        if (update.IsVisible is { } visible) isVisible = visible;
        Publish();
        // Properties can only be null or empty by now; members get an empty dictionary in both
        // cases.
        var notice = update with { Properties = new Dictionary<string, WireValue>() };
        ToAll(c => c.OnRoomPropertiesChanged(notice), WireSize.Notice);
        return Task.FromResult(RoomReply.Done);
    }

    private Task RelayCore(RoomSession session, RaisedEvent raised)
    {
        if (spectators.Contains(session))
        {
            RefuseEvent(session, raised.Code, RoomError.NotAllowed, "Spectators cannot raise events.");
            return Task.CompletedTask;
        }
        var sender = occupants.Find(o => o.Session == session);
        if (sender is null)
        {
            RefuseEvent(session, raised.Code, RoomError.NotInRoom, "You are not in this room.");
            return Task.CompletedTask;
        }
        if ((referee is not null || unrefereed) && IsRefereed(raised.Code))
        {
            Referee(sender, raised);
            return Task.CompletedTask;
        }
        var message = new RoomEventMessage(raised.Code, raised.Payload, sender.Info.ActorNumber, sender.Info.UserId);
        int size = WireSize.Notice + WireSize.Of(raised.Payload) + WireSize.Of(sender.Info.UserId);
        if (raised.Receivers == EventReceivers.Others) ToOthers(session, c => c.OnEvent(message), size);
        else ToAll(c => c.OnEvent(message), size);
        // Spectators see the chat bubbles too.
        if (raised.Code is ChatMessage or ChatEmoji) ToSpectators(c => c.OnEvent(message), size);
        AfterRelay(sender, raised);
        return Task.CompletedTask;
    }

    private static void RefuseEvent(RoomSession session, byte code, RoomError error, string message)
    {
        var refusal = new EventRefusal(code, error, message);
        session.Outbox.Post(c => c.OnEventRefused(refusal), WireSize.Notice + WireSize.Of(message));
    }

    /// <summary>To every member whose connection is here (an away seat's is not).</summary>
    private void ToAll(Func<IRoomHubClient, Task> send, int size)
    {
        foreach (var occupant in occupants)
            if (!away.ContainsKey(occupant.Info.ActorNumber)) occupant.Session.Outbox.Post(send, size);
    }

    private void ToOthers(RoomSession except, Func<IRoomHubClient, Task> send, int size)
    {
        foreach (var occupant in occupants)
            if (occupant.Session != except && !away.ContainsKey(occupant.Info.ActorNumber)) occupant.Session.Outbox.Post(send, size);
    }

    /// <summary>To the members here and the spectators.</summary>
    private void ToEveryone(Func<IRoomHubClient, Task> send, int size)
    {
        ToAll(send, size);
        ToSpectators(send, size);
    }

    private void Vanish()
    {
        if (gone) return;
        gone = true;
        if (listedInLobby) lobby.Unlist(Name);
        listedInLobby = false;
        summary = summary with { IsOpen = false, PlayerCount = 0 };
        context.Index.Remove(Name);
        CloseMatch();
        DismissSpectators();
        context.OnEmptied(this);
        mailbox.Complete();
    }

    private void Publish()
    {
        summary = Summarise();
        context.Index.Set(Name, Sequence, summary);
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

    /// <summary>The room as the lobby lists it, read from its latest summary; null before its creator is in or once it is gone.</summary>
    public RoomListing? Listing()
    {
        // Read once, so the count and the properties come from the same picture even if the room
        // changes meanwhile.
        var current = summary;
        if (current.PlayerCount == 0) return null;
        var listed = new Dictionary<string, WireValue>(StringComparer.Ordinal);
        foreach (string key in lobbyKeys)
            if (current.Properties.TryGetValue(key, out var value)) listed[key] = value;
        return new RoomListing(Name, current.PlayerCount, current.MaxPlayers, current.IsOpen, listed);
    }

    private RoomSummary Summarise() =>
        new(isOpen, isVisible, occupants.Count, maxPlayers, readOnlyProperties);

    /// <summary>
    /// With lobby keys "mode" and "bet" but only "bet" set, the result holds "bet" alone.
    /// </summary>
    private Dictionary<string, WireValue> LobbyProperties()
    {
        var listed = new Dictionary<string, WireValue>(StringComparer.Ordinal);
        foreach (string key in lobbyKeys)
            if (properties.TryGetValue(key, out var value)) listed[key] = value;
        return listed;
    }

    private RoomSnapshot Snapshot(int localActor, bool createdByLocal, bool spectating = false) => new(
        Name, maxPlayers, isOpen, isVisible,
        new Dictionary<string, WireValue>(properties, StringComparer.Ordinal),
        lobbyKeys,
        occupants.Select(o => o.Info).ToArray(),
        masterActor, localActor, createdByLocal, RunningMatch(), spectating);

    private static int SizeOf(RoomSnapshot snapshot)
    {
        int size = WireSize.Notice + WireSize.Of(snapshot.Properties) + snapshot.Members.Count * WireSize.Notice;
        if (snapshot.Match is { } match)
            foreach (var message in match.Log) size += WireSize.Notice + WireSize.Of(message.Payload);
        return size;
    }
}
