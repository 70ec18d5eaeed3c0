using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>
/// A bare room-hub connection that sends whatever a test forges and writes down every notice it is
/// told, on the test's main thread.
/// </summary>
public sealed class MatchClient : IAsyncDisposable
{
    private readonly HubConnection connection;
    private readonly TestMainThread main;

    private MatchClient(string url, string token, TestMainThread main, string id)
    {
        this.main = main;
        Id = id;
        connection = new HubConnectionBuilder()
            .WithUrl($"{url}{HubPaths.Rooms}?{ConnectParameters.UserName}={Uri.EscapeDataString(id)}&{ConnectParameters.Token}={Uri.EscapeDataString(token)}",
                o => o.Transports = HttpTransportType.WebSockets)
            .Build();
        Record<RoomSnapshot>(nameof(IRoomHubClient.OnJoinedRoom), Joined);
        Record<RoomEventMessage>(nameof(IRoomHubClient.OnEvent), Events);
        Record<EventRefusal>(nameof(IRoomHubClient.OnEventRefused), Refusals);
        Record<MatchStart>(nameof(IRoomHubClient.OnMatchStarted), Starts);
        Record<MatchEnd>(nameof(IRoomHubClient.OnMatchEnded), Ends);
        Record<SeatPresence>(nameof(IRoomHubClient.OnSeatPresence), Presences);
        Record<int>(nameof(IRoomHubClient.OnSpectatorsChanged), SpectatorCounts);
        Record<MemberInfo>(nameof(IRoomHubClient.OnMemberLeft), Left);
        Record<MemberInfo>(nameof(IRoomHubClient.OnMemberEntered), Entered);
        Record<RoomListUpdate>(nameof(IRoomHubClient.OnRoomListUpdate), RoomLists);
        connection.On<RoomListUpdate>(nameof(IRoomHubClient.OnRoomListUpdate), update => main.Post(() => List(update)));
        Record<string>(nameof(IRoomHubClient.OnConnectionReplaced), Replaced);
        connection.Closed += _ =>
        {
            main.Post(() => Closed = true);
            return Task.CompletedTask;
        };
    }

    public string Id { get; }

    public List<RoomSnapshot> Joined { get; } = [];
    public List<RoomEventMessage> Events { get; } = [];
    public List<EventRefusal> Refusals { get; } = [];
    public List<MatchStart> Starts { get; } = [];
    public List<MatchEnd> Ends { get; } = [];
    public List<SeatPresence> Presences { get; } = [];
    public List<int> SpectatorCounts { get; } = [];
    public List<MemberInfo> Left { get; } = [];
    public List<MemberInfo> Entered { get; } = [];
    public List<RoomListUpdate> RoomLists { get; } = [];

    public List<string> Replaced { get; } = [];

    /// <summary>The server closed the connection (or it broke).</summary>
    public bool Closed { get; private set; }

    /// <summary>Every room list update, in order.</summary>
    public List<RoomListUpdate> ListUpdates { get; } = [];

    /// <summary>The lobby's rooms as the updates so far have them.</summary>
    public Dictionary<string, RoomListing> Listed { get; } = [];

    /// <summary>The board, turn and finish events, in the order they came.</summary>
    public IEnumerable<RoomEventMessage> Sequenced => Events.Where(e => e.Sequence > 0);

    public static Task<MatchClient> ConnectAsync(RealtimeServer server, TestMainThread main, string id) =>
        ConnectAsync(server.Url, server.Token(id), main, id);

    /// <summary>
    /// A private match of four seats played for 100 coins: a creates the room on its server, b joins
    /// through its own, a starts it, and both say they are ready. Waiting for the ready notices is the caller's.
    /// </summary>
    public static async Task<(MatchClient A, MatchClient B)> StartPrivateMatchAsync(RealtimeServer serverA, RealtimeServer serverB, TestMainThread main, string room)
    {
        var a = await ConnectAsync(serverA, main, serverA.NewPlayerId("a"));
        var b = await ConnectAsync(serverB, main, serverB.NewPlayerId("b"));
        var properties = new Dictionary<string, WireValue> { ["pc"] = WireValue.Of(100) };
        await a.Must(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(room, new RoomOptions(4, true, false, properties, ["pc"])));
        await b.Must(nameof(IRoomHub.JoinRoom), room);
        await a.Raise(171, WireValue.None);
        await main.Until(() => a.Starts.Count == 1 && b.Starts.Count == 1, "both to hear the match start");
        await a.Raise(MatchEventCodes.ReadyToPlay, 0);
        await b.Raise(MatchEventCodes.ReadyToPlay, 0);
        return (a, b);
    }

    /// <summary>Connects to a server that is no object of the test (a child process), with a token signed by its keys.</summary>
    public static async Task<MatchClient> ConnectAsync(string url, string token, TestMainThread main, string id)
    {
        var client = new MatchClient(url, token, main, id);
        await client.connection.StartAsync();
        return client;
    }

    public Task<RoomReply> Ask(string method, params object?[] args) => connection.InvokeCoreAsync<RoomReply>(method, args);

    public Task<RoomLookupReply> Look(string name) => connection.InvokeAsync<RoomLookupReply>(nameof(IRoomHub.LookUpRoom), name);

    /// <summary>The room notice of the latest join, rejoin or watch.</summary>
    public async Task<RoomSnapshot> JoinedAsync(int count = 1)
    {
        await main.Until(() => Joined.Count >= count, $"{Id} to be told of its room");
        return Joined[count - 1];
    }

    public async Task Must(string method, params object?[] args)
    {
        var reply = await Ask(method, args);
        Assert.True(reply.Succeeded, $"{method} of {Id}: {reply.Error} {reply.Message}");
    }

    public Task Raise(byte code, WireValue payload, EventReceivers receivers = EventReceivers.All) =>
        connection.SendAsync(nameof(IRoomHub.RaiseEvent), new RaisedEvent(code, payload, receivers));

    public Task Raise(byte code, string text) => Raise(code, WireValue.Of(text));

    public Task Raise(byte code, int number) => Raise(code, WireValue.Of(number));

    /// <summary>Sends a chat line and waits until <paramref name="receiver"/> has it: everything the room relayed before it has arrived too.</summary>
    public async Task Marker(MatchClient receiver, string text)
    {
        await Raise(175, WireValue.Of(text));
        await main.Until(() => receiver.Events.Any(e => e.Code == 175 && e.Payload.Text == text), $"{receiver.Id} to get {text}");
    }

    public ValueTask DisposeAsync() => connection.DisposeAsync();

    private void List(RoomListUpdate update)
    {
        ListUpdates.Add(update);
        if (update.Full) Listed.Clear();
        foreach (string name in update.Removed) Listed.Remove(name);
        foreach (var room in update.Rooms) Listed[room.Name] = room;
    }

    private void Record<T>(string method, List<T> into) => connection.On<T>(method, value => main.Post(() => into.Add(value)));
}
