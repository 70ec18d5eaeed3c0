using System.Diagnostics;
using System.Globalization;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;

namespace Dicemarch.Bench.Load;

/// <summary>A simulated guest on the room hub: signs in, takes a seat by random matchmaking, raises events.</summary>
public sealed class HubLoadClient(string serverUrl, string playerId, string token, LatencyHistogram latency) : IAsyncDisposable
{
    private const string MatchKey = "LoadFourPlayer";
    private HubConnection? connection;
    private int members;

    public int Members => Volatile.Read(ref members);

    /// <summary>Events raised in the latest traffic run.</summary>
    public long Raised { get; private set; }

    public async Task<bool> ConnectAsync()
    {
        connection = new HubConnectionBuilder()
            .WithUrl($"{serverUrl}{HubPaths.Rooms}?{ConnectParameters.UserName}={Uri.EscapeDataString(playerId)}", o =>
            {
                o.Transports = HttpTransportType.WebSockets;
                o.Headers[ConnectParameters.Token] = token;
            })
            .Build();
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
        catch (Exception e) when (e is HttpRequestException or System.Net.WebSockets.WebSocketException or IOException or TimeoutException or OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Joins a random room of the match, or creates one when none has a free seat.</summary>
    public async Task MatchAsync(int roomSize)
    {
        var expected = new Dictionary<string, WireValue> { ["m"] = WireValue.Of(MatchKey) };
        var joined = await connection!.InvokeAsync<RoomReply>(nameof(IRoomHub.JoinRandomRoom), new RandomJoinRequest(expected));
        if (joined.Error != RoomError.NoMatch) return;
        var options = new RoomOptions(roomSize, Properties: expected, LobbyKeys: ["m"]);
        await connection!.InvokeAsync<RoomReply>(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(null, options));
    }

    public async Task RaiseAtAsync(double rate, TimeSpan duration, CancellationToken stop)
    {
        Raised = 0;
        using var ticker = new PeriodicTimer(TimeSpan.FromSeconds(1 / rate));
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        // Spread the clients over one period so they do not all send on the same tick.
        await Task.Delay(TimeSpan.FromSeconds(Random.Shared.NextDouble() / rate), stop);
        while (Stopwatch.GetTimestamp() < end && await ticker.WaitForNextTickAsync(stop))
        {
            var payload = WireValue.Of(Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
            await connection!.SendAsync(nameof(IRoomHub.RaiseEvent), new RaisedEvent(172, payload, EventReceivers.All), stop);
            Raised++;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (connection is not null) await connection.DisposeAsync();
    }
}
