/*
 * Wraps one player's room client for tests, turning its callbacks into awaitable calls and its
 * events into lists that a test can inspect. The constructor makes the identity, token and client
 * and subscribes the recorders; ConnectAsync must then succeed before any room request. Requests
 * go through Try, which pumps the shared main-thread queue until an answer comes, and Do adds the
 * demand that it succeeded. The lists only grow, so tests count from the start or compare with an
 * earlier count.
 */
using Dicemarch.Game.platform;
using Dicemarch.Game.platform.rooms;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>One signed-in player's room client, with everything it was told written down.</summary>
public sealed class RoomPlayer : IAsyncDisposable
{
    private readonly TestMainThread main;

    public RoomPlayer(RealtimeServer server, TestMainThread main, string name, TimeProvider? time = null)
    {
        this.main = main;
        Id = server.NewPlayerId(name);
        Token = server.Token(Id);
        Client = server.RoomClient(main, time);
        // Subscribing before Connect is called means that events raised during the connection are
        // recorded too.
        Client.EventReceived += Events.Add;
        Client.MemberEntered += Entered.Add;
        Client.MemberLeft += Left.Add;
        Client.MasterClientSwitched += MasterSwitches.Add;
        Client.Disconnected += Disconnects.Add;
        Client.EventRefused += (code, failure) => Refusals.Add((code, failure));
        Client.ConnectedToMaster += () => MasterConnects++;
        Client.RoomListUpdated += RoomLists.Add;
    }

    public string Id { get; }

    public string Token { get; }

    public RoomServiceClient Client { get; }

    public List<RoomEvent> Events { get; } = [];

    public List<RoomMember> Entered { get; } = [];

    public List<RoomMember> Left { get; } = [];

    public List<RoomMember> MasterSwitches { get; } = [];

    public List<string> Disconnects { get; } = [];

    public List<(byte Code, RoomFailure Failure)> Refusals { get; } = [];

    public List<IReadOnlyList<LobbyRoom>> RoomLists { get; } = [];

    public int MasterConnects { get; private set; }

    public async Task ConnectAsync()
    {
        string? error = null;
        bool connected = false;
        Client.Connect(Id, Token, () => connected = true, e => error = e);
        // Waiting for either outcome lets a refusal show its own message at once, instead of
        // ending in a timeout after 15 seconds.
        await main.Until(() => connected || error is not null, $"{Id} to connect");
        Assert.Null(error);
    }

    /// <summary>Runs a request and answers its failure, or null when it succeeded.</summary>
    public async Task<RoomFailure?> Try(Action<Action, Action<RoomFailure>> request)
    {
        bool done = false;
        RoomFailure? failure = null;
        request(() => done = true, f => failure = f);
        // Pumping the queue is what lets the callbacks run. Other players' work on the same queue
        // runs here as well, so their lists may grow during this wait.
        await main.Until(() => done || failure is not null, $"a room request of {Id}");
        return failure;
    }

    /// <summary>
    /// For steps that must succeed: a failure stops the test here, before later asserts could
    /// mislead.
    /// </summary>
    public async Task Do(Action<Action, Action<RoomFailure>> request) => Assert.Null(await Try(request));

    public Task CreateAsync(string? name, RoomCreateOptions options) => Do((ok, fail) => Client.CreateRoom(name, options, ok, fail));

    public Task JoinAsync(string name) => Do((ok, fail) => Client.JoinRoom(name, ok, fail));

    /// <summary>
    /// Returns the failure instead of asserting, since NoMatch is often the expected answer.
    /// </summary>
    public Task<RoomFailure?> TryJoinRandomAsync(IReadOnlyDictionary<string, object> expected) =>
        Try((ok, fail) => Client.JoinRandomRoom(expected, 0, ok, fail));

    public Task LeaveAsync() => Do((ok, fail) => Client.LeaveRoom(ok, fail));

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}
