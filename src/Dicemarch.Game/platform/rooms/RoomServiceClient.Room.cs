using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using WireReceivers = Dicemarch.Protocol.Rooms.EventReceivers;

namespace Dicemarch.Game.platform.rooms;

public sealed partial class RoomServiceClient
{
    private readonly List<RoomMember> members = [];
    private Dictionary<string, object> roomProperties = new(StringComparer.Ordinal);
    private Action? pendingEntry;
    private Action<RoomFailure>? pendingEntryError;
    private bool entering;
    private bool leaving;

    public bool InRoom { get; private set; }

    public string? RoomName { get; private set; }

    public int MaxPlayers { get; private set; }

    public bool IsOpen { get; private set; }

    public bool IsVisible { get; private set; }

    /// <summary>True when this client created the current room.</summary>
    public bool CreatedRoom { get; private set; }

    public int LocalActorNumber { get; private set; }

    public int MasterActorNumber { get; private set; }

    public bool IsMasterClient => InRoom && MasterActorNumber == LocalActorNumber;

    public IReadOnlyList<RoomMember> Members => members;

    /// <summary>The running match the room was entered into (a rejoin or a watch); null for a room entered before its match.</summary>
    public RoomMatch? JoinedMatch { get; private set; }

    /// <summary>True when the room was entered as a spectator: no seat, no events of its own.</summary>
    public bool IsSpectating { get; private set; }

    /// <summary>The current room's properties: int or string values.</summary>
    public IReadOnlyDictionary<string, object> RoomProperties => roomProperties;

    public event Action<RoomEvent>? EventReceived;

    public event Action<RoomMember>? MemberEntered;

    public event Action<RoomMember>? MemberLeft;

    /// <summary>The client entered a room (after creating or joining it); raised after the request's success callback.</summary>
    public event Action? JoinedRoom;

    /// <summary>The client left its room on request; <see cref="ConnectedToMaster"/> follows.</summary>
    public event Action? LeftRoom;

    /// <summary>The master client left and this member took over.</summary>
    public event Action<RoomMember>? MasterClientSwitched;

    /// <summary>Room flags or properties changed; changed property keys with their new value, null when removed.</summary>
    public event Action<IReadOnlyDictionary<string, object?>>? RoomPropertiesChanged;

    /// <summary>An event this client raised was not relayed (not in a room, payload too large or malformed).</summary>
    public event Action<byte, RoomFailure>? EventRefused;

    /// <summary>Every <see cref="EventRefused"/>, with the reason alone: what the match needs to take a request back.</summary>
    public event Action<byte, string>? OwnEventRefused;

    public event Action<MatchStart>? MatchStarted;

    public event Action<MatchEnd>? MatchEnded;

    public event Action<SeatPresence>? SeatPresenceChanged;

    public event Action<int>? SpectatorsChanged;

    /// <summary>
    /// Joins a random open room whose properties hold every expected value, of any size when
    /// <paramref name="expectedMaxPlayers"/> is 0. When none matches, <paramref name="onError"/>
    /// gets <see cref="RoomError.NoMatch"/>: the cue to create one.
    /// </summary>
    public void JoinRandomRoom(IReadOnlyDictionary<string, object>? expected, int expectedMaxPlayers, Action? onJoined = null, Action<RoomFailure>? onError = null)
    {
        var wire = RoomValues.ToWire(expected?.Select(p => KeyValuePair.Create(p.Key, (object?)p.Value)), out string? error);
        error ??= RoomRequestRules.CheckProperties(wire, allowNone: false);
        if (error is not null || expectedMaxPlayers < 0)
        {
            Fail(onError, RoomError.InvalidRequest, error ?? "The expected room size must not be negative.");
            return;
        }
        Enter(nameof(IRoomHub.JoinRandomRoom), [new RandomJoinRequest(wire, expectedMaxPlayers)], onJoined, onError);
    }

    /// <summary>
    /// Creates a room named <paramref name="name"/>, or with a unique name from the server when it
    /// is null, and enters it as its master client. A taken name fails with <see cref="RoomError.NameTaken"/>.
    /// </summary>
    public void CreateRoom(string? name, RoomCreateOptions options, Action? onCreated = null, Action<RoomFailure>? onError = null)
    {
        var wire = RoomValues.ToWire(options?.Properties?.Select(p => KeyValuePair.Create(p.Key, (object?)p.Value)), out string? error);
        var wireOptions = options is null || wire is null ? null
            : new RoomOptions(options.MaxPlayers, options.IsOpen, options.IsVisible, wire, options.LobbyKeys?.ToArray() ?? []);
        error ??= (name is null ? null : RoomRequestRules.CheckRoomName(name)) ?? RoomRequestRules.CheckOptions(wireOptions);
        if (error is not null)
        {
            Fail(onError, RoomError.InvalidRequest, error);
            return;
        }
        Enter(nameof(IRoomHub.CreateRoom), [new CreateRoomRequest(name, wireOptions!)], onCreated, onError);
    }

    /// <summary>Joins the room with that exact name (a private room code, say).</summary>
    public void JoinRoom(string name, Action? onJoined = null, Action<RoomFailure>? onError = null)
    {
        if (RoomRequestRules.CheckRoomName(name) is { } error)
        {
            Fail(onError, RoomError.InvalidRequest, error);
            return;
        }
        Enter(nameof(IRoomHub.JoinRoom), [name], onJoined, onError);
    }

    /// <summary>
    /// Takes back the seat the room still holds for this player after a lost connection or a restart.
    /// On success <see cref="JoinedMatch"/> holds the match so far; a room that holds no seat answers
    /// with <see cref="RoomError.RoomNotFound"/>.
    /// </summary>
    public void RejoinRoom(Action? onDone = null, Action<RoomFailure>? onError = null) =>
        Enter(nameof(IRoomHub.RejoinRoom), [], onDone, onError);

    /// <summary>Enters a friend's running match as a spectator; <see cref="JoinedMatch"/> holds the match so far.</summary>
    public void WatchRoom(string playerId, Action? onDone = null, Action<RoomFailure>? onError = null)
    {
        if (string.IsNullOrEmpty(playerId) || playerId.Length > RealtimeLimits.MaxUserIdLength)
        {
            Fail(onError, RoomError.InvalidRequest, "No such player to watch.");
            return;
        }
        Enter(nameof(IRoomHub.WatchRoom), [playerId], onDone, onError);
    }

    /// <summary>
    /// Looks up the room of exactly that name (a private room's code): <paramref name="onFound"/> gets
    /// it as the lobby would list it, or null when there is no such room. Hidden rooms are found too.
    /// </summary>
    public void LookUpRoom(string name, Action<LobbyRoom?> onFound, Action<RoomFailure>? onError = null)
    {
        if (RoomRequestRules.CheckRoomName(name) is { } error)
        {
            Fail(onError, RoomError.InvalidRequest, error);
            return;
        }
        if (!Ready(onError)) return;
        session.Invoke<RoomLookupReply>(nameof(IRoomHub.LookUpRoom), [name], reply =>
        {
            if (reply is { Error: RoomError.None, Room: { Name: not null } room }) onFound(ToLobbyRoom(room));
            else if (reply?.Error == RoomError.RoomNotFound) onFound(null);
            else onError?.Invoke(reply is null ? new RoomFailure(RoomError.InvalidRequest, "The room service gave no answer.") : new RoomFailure(reply.Error, reply.Message));
        }, message => onError?.Invoke(new RoomFailure(RoomError.NotConnected, message)));
    }

    /// <summary>Leaves the current room; <see cref="LeftRoom"/> and then <see cref="ConnectedToMaster"/> follow.</summary>
    public void LeaveRoom(Action? onLeft = null, Action<RoomFailure>? onError = null)
    {
        if (!Ready(onError)) return;
        if (!InRoom || leaving)
        {
            Fail(onError, RoomError.NotInRoom, "Not in a room.");
            return;
        }
        leaving = true;
        session.Invoke<RoomReply>(nameof(IRoomHub.LeaveRoom), [], reply =>
        {
            leaving = false;
            if (reply?.Succeeded != true && reply?.Error != RoomError.NotInRoom)
            {
                onError?.Invoke(Failure(reply));
                return;
            }
            ForgetRoom();
            onLeft?.Invoke();
            LeftRoom?.Invoke();
            ConnectedToMaster?.Invoke();
        }, message =>
        {
            leaving = false;
            onError?.Invoke(new RoomFailure(RoomError.NotConnected, message));
        });
    }

    /// <summary>
    /// Changes the room's flags (null leaves a flag as it is). Every member, this one included, sees
    /// the change through <see cref="RoomPropertiesChanged"/>. The server lets only the master client
    /// change them, never shows a hidden room again and refuses any property change: properties are
    /// set once, by <see cref="CreateRoom"/>.
    /// </summary>
    public void SetRoomProperties(bool? isOpen, bool? isVisible, IReadOnlyDictionary<string, object?>? properties, Action? onDone = null, Action<RoomFailure>? onError = null)
    {
        if (!Ready(onError)) return;
        if (!InRoom)
        {
            Fail(onError, RoomError.NotInRoom, "Not in a room.");
            return;
        }
        var wire = RoomValues.ToWire(properties, out string? error);
        error ??= RoomRequestRules.CheckProperties(wire, allowNone: true);
        if (error is not null)
        {
            Fail(onError, RoomError.InvalidRequest, error);
            return;
        }
        session.Invoke<RoomReply>(nameof(IRoomHub.SetRoomProperties), [new RoomPropertiesUpdate(isOpen, isVisible, wire)], reply =>
        {
            if (reply?.Succeeded == true) onDone?.Invoke();
            else onError?.Invoke(Failure(reply));
        }, message => onError?.Invoke(new RoomFailure(RoomError.NotConnected, message)));
    }

    /// <summary>Closes the room to newcomers and hides it from the lobby.</summary>
    public void CloseRoom(Action? onDone = null, Action<RoomFailure>? onError = null) =>
        SetRoomProperties(false, false, null, onDone, onError);

    /// <summary>
    /// Raises an event to the room, reliable and in order. A refusal (not in a room, content not
    /// null/int/string, text too long) arrives as <see cref="EventRefused"/>.
    /// </summary>
    public void RaiseEvent(byte code, object? content, RaiseEventOptions options)
    {
        if (!InRoom || leaving || !session.IsConnected)
        {
            RefuseLocally(code, RoomError.NotInRoom, "Not in a room: the event was not sent.");
            return;
        }
        if (!WireValue.TryFrom(content, out var payload))
        {
            RefuseLocally(code, RoomError.InvalidRequest, $"An event carries nothing, an int or a string, not {content!.GetType().Name}.");
            return;
        }
        if ((RoomRequestRules.CheckPayload(payload) ?? RoomRequestRules.CheckEventCode(code)) is { } error)
        {
            RefuseLocally(code, RoomError.InvalidRequest, error);
            return;
        }
        var receivers = options.Receivers == EventReceivers.Others ? WireReceivers.Others : WireReceivers.All;
        session.Send(nameof(IRoomHub.RaiseEvent), [new RaisedEvent(code, payload, receivers)],
            message => Refused(code, new RoomFailure(RoomError.NotConnected, message)));
    }

    private void RefuseLocally(byte code, RoomError error, string message) =>
        queue.Post(() => Refused(code, new RoomFailure(error, message)));

    private void Refused(byte code, RoomFailure failure)
    {
        EventRefused?.Invoke(code, failure);
        OwnEventRefused?.Invoke(code, failure.Message);
    }

    private void Enter(string method, object?[] args, Action? onEntered, Action<RoomFailure>? onError)
    {
        if (!Ready(onError)) return;
        if (InRoom || entering)
        {
            Fail(onError, RoomError.AlreadyInRoom, InRoom ? "Already in a room; leave it first." : "A room request is already on its way.");
            return;
        }
        entering = true;
        pendingEntry = onEntered ?? (() => { });
        pendingEntryError = onError;
        // Success is the room snapshot notice: replies may overtake notices on the way in, and
        // the room's first events must not reach the game before it knows the room.
        session.Invoke<RoomReply>(method, args, reply =>
        {
            if (reply?.Succeeded == true) return;
            FailEntry(Failure(reply));
        }, message => FailEntry(new RoomFailure(RoomError.NotConnected, message)));
    }

    private void FailEntry(RoomFailure failure)
    {
        if (!entering) return;
        var onError = pendingEntryError;
        entering = false;
        pendingEntry = null;
        pendingEntryError = null;
        onError?.Invoke(failure);
    }

    private void OnJoinedRoom(RoomSnapshot room)
    {
        if (room is null) return;
        entering = false;
        InRoom = true;
        leaving = false;
        RoomName = room.Name;
        MaxPlayers = room.MaxPlayers;
        IsOpen = room.IsOpen;
        IsVisible = room.IsVisible;
        CreatedRoom = room.CreatedByLocal;
        LocalActorNumber = room.LocalActorNumber;
        MasterActorNumber = room.MasterActorNumber;
        roomProperties = RoomValues.FromWire(room.Properties);
        JoinedMatch = RoomMatch.From(room.Match);
        IsSpectating = room.Spectating;
        members.Clear();
        members.AddRange((room.Members ?? []).Select(ToMember).OrderBy(m => m.ActorNumber));
        ForgetLobby();
        var entered = pendingEntry;
        pendingEntry = null;
        pendingEntryError = null;
        entered?.Invoke();
        JoinedRoom?.Invoke();
    }

    private void OnMemberEntered(MemberInfo member)
    {
        if (!InRoom || leaving || member is null) return;
        var entered = ToMember(member);
        members.RemoveAll(m => m.ActorNumber == entered.ActorNumber);
        int at = members.FindIndex(m => m.ActorNumber > entered.ActorNumber);
        members.Insert(at < 0 ? members.Count : at, entered);
        MemberEntered?.Invoke(entered);
    }

    private void OnMemberLeft(MemberInfo member)
    {
        if (!InRoom || leaving || member is null) return;
        int index = members.FindIndex(m => m.ActorNumber == member.ActorNumber);
        if (index < 0) return;
        var left = members[index];
        members.RemoveAt(index);
        MemberLeft?.Invoke(left);
    }

    private void OnMasterClientSwitched(MasterClientChange change)
    {
        if (!InRoom || leaving || change is null) return;
        MasterActorNumber = change.ActorNumber;
        var master = members.Find(m => m.ActorNumber == change.ActorNumber) ?? new RoomMember(change.ActorNumber, "", "");
        MasterClientSwitched?.Invoke(master);
    }

    private void OnRoomPropertiesChanged(RoomPropertiesUpdate update)
    {
        if (!InRoom || leaving || update is null) return;
        if (update.IsOpen is { } open) IsOpen = open;
        if (update.IsVisible is { } visible) IsVisible = visible;
        var changed = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in update.Properties ?? new Dictionary<string, WireValue>())
        {
            object? plain = value?.ToObject();
            if (plain is null) roomProperties.Remove(key);
            else roomProperties[key] = plain;
            changed[key] = plain;
        }
        RoomPropertiesChanged?.Invoke(changed);
    }

    private void OnEvent(RoomEventMessage message)
    {
        if (!InRoom || leaving || message is null) return;
        var e = new RoomEvent(message.Code, message.Payload?.ToObject(), message.SenderActor, message.SenderUserId, message.Sequence);
        if (e.Sequence > 0) JoinedMatch?.Follow(e);
        EventReceived?.Invoke(e);
    }

    private void OnMatchStarted(MatchStart start)
    {
        if (InRoom && !leaving && start is not null) MatchStarted?.Invoke(start);
    }

    private void OnMatchEnded(MatchEnd end)
    {
        if (!InRoom || leaving || end is null) return;
        JoinedMatch?.Ended(end);
        MatchEnded?.Invoke(end);
    }

    private void OnSeatPresence(SeatPresence presence)
    {
        if (InRoom && !leaving && presence is not null) SeatPresenceChanged?.Invoke(presence);
    }

    private void OnSpectatorsChanged(int count)
    {
        if (InRoom && !leaving) SpectatorsChanged?.Invoke(count);
    }

    private void OnEventRefused(EventRefusal refusal)
    {
        if (refusal is null) return;
        Refused(refusal.Code, new RoomFailure(refusal.Error, refusal.Message ?? ""));
    }

    private void ForgetRoom()
    {
        InRoom = false;
        leaving = false;
        RoomName = null;
        MaxPlayers = 0;
        IsOpen = false;
        IsVisible = false;
        CreatedRoom = false;
        LocalActorNumber = 0;
        MasterActorNumber = 0;
        roomProperties = new Dictionary<string, object>(StringComparer.Ordinal);
        JoinedMatch = null;
        IsSpectating = false;
        members.Clear();
    }

    private static RoomMember ToMember(MemberInfo member) => new(member.ActorNumber, member.UserId, member.NickName);
}
