using Dicemarch.Engine;
using Dicemarch.Game.platform.realtime;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.platform.rooms;

/// <summary>
/// The game's client of the room service: master server, lobby, matchmaking and the room a match is
/// played in. Call it on the main thread; every callback and notice arrives there too, through the
/// main-thread queue, never from inside the call. Requests take a success and an error callback;
/// nothing throws into game code.
/// </summary>
public sealed partial class RoomServiceClient : IRoomClient, IAsyncDisposable
{
    private const string ServiceName = "room service";
    private readonly HubSession session;
    private readonly IMainThreadQueue queue;

    public RoomServiceClient(RealtimeClientSettings settings, IMainThreadQueue queue, TimeProvider? time = null)
    {
        this.queue = queue;
        session = new HubSession(settings, queue, time ?? TimeProvider.System, ServiceName)
        {
            KeepAliveInBackground = TimeSpan.FromSeconds(60),
        };
        session.Closed += OnClosed;
    }

    /// <summary>The player id this client connected with; also its nick name in rooms.</summary>
    public string? UserId { get; private set; }

    public string LocalNickName => UserId ?? "";

    /// <summary>True while connected to the master server (in a room or not).</summary>
    public bool IsConnected => session.IsConnected;

    /// <summary>True when the last connection was closed because a newer one of the same player took over.</summary>
    public bool WasReplaced { get; private set; }

    /// <summary>
    /// How long the connection survives while the main loop does not call <see cref="Service"/> (the
    /// game is in the background or stalled). Past it the client closes the connection and
    /// <see cref="Disconnected"/> follows. <see cref="Timeout.InfiniteTimeSpan"/> never closes it.
    /// </summary>
    public TimeSpan KeepAliveInBackground
    {
        get => session.KeepAliveInBackground;
        set => session.KeepAliveInBackground = value;
    }

    /// <summary>Connected to the master server: after connecting, and again after leaving a room.</summary>
    public event Action? ConnectedToMaster;

    /// <summary>The connection ended, whatever the cause; the text says why.</summary>
    public event Action<string>? Disconnected;

    /// <summary>
    /// Connects with the player id and the room-service token from the backend. A refused token or
    /// an unreachable server reaches <paramref name="onError"/> with a readable message.
    /// </summary>
    public void Connect(string userId, string token, Action? onConnected = null, Action<string>? onError = null)
    {
        if (string.IsNullOrEmpty(userId) || string.IsNullOrEmpty(token))
        {
            queue.Post(() => onError?.Invoke("A player id and a room-service token are needed to connect."));
            return;
        }
        UserId = userId;
        WasReplaced = false;
        var query = new Dictionary<string, string>
        {
            [ConnectParameters.UserName] = userId,
        };
        session.Start(HubPaths.Rooms, query, TokenHeader(token), Bind, () =>
        {
            onConnected?.Invoke();
            ConnectedToMaster?.Invoke();
        }, message => onError?.Invoke(message));
    }

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows.</summary>
    public void Disconnect() => session.Stop("Disconnected by the game.");

    /// <summary>Called every frame by the main loop: keeps the connection alive in the foreground.</summary>
    public void Service() => session.Service();

    public ValueTask DisposeAsync() => session.DisposeAsync();

    private static Dictionary<string, string> TokenHeader(string token) => new() { [ConnectParameters.Token] = token };

    private void Bind(Microsoft.AspNetCore.SignalR.Client.HubConnection connection, int owner)
    {
        session.On<RoomListUpdate>(connection, owner, nameof(IRoomHubClient.OnRoomListUpdate), OnRoomListUpdate);
        session.On<RoomSnapshot>(connection, owner, nameof(IRoomHubClient.OnJoinedRoom), OnJoinedRoom);
        session.On<MemberInfo>(connection, owner, nameof(IRoomHubClient.OnMemberEntered), OnMemberEntered);
        session.On<MemberInfo>(connection, owner, nameof(IRoomHubClient.OnMemberLeft), OnMemberLeft);
        session.On<MasterClientChange>(connection, owner, nameof(IRoomHubClient.OnMasterClientSwitched), OnMasterClientSwitched);
        session.On<RoomPropertiesUpdate>(connection, owner, nameof(IRoomHubClient.OnRoomPropertiesChanged), OnRoomPropertiesChanged);
        session.On<RoomEventMessage>(connection, owner, nameof(IRoomHubClient.OnEvent), OnEvent);
        session.On<EventRefusal>(connection, owner, nameof(IRoomHubClient.OnEventRefused), OnEventRefused);
        session.On<MatchStart>(connection, owner, nameof(IRoomHubClient.OnMatchStarted), OnMatchStarted);
        session.On<MatchEnd>(connection, owner, nameof(IRoomHubClient.OnMatchEnded), OnMatchEnded);
        session.On<SeatPresence>(connection, owner, nameof(IRoomHubClient.OnSeatPresence), OnSeatPresence);
        session.On<int>(connection, owner, nameof(IRoomHubClient.OnSpectatorsChanged), OnSpectatorsChanged);
        session.On<string>(connection, owner, nameof(IRoomHubClient.OnConnectionReplaced), reason =>
        {
            WasReplaced = true;
            session.Stop(reason);
        });
    }

    private void OnClosed(string reason)
    {
        FailEntry(new RoomFailure(RoomError.NotConnected, reason));
        ForgetRoom();
        ForgetLobby();
        Disconnected?.Invoke(reason);
    }

    private bool Ready(Action<RoomFailure>? onError)
    {
        if (session.IsConnected) return true;
        Fail(onError, RoomError.NotConnected, "Not connected to the room service.");
        return false;
    }

    private void Fail(Action<RoomFailure>? onError, RoomError code, string message) =>
        queue.Post(() => onError?.Invoke(new RoomFailure(code, message)));

    private static RoomFailure Failure(RoomReply? reply) =>
        reply is null ? new RoomFailure(RoomError.InvalidRequest, "The room service gave no answer.") : new RoomFailure(reply.Error, reply.Message);
}
