using System.Diagnostics;
using System.Globalization;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.Bench.Load;

/// <summary>A simulated guest on the room hub: signs in, takes a seat by random matchmaking, raises events.</summary>
public sealed class HubLoadClient(string serverUrl, string playerId, string token, LatencyHistogram latency) : ILoadSender
{
    private const string MatchKey = "LoadFourPlayer";
    private HubConnection? connection;
    private int members;

    public int Members => Volatile.Read(ref members);

    public bool Dropped => dropped;

    private volatile bool dropped;

    public async Task<bool> ConnectAsync()
    {
        connection = new HubConnectionBuilder()
            .WithUrl($"{serverUrl}{HubPaths.Rooms}?{ConnectParameters.UserName}={Uri.EscapeDataString(playerId)}", o =>
            {
                o.Transports = HttpTransportType.WebSockets;
                // Straight to the WebSocket: thousands connecting at once do not also queue a negotiate each.
                o.SkipNegotiation = true;
                o.Headers[ConnectParameters.Token] = token;
            })
            .AddMessagePackProtocol()
            .Build();
        connection.Closed += _ =>
        {
            dropped = true;
            return Task.CompletedTask;
        };
        connection.On<RoomSnapshot>(nameof(IRoomHubClient.OnJoinedRoom), room => Volatile.Write(ref members, room.Members.Count));
        connection.On<MemberInfo>(nameof(IRoomHubClient.OnMemberEntered), _ => Interlocked.Increment(ref members));
        connection.On<MemberInfo>(nameof(IRoomHubClient.OnMemberLeft), _ => Interlocked.Decrement(ref members));
        connection.On<RoomEventMessage>(nameof(IRoomHubClient.OnEvent), message =>
        {
            if (message.Payload.IsTextValue && long.TryParse(message.Payload.Text, NumberStyles.None, CultureInfo.InvariantCulture, out long sent))
                latency.Record(sent);
        });
        try
        {
            await connection.StartAsync();
            return true;
        }
        // Every transport failing comes as an AggregateException: a busy server closed the upgrade.
        catch (Exception e) when (e is HttpRequestException or System.Net.WebSockets.WebSocketException or IOException or TimeoutException or OperationCanceledException or AggregateException)
        {
            return false;
        }
    }

    /// <summary>Joins a random room of the match, or creates one when none has a free seat.</summary>
    public async Task MatchAsync(int roomSize)
    {
        if (dropped) return;
        var expected = new Dictionary<string, WireValue> { ["m"] = WireValue.Of(MatchKey) };
        var joined = await connection!.InvokeAsync<RoomReply>(nameof(IRoomHub.JoinRandomRoom), new RandomJoinRequest(expected));
        if (joined.Error != RoomError.NoMatch) return;
        var options = new RoomOptions(roomSize, Properties: expected, LobbyKeys: ["m"]);
        await connection!.InvokeAsync<RoomReply>(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(null, options));
    }

    /// <summary>Takes a seat in the named room: the first of its members creates it, hidden from the lobby.</summary>
    public async Task<bool> SeatAsync(string room, int roomSize, bool creates)
    {
        if (dropped) return false;
        var reply = creates
            ? await connection!.InvokeAsync<RoomReply>(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(room, new RoomOptions(roomSize, IsVisible: false)))
            : await connection!.InvokeAsync<RoomReply>(nameof(IRoomHub.JoinRoom), room);
        return reply.Succeeded;
    }

    public Task RaiseAtAsync(double rate, TimeSpan duration, bool stampAtSend = false) => SendSchedule.RunAsync(rate, duration, async due =>
    {
        if (dropped) return false;
        var payload = WireValue.Of((stampAtSend ? Stopwatch.GetTimestamp() : due).ToString(CultureInfo.InvariantCulture));
        try
        {
            await connection!.SendAsync(nameof(IRoomHub.RaiseEvent), new RaisedEvent(172, payload, EventReceivers.All));
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.Net.WebSockets.WebSocketException or OperationCanceledException)
        {
            // The hub closed this client ("connection is not active"): it counts as dropped, the run goes on.
            dropped = true;
            return false;
        }
    });

    public async ValueTask DisposeAsync()
    {
        if (connection is not null) await connection.DisposeAsync();
    }
}
