using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Microsoft.Extensions.Time.Testing;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

public sealed class KeepAliveTests(ShortKeepAliveServer server) : IClassFixture<ShortKeepAliveServer>
{
    private readonly TestMainThread main = new();

    [Fact]
    public async Task A_member_whose_connection_stops_answering_is_removed_after_the_keep_alive_timeout()
    {
        string room = "silent-" + Guid.NewGuid().ToString("N");
        await using var watcher = new RoomPlayer(server, main, "watcher");
        await watcher.ConnectAsync();
        await watcher.CreateAsync(room, new RoomCreateOptions(4));

        await using var silent = await RawHubSocket.ConnectAsync(server.Url, HubPaths.Rooms, "silent", server.Token("silent"));
        using (var joined = await silent.InvokeAsync(nameof(IRoomHub.JoinRoom), room))
            Assert.Equal((int)RoomError.None, joined.RootElement.GetProperty("result").GetProperty("error").GetInt32());
        await main.Until(() => watcher.Entered.Count == 1, "the silent member to enter");

        // One ping, as every real client sends soon after connecting (the server's timeout starts
        // with it); from here on the socket sends nothing and never closes.
        await silent.SendTextAsync("{\"type\":6}\u001e");
        try
        {
            await main.Until(() => watcher.Left.Count == 1, "the silent member to be dropped", TimeSpan.FromSeconds(20));
        }
        catch (TimeoutException e)
        {
            // It failed once on a busy machine: say whether the watcher itself was dropped, and what the server logged.
            throw new TimeoutException($"{e.Message}; watcher connected {watcher.Client.IsConnected}, disconnects [{string.Join("; ", watcher.Disconnects)}]; "
                + $"server warnings: {string.Join(" | ", server.Log.Lines.Where(l => !l.StartsWith("Information", StringComparison.Ordinal)).TakeLast(10))}", e);
        }
        Assert.Equal("silent", watcher.Left[0].UserId);
        Assert.True(watcher.Client.IsConnected);
    }

    [Fact]
    public async Task The_client_closes_its_connection_once_the_main_loop_stops_servicing_it_for_longer_than_the_keep_alive_in_background()
    {
        var clock = new FakeTimeProvider();
        string room = "background-" + Guid.NewGuid().ToString("N");
        await using var sleeper = new RoomPlayer(server, main, "sleeper", clock);
        await using var mate = new RoomPlayer(server, main, "mate");
        sleeper.Client.KeepAliveInBackground = TimeSpan.FromSeconds(0.2);
        await sleeper.ConnectAsync();
        await mate.ConnectAsync();
        await sleeper.CreateAsync(room, new RoomCreateOptions(4));
        await mate.JoinAsync(room);

        for (int frame = 0; frame < 30; frame++)
        {
            clock.Advance(TimeSpan.FromSeconds(1 / 60.0));
            sleeper.Client.Service();
        }
        clock.Advance(TimeSpan.FromSeconds(0.15));
        await sleeper.Do((ok, fail) => sleeper.Client.SetRoomProperties(true, null, null, ok, fail));
        Assert.Empty(sleeper.Disconnects);

        clock.Advance(TimeSpan.FromSeconds(0.3));
        await main.Until(() => sleeper.Disconnects.Count == 1, "the client to give up its connection");
        Assert.Contains("keep-alive in background", sleeper.Disconnects[0]);
        Assert.False(sleeper.Client.InRoom);
        await main.Until(() => mate.Left.Count == 1, "the room to see the sleeper go");
    }
}
