using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// The room service's hub: checks who is calling and what is asked, then hands the request to the
/// directory and the room, which own all state.
/// </summary>
public sealed class RoomHub(PlayerConnections<RoomHub> connections, ConnectionOutboxes<RoomHub, IRoomHubClient> outboxes, IRoomDirectory directory, ILogger<RoomHub> logger)
    : RealtimeHub<RoomHub, IRoomHubClient>(connections, outboxes, logger), IRoomHub
{
    public Task<RoomReply> JoinLobby() => AfterNotices(directory.JoinLobbyAsync(Session));

    public Task<RoomReply> LeaveLobby() => Task.FromResult(directory.LeaveLobby(Session));

    public Task<RoomReply> JoinRandomRoom(RandomJoinRequest request)
    {
        if (request is null) return Invalid("The request is missing.");
        if (RoomRequestRules.CheckProperties(request.ExpectedProperties, allowNone: false) is { } bad) return Invalid(bad);
        if (request.ExpectedMaxPlayers < 0) return Invalid("The expected room size must not be negative.");
        return AfterNotices(directory.JoinRandomAsync(Session, request));
    }

    public Task<RoomReply> CreateRoom(CreateRoomRequest request)
    {
        if (request is null) return Invalid("The request is missing.");
        if (request.Name is not null && RoomRequestRules.CheckRoomName(request.Name) is { } badName) return Invalid(badName);
        if (RoomRequestRules.CheckOptions(request.Options) is { } bad) return Invalid(bad);
        return AfterNotices(directory.CreateAsync(Session, request));
    }

    public Task<RoomReply> JoinRoom(string name)
    {
        if (RoomRequestRules.CheckRoomName(name) is { } bad) return Invalid(bad);
        return AfterNotices(directory.JoinByNameAsync(Session, name));
    }

    public Task<RoomLookupReply> LookUpRoom(string name)
    {
        if (RoomRequestRules.CheckRoomName(name) is { } bad) return Task.FromResult(new RoomLookupReply(RoomError.InvalidRequest, bad, null));
        return directory.LookUpAsync(name);
    }

    public Task<RoomReply> RejoinRoom() => AfterNotices(directory.RejoinAsync(Session));

    public Task<RoomReply> WatchRoom(string playerId)
    {
        if (string.IsNullOrEmpty(playerId) || playerId.Length > RealtimeLimits.MaxUserIdLength) return Invalid("The player id is missing or too long.");
        return AfterNotices(directory.WatchAsync(Session, playerId));
    }

    public Task<RoomReply> LeaveRoom() => directory.LeaveAsync(Session);

    public Task<RoomReply> SetRoomProperties(RoomPropertiesUpdate update)
    {
        if (update is null) return Invalid("The update is missing.");
        if (RoomRequestRules.CheckProperties(update.Properties, allowNone: true) is { } bad) return Invalid(bad);
        return directory.UpdateAsync(Session, update);
    }

    public Task RaiseEvent(RaisedEvent raised)
    {
        string? bad = raised is null ? "The event is missing."
            : !Enum.IsDefined(raised.Receivers) ? "Unknown receivers."
            : RoomRequestRules.CheckPayload(raised.Payload) ?? RoomRequestRules.CheckEventCode(raised.Code);
        byte code = raised?.Code ?? 0;
        if (bad is not null)
        {
            Refuse(new EventRefusal(code, RoomError.InvalidRequest, bad));
            return Task.CompletedTask;
        }
        var relayed = directory.RelayAsync(Session, raised!);
        if (relayed.IsCompletedSuccessfully)
        {
            if (!relayed.Result) Refuse(new EventRefusal(code, RoomError.NotInRoom, "You are not in a room."));
            return Task.CompletedTask;
        }
        return RefuseUnlessRelayed(relayed, code);
    }

    private async Task RefuseUnlessRelayed(ValueTask<bool> relayed, byte code)
    {
        if (!await relayed) Refuse(new EventRefusal(code, RoomError.NotInRoom, "You are not in a room."));
    }

    protected override Task OnSignedInAsync(ConnectionOutbox<IRoomHubClient> outbox)
    {
        directory.Open(Context, PlayerId, outbox);
        return Task.CompletedTask;
    }

    protected override Task OnSignedOutAsync() => directory.CloseAsync(Context.ConnectionId);

    private RoomSession Session => directory.Find(Context.ConnectionId) ?? throw new ConnectionClosingException();

    // A connection that is closing has no outbox left; nobody would read the refusal.
    private void Refuse(EventRefusal refusal) =>
        Outboxes.Find(Context.ConnectionId)?.Post(c => c.OnEventRefused(refusal), WireSize.Notice + WireSize.Of(refusal.Message));

    /// <summary>
    /// Answers once the notices the request queued for this caller (its room or its room list) are
    /// written, so they arrive before the reply. The wait is this caller's own.
    /// </summary>
    private async Task<RoomReply> AfterNotices(Task<RoomReply> request)
    {
        var reply = await request;
        // The connection may have closed while the request ran: then there is nothing to wait for.
        if (Outboxes.Find(Context.ConnectionId) is { } outbox) await outbox.PostAndWait(_ => Task.CompletedTask, 0);
        return reply;
    }

    private static Task<RoomReply> Invalid(string message) => Task.FromResult(RoomReply.Refused(RoomError.InvalidRequest, message));
}
