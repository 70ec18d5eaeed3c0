using System.Diagnostics;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.Bench.Referee;

/// <summary>
/// A player on the room hub without the game: it seats itself in a private room, says it is ready
/// when the match starts, keeps its board from the relayed events and, on its own turn, sends what it
/// owes at once. The hooks see every request before it goes and every event as it arrives, with the
/// time it arrived.
/// </summary>
public sealed class RefereedPlayer : IAsyncDisposable
{
    private readonly object gate = new();
    private readonly HubConnection connection;
    private readonly TaskCompletionSource<RoomSnapshot> joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> endedMatches = new();
    private int readyNotices;
    private long sentFor = -1;
    private int refusals;
    private int matchesEnded;
    private int awayNotices;

    public RefereedPlayer(string serverUrl, string id, string token)
    {
        Id = id;
        connection = new HubConnectionBuilder()
            .WithUrl($"{serverUrl}{HubPaths.Rooms}?{ConnectParameters.UserName}={Uri.EscapeDataString(id)}", o =>
            {
                o.Transports = HttpTransportType.WebSockets;
                o.Headers[ConnectParameters.Token] = token;
            })
            .AddMessagePackProtocol()
            .Build();
        connection.On<RoomSnapshot>(nameof(IRoomHubClient.OnJoinedRoom), room =>
        {
            JoinedAt = Stopwatch.GetTimestamp();
            if (TakesUpRunningMatch && room.Match is { } match) TakeUp(match);
            joined.TrySetResult(room);
        });
        connection.Closed += _ =>
        {
            closed.TrySetResult();
            return Task.CompletedTask;
        };
        connection.On<MatchStart>(nameof(IRoomHubClient.OnMatchStarted), OnMatchStarted);
        connection.On<RoomEventMessage>(nameof(IRoomHubClient.OnEvent), OnEvent);
        connection.On<EventRefusal>(nameof(IRoomHubClient.OnEventRefused), refusal =>
        {
            if (Interlocked.Increment(ref refusals) <= 3) Console.Error.WriteLine($"{id} refused {refusal.Code} at {Mirror?.LastApplied}: {refusal.Message}");
        });
        connection.On<SeatPresence>(nameof(IRoomHubClient.OnSeatPresence), presence =>
        {
            if (presence.Away) Interlocked.Increment(ref awayNotices);
        });
        connection.On<MatchEnd>(nameof(IRoomHubClient.OnMatchEnded), end =>
        {
            endedMatches.Enqueue(end.MatchId);
            Interlocked.Increment(ref matchesEnded);
        });
    }

    public string Id { get; }

    /// <summary>Called before each request goes out, on the receiving thread.</summary>
    public Action<RefereedPlayer, byte>? Sending { get; set; }

    /// <summary>Called for each event as it arrives, with its arrival timestamp.</summary>
    public Action<RefereedPlayer, RoomEventMessage, long>? Received { get; set; }

    /// <summary>The player stops acting once the match log reaches this sequence.</summary>
    public long StopAt { get; set; } = long.MaxValue;

    public SeatMirror? Mirror { get; private set; }

    /// <summary>The match this seat plays now, from its start or from a rejoined room's snapshot.</summary>
    public string? MatchId { get; private set; }

    /// <summary>A room snapshot with a running match (a rejoin) rebuilds the board from its log and plays on.</summary>
    public bool TakesUpRunningMatch { get; init; }

    /// <summary>How long the seat waits before each request, as a person would; zero answers at once.</summary>
    public TimeSpan ThinkTime { get; set; }

    /// <summary>Completes when the connection closes, from either side.</summary>
    public Task Closed => closed.Task;

    /// <summary>The ids of the matches this connection was told are over, in order.</summary>
    public IReadOnlyCollection<string> EndedMatchIds => endedMatches;

    public int Refusals => Volatile.Read(ref refusals);

    /// <summary>When the latest room notice (a join or a rejoin) arrived, as a <see cref="Stopwatch"/> timestamp.</summary>
    public long JoinedAt { get; private set; }

    public Task<RoomSnapshot> Joined => joined.Task;

    /// <summary>Times this player was told another seat is away.</summary>
    public int AwayNotices => Volatile.Read(ref awayNotices);

    /// <summary>Matches this player was told are over.</summary>
    public int MatchesEnded => Volatile.Read(ref matchesEnded);

    public Task StartAsync() => connection.StartAsync();

    public async Task CreatePrivateAsync(string room, int size) =>
        Check(await connection.InvokeAsync<RoomReply>(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(room, new RoomOptions(size, true, false, new Dictionary<string, WireValue>(), []))));

    public async Task JoinAsync(string room) => Check(await connection.InvokeAsync<RoomReply>(nameof(IRoomHub.JoinRoom), room));

    public async Task LeaveAsync() => await connection.InvokeAsync<RoomReply>(nameof(IRoomHub.LeaveRoom));

    public async Task RejoinAsync() => Check(await connection.InvokeAsync<RoomReply>(nameof(IRoomHub.RejoinRoom)));

    /// <summary>The master's start of a private match.</summary>
    public Task BeginPrivateGameAsync() => RaiseAsync(171, WireValue.None);

    /// <summary>An unsequenced chat line, as the room relays it today.</summary>
    public Task ChatAsync(string text) => RaiseAsync(175, WireValue.Of(text));

    /// <summary>Goes on playing after <see cref="StopAt"/> was raised.</summary>
    public void Resume()
    {
        lock (gate) Act();
    }

    public ValueTask DisposeAsync() => connection.DisposeAsync();

    private void OnMatchStarted(MatchStart start)
    {
        lock (gate)
        {
            Mirror = new SeatMirror(start, start.Seats.ToList().IndexOf(Id));
            MatchId = start.MatchId;
            readyNotices = 0;
            sentFor = -1;
        }
        _ = RaiseAsync(MatchEventCodes.ReadyToPlay, WireValue.Of(0));
    }

    private void OnEvent(RoomEventMessage message)
    {
        long at = Stopwatch.GetTimestamp();
        Received?.Invoke(this, message, at);
        lock (gate)
        {
            if (message.Code == MatchEventCodes.ReadyToPlay) readyNotices++;
            else if (message.Sequence > 0) Mirror?.Apply(message);
            else return;
            Act();
        }
    }

    // Called on the receiving thread before any event after the snapshot, so none is missed.
    private void TakeUp(MatchSnapshot match)
    {
        lock (gate)
        {
            var mirror = new SeatMirror(match.Start, match.Start.Seats.ToList().IndexOf(Id));
            foreach (var e in match.Log) mirror.Apply(e);
            Mirror = mirror;
            MatchId = match.Start.MatchId;
            // A match with a log is past its ready notices; one without waits for ours, the others' already sent.
            readyNotices = match.Log.Count > 0 ? mirror.Board.SeatCount : mirror.Board.SeatCount - 1;
            sentFor = -1;
            if (match.Log.Count == 0) _ = RaiseAsync(MatchEventCodes.ReadyToPlay, WireValue.Of(0));
            Act();
        }
    }

    // Sends what the seat owes, once per position: the first roll waits until every seat said it is ready.
    private void Act()
    {
        if (Mirror is not { } mirror || readyNotices < mirror.Board.SeatCount || mirror.LastApplied >= StopAt || sentFor == mirror.LastApplied) return;
        if (mirror.NextRequest() is not { } request) return;
        sentFor = mirror.LastApplied;
        Sending?.Invoke(this, request.Code);
        _ = ThinkTime > TimeSpan.Zero ? RaiseLaterAsync(request.Code, request.Payload, ThinkTime) : RaiseAsync(request.Code, request.Payload);
    }

    private async Task RaiseLaterAsync(byte code, WireValue payload, TimeSpan delay)
    {
        await Task.Delay(delay);
        await RaiseAsync(code, payload);
    }

    private async Task RaiseAsync(byte code, WireValue payload)
    {
        try
        {
            await connection.SendAsync(nameof(IRoomHub.RaiseEvent), new RaisedEvent(code, payload, EventReceivers.All));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.Net.WebSockets.WebSocketException or OperationCanceledException)
        {
            // A connection the bench has let go of: nothing more to send on it.
        }
    }

    private void Check(RoomReply reply)
    {
        if (!reply.Succeeded) throw new InvalidOperationException($"{Id}: {reply.Error} {reply.Message}");
    }
}
