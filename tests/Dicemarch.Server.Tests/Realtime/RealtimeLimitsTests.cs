/*
 * Sends the server what it must refuse, through connections that bypass the game's client, and
 * checks that the damage stays with the sender. Each test first seats a well-behaved host and
 * guest in a fresh room, then lets a third connection break a limit or the protocol. The guest
 * serves as the witness: events and departures it sees show what the server relayed and whom it
 * dropped.
 */
using Dicemarch.Game.platform;
using WireReceivers = Dicemarch.Protocol.Rooms.EventReceivers;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

public sealed class RealtimeLimitsTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    private readonly TestMainThread main = new();

    /// <summary>
    /// Joins the room with SignalR's plain client, so the checks in the game's client do not stop a
    /// bad message before it reaches the server. The player id goes into the URL unescaped and must
    /// therefore consist of URL-safe characters. The caller disposes the connection.
    /// </summary>
    private async Task<HubConnection> RawMemberAsync(string room, string playerId)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl($"{server.Url}{HubPaths.Rooms}?{ConnectParameters.UserName}={playerId}&{ConnectParameters.Token}={Uri.EscapeDataString(server.Token(playerId))}",
                o => o.Transports = HttpTransportType.WebSockets)
            .Build();
        await connection.StartAsync();
        var reply = await connection.InvokeAsync<RoomReply>(nameof(IRoomHub.JoinRoom), room);
        Assert.True(reply.Succeeded, reply.Message);
        return connection;
    }

    /// <summary>
    /// Host and guest come back connected and in the room, and the caller must dispose both. The
    /// random name keeps rooms apart on the server that the tests of the class share.
    /// </summary>
    private async Task<(RoomPlayer Host, RoomPlayer Guest, string Room)> RoomWithTwoAsync()
    {
        string room = "limits-" + Guid.NewGuid().ToString("N");
        var host = new RoomPlayer(server, main, "host");
        var guest = new RoomPlayer(server, main, "guest");
        await host.ConnectAsync();
        await guest.ConnectAsync();
        await host.CreateAsync(room, new RoomCreateOptions(4));
        await guest.JoinAsync(room);
        return (host, guest, room);
    }

    /// <summary>
    /// Passes once an event from the host reaches the guest. The marker must be a number not yet
    /// sent in that room, or an older event would satisfy the wait.
    /// </summary>
    private async Task StillServed(RoomPlayer host, RoomPlayer guest, int marker)
    {
        host.Client.RaiseEvent(172, marker, new RaiseEventOptions());
        await main.Until(() => guest.Events.Any(e => Equals(e.Content, marker)), "the room to go on relaying");
    }

    [Fact]
    public async Task An_oversized_event_is_refused_and_the_connection_goes_on()
    {
        var (host, guest, room) = await RoomWithTwoAsync();
        await using var hostScope = host;
        await using var guestScope = guest;
        await using var raw = await RawMemberAsync(room, server.NewPlayerId("big"));
        // Asynchronous continuations keep the rest of the test from running inside the SignalR
        // callback that completes the task.
        var refused = new TaskCompletionSource<EventRefusal>(TaskCreationOptions.RunContinuationsAsynchronously);
        raw.On<EventRefusal>(nameof(IRoomHubClient.OnEventRefused), r => refused.TrySetResult(r));

        // One character over the limit, the smallest text that must be refused.
        await raw.SendAsync(nameof(IRoomHub.RaiseEvent), new RaisedEvent(175, WireValue.Of(new string('x', RealtimeLimits.MaxEventTextLength + 1)), WireReceivers.All));
        var refusal = await refused.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal((175, RoomError.InvalidRequest), (refusal.Code, refusal.Error));

        await raw.SendAsync(nameof(IRoomHub.RaiseEvent), new RaisedEvent(175, WireValue.Of("ok;after"), WireReceivers.All));
        await main.Until(() => guest.Events.Any(e => Equals(e.Content, "ok;after")), "the next event of the same connection");
        // Checked after the later event has arrived: had the oversized one been relayed before it,
        // it would be in the list by now.
        Assert.DoesNotContain(guest.Events, e => e.Content is string s && s.Length > RealtimeLimits.MaxEventTextLength);
        Assert.Equal(HubConnectionState.Connected, raw.State);
    }

    [Fact]
    public async Task A_flooding_connection_is_closed_and_its_room_is_served_on()
    {
        var (host, guest, room) = await RoomWithTwoAsync();
        await using var hostScope = host;
        await using var guestScope = guest;
        string flooderId = server.NewPlayerId("flood");
        await using var flooder = await RawMemberAsync(room, flooderId);
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the flood begins, since the server may close the connection while the
        // loop is still sending.
        flooder.Closed += _ => { closed.TrySetResult(); return Task.CompletedTask; };

        var limits = server.Options.Realtime;
        // Twice what the burst and a full window allow together, so the flood goes over the limit
        // even if some of the allowance refills meanwhile. With a burst of 100 and 50 per second
        // over 10 seconds, it would be (100 + 500) * 2 = 1200 messages.
        int limit = (limits.MessageBurst + limits.MessagesPerSecond * limits.MessageWindowSeconds) * 2;
        for (int i = 0; i < limit && !closed.Task.IsCompleted; i++)
        {
            // SendAsync throws this exception once the connection is no longer active, which can
            // happen before the Closed handler has run. The wait below then confirms the closing.
            try { await flooder.SendAsync(nameof(IRoomHub.RaiseEvent), new RaisedEvent(50, WireValue.Of(i), WireReceivers.Others)); }
            catch (InvalidOperationException) { break; }
        }
        await closed.Task.WaitAsync(TimeSpan.FromSeconds(10));

        await main.Until(() => guest.Left.Any(m => m.UserId == flooderId), "the flooder to leave the room");
        await StillServed(host, guest, 424242);
        Assert.True(host.Client.IsConnected && guest.Client.IsConnected);
    }

    [Fact]
    public async Task Malformed_frames_unknown_methods_and_huge_messages_touch_only_their_sender()
    {
        var (host, guest, room) = await RoomWithTwoAsync();
        await using var hostScope = host;
        await using var guestScope = guest;

        await using (var raw = await RawHubSocket.ConnectAsync(server.Url, HubPaths.Rooms, "raw-a", server.Token("raw-a")))
        {
            // An unknown method and an argument of the wrong type each fail their own call with an
            // error completion. The successful join that follows on the same socket proves that
            // neither closed it.
            using var unknown = await raw.InvokeAsync("DropAllRooms");
            Assert.True(unknown.RootElement.TryGetProperty("error", out _));
            using var wrongType = await raw.InvokeAsync(nameof(IRoomHub.JoinRoom), 12345);
            Assert.True(wrongType.RootElement.TryGetProperty("error", out _));
            using var stillServed = await raw.InvokeAsync(nameof(IRoomHub.JoinRoom), room);
            Assert.Equal((int)RoomError.None, stillServed.RootElement.GetProperty("result").GetProperty("error").GetInt32());

            // The separator makes this a complete message, so the server has to parse it rather
            // than wait for more.
            await raw.SendTextAsync("{this is not json\u001e");
            Assert.True(await raw.ClosedByServerAsync(TimeSpan.FromSeconds(10)));
        }
        // The join above succeeded, so the guest must see this member go.
        await main.Until(() => guest.Left.Any(m => m.UserId == "raw-a"), "the broken client to leave the room");

        await using (var raw = await RawHubSocket.ConnectAsync(server.Url, HubPaths.Rooms, "raw-b", server.Token("raw-b")))
        {
            // Each y is one byte in UTF-8, so the argument alone exceeds the limit by 1024 bytes.
            // This client never joined, so there is no departure to wait for.
            string huge = new('y', RealtimeLimits.MaxHubMessageBytes + 1024);
            await raw.SendTextAsync($"{{\"type\":1,\"target\":\"{nameof(IRoomHub.JoinRoom)}\",\"arguments\":[\"{huge}\"]}}\u001e");
            Assert.True(await raw.ClosedByServerAsync(TimeSpan.FromSeconds(10)));
        }

        await StillServed(host, guest, 777);
    }
}
