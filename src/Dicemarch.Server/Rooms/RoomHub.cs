using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Realtime;
using Microsoft.AspNetCore.SignalR;

namespace Dicemarch.Server.Rooms;

/// <summary>
/// The room service's hub: checks who is calling and what is asked, then hands the request to the
/// directory and the room, which own all state.
/// </summary>
public sealed class RoomHub(PlayerConnections<RoomHub> connections, RoomDirectory directory, ILogger<RoomHub> logger)
    : RealtimeHub<RoomHub, IRoomHubClient>(connections, logger), IRoomHub
{
    public Task<RoomReply> JoinLobby() => directory.JoinLobbyAsync(Session);

    public Task<RoomReply> LeaveLobby() => Task.FromResult(directory.LeaveLobby(Session));

    public Task<RoomReply> JoinRandomRoom(RandomJoinRequest request)
    {
        if (request is null) return Invalid("The request is missing.");
        if (RoomRequestRules.CheckProperties(request.ExpectedProperties, allowNone: false) is { } bad) return Invalid(bad);
        if (request.ExpectedMaxPlayers < 0) return Invalid("The expected room size must not be negative.");
        return directory.JoinRandomAsync(Session, request);
    }

    public Task<RoomReply> CreateRoom(CreateRoomRequest request)
    {
        if (request is null) return Invalid("The request is missing.");
        if (request.Name is not null && RoomRequestRules.CheckRoomName(request.Name) is { } badName) return Invalid(badName);
        if (RoomRequestRules.CheckOptions(request.Options) is { } bad) return Invalid(bad);
        return directory.CreateAsync(Session, request);
    }

    public Task<RoomReply> JoinRoom(string name)
    {
        if (RoomRequestRules.CheckRoomName(name) is { } bad) return Invalid(bad);
        return directory.JoinByNameAsync(Session, name);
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
            : RoomRequestRules.CheckPayload(raised.Payload);
        byte code = raised?.Code ?? 0;
        if (bad is not null) return Clients.Caller.OnEventRefused(new EventRefusal(code, RoomError.InvalidRequest, bad));
        if (!directory.Relay(Session, raised!)) return Clients.Caller.OnEventRefused(new EventRefusal(code, RoomError.NotInRoom, "You are not in a room."));
        return Task.CompletedTask;
    }

    protected override Task OnSignedInAsync()
    {
        directory.Open(Context.ConnectionId, PlayerId);
        return Task.CompletedTask;
    }

    protected override Task OnSignedOutAsync() => directory.CloseAsync(Context.ConnectionId);

    private RoomSession Session => directory.Find(Context.ConnectionId) ?? throw new HubException("The connection is closing.");

    private static Task<RoomReply> Invalid(string message) => Task.FromResult(RoomReply.Refused(RoomError.InvalidRequest, message));
}
