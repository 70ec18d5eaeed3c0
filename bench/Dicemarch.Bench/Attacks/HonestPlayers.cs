using System.Diagnostics;
using System.Globalization;
using Dicemarch.Protocol.Chat;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Identity;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.Bench.Attacks;

/// <summary>
/// What honest players do throughout the run: in each of a few rooms two players relay an event
/// every 50 ms each; another joins and leaves the lobby; another changes its chat status. Each reconnects
/// when the server drops it. Their figures go to the current phase's <see cref="PhaseMeter"/>.
/// </summary>
public sealed class HonestPlayers(string serverUrl, RoomTokenService tokens)
{
    private string url = serverUrl;

    public const string StatusPlayerId = "honest-status";
    private static readonly TimeSpan EventInterval = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan ProbeInterval = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(8);
    private const int Rooms = 4;
    private readonly string roomPrefix = "honest-" + Guid.NewGuid().ToString("N")[..8] + "-";
    private PhaseMeter meter = new();
    private long lobbyCallSince, statusCallSince;

    /// <summary>How long the lobby join and the status change in flight now have waited, in ms (0: none is).</summary>
    public (double LobbyJoin, double StatusChange) WaitingMs => (Waiting(ref lobbyCallSince), Waiting(ref statusCallSince));

    private static double Waiting(ref long since)
    {
        long started = Interlocked.Read(ref since);
        return started == 0 ? 0 : Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>Where the players connect next time; changed when the server had to be started again.</summary>
    public string ServerUrl
    {
        get => Volatile.Read(ref url);
        set => Volatile.Write(ref url, value);
    }

    public PhaseMeter Meter
    {
        get => Volatile.Read(ref meter);
        set => Volatile.Write(ref meter, value);
    }

    public Task RunAsync(CancellationToken stop) => Task.WhenAll([
        .. Enumerable.Range(0, Rooms).SelectMany(r => new[] { RoomPlayerAsync($"honest-a{r}", r, stop), RoomPlayerAsync($"honest-b{r}", r, stop) }),
        LobbyProberAsync(stop), StatusProberAsync(stop)]);

    private async Task RoomPlayerAsync(string playerId, int roomIndex, CancellationToken stop)
    {
        string room = roomPrefix + roomIndex.ToString(CultureInfo.InvariantCulture);
        while (!stop.IsCancellationRequested)
        {
            await using var connection = Connect(HubPaths.Rooms, playerId, "");
            connection.On<RoomEventMessage>(nameof(IRoomHubClient.OnEvent), message =>
            {
                if (message.Payload.IsTextValue && long.TryParse(message.Payload.Text, NumberStyles.None, CultureInfo.InvariantCulture, out long sent))
                    Meter.RoomEvents.Record(sent);
            });
            try
            {
                await connection.StartAsync(stop);
                // Both players join or create the room; whichever comes second joins.
                for (int attempt = 0; attempt < 3; attempt++)
                {
                    var joined = await connection.InvokeAsync<RoomReply>(nameof(IRoomHub.JoinRoom), room, stop);
                    if (joined.Error != RoomError.RoomNotFound) break;
                    var created = await connection.InvokeAsync<RoomReply>(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(room, new RoomOptions(2)), stop);
                    if (created.Error != RoomError.NameTaken) break;
                }
                while (!stop.IsCancellationRequested && connection.State == HubConnectionState.Connected)
                {
                    await Task.Delay(EventInterval, stop);
                    var payload = WireValue.Of(Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
                    await connection.SendAsync(nameof(IRoomHub.RaiseEvent), new RaisedEvent(172, payload, EventReceivers.Others), stop);
                    Meter.EventSent();
                }
            }
            catch (Exception e) when (IsDrop(e, stop)) { }
            if (!stop.IsCancellationRequested) await ReconnectPauseAsync(stop);
        }
    }

    private async Task LobbyProberAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            await using var connection = Connect(HubPaths.Rooms, "honest-lobby", "");
            // A connection that does not open is waiting too.
            Interlocked.Exchange(ref lobbyCallSince, Stopwatch.GetTimestamp());
            try
            {
                await connection.StartAsync(stop);
                while (!stop.IsCancellationRequested && connection.State == HubConnectionState.Connected)
                {
                    await Task.Delay(ProbeInterval, stop);
                    Interlocked.Exchange(ref lobbyCallSince, Stopwatch.GetTimestamp());
                    double? took = await TimedAsync(t => connection.InvokeAsync<RoomReply>(nameof(IRoomHub.JoinLobby), t), stop);
                    Meter.LobbyJoin(took);
                    if (took is not null) Interlocked.Exchange(ref lobbyCallSince, 0);
                    // An unanswered call holds the connection's one invocation slot: start afresh.
                    if (took is null) break;
                    await connection.InvokeAsync<RoomReply>(nameof(IRoomHub.LeaveLobby), stop);
                }
            }
            catch (Exception e) when (IsDrop(e, stop)) { }
            if (!stop.IsCancellationRequested) await ReconnectPauseAsync(stop);
        }
    }

    private async Task StatusProberAsync(CancellationToken stop)
    {
        int change = 0;
        while (!stop.IsCancellationRequested)
        {
            await using var connection = Connect(HubPaths.Chat, StatusPlayerId, "&" + ConnectParameters.AppVersion + "=bench");
            Interlocked.Exchange(ref statusCallSince, Stopwatch.GetTimestamp());
            try
            {
                await connection.StartAsync(stop);
                while (!stop.IsCancellationRequested && connection.State == HubConnectionState.Connected)
                {
                    await Task.Delay(ProbeInterval, stop);
                    string message = "playing " + (++change).ToString(CultureInfo.InvariantCulture);
                    Interlocked.Exchange(ref statusCallSince, Stopwatch.GetTimestamp());
                    double? took = await TimedAsync(t => connection.InvokeAsync<ChatReply>(nameof(IChatHub.SetStatus), ChatStatus.Online, message, t), stop);
                    Meter.StatusChange(took);
                    if (took is not null) Interlocked.Exchange(ref statusCallSince, 0);
                    if (took is null) break;
                }
            }
            catch (Exception e) when (IsDrop(e, stop)) { }
            if (!stop.IsCancellationRequested) await ReconnectPauseAsync(stop);
        }
    }

    private HubConnection Connect(string path, string playerId, string query) =>
        new HubConnectionBuilder()
            .WithUrl($"{ServerUrl}{path}?{ConnectParameters.UserName}={playerId}{query}", o =>
            {
                o.Transports = HttpTransportType.WebSockets;
                o.Headers[ConnectParameters.Token] = tokens.Issue(playerId);
            })
            .AddMessagePackProtocol()
            .Build();

    /// <summary>Milliseconds to the answer, or null when none came within the limit.</summary>
    private static async Task<double?> TimedAsync<T>(Func<CancellationToken, Task<T>> call, CancellationToken stop)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        limit.CancelAfter(AnswerLimit);
        long start = Stopwatch.GetTimestamp();
        try
        {
            await call(limit.Token);
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return null;
        }
    }

    private async Task ReconnectPauseAsync(CancellationToken stop)
    {
        Meter.Reconnected();
        try { await Task.Delay(200, stop); } catch (OperationCanceledException) { }
    }

    private static bool IsDrop(Exception e, CancellationToken stop) =>
        stop.IsCancellationRequested || e is HttpRequestException or IOException or InvalidOperationException or TimeoutException
            or System.Net.WebSockets.WebSocketException or OperationCanceledException or Microsoft.AspNetCore.SignalR.HubException;
}
