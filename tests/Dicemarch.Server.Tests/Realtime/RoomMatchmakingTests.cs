using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

public sealed class RoomMatchmakingTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    private readonly TestMainThread main = new();

    private static Dictionary<string, object> Key(string key) => new() { ["m"] = key };

    private static RoomCreateOptions Match(string key, int size) =>
        new(size, Properties: new Dictionary<string, object> { ["m"] = key, ["fp"] = 1 }, LobbyKeys: ["m"]);

    [Fact]
    public async Task Random_join_finds_the_room_with_the_expected_key_and_fails_with_no_match_otherwise()
    {
        string key = "ClassicFourPlayer" + Guid.NewGuid().ToString("N");
        await using var creator = new RoomPlayer(server, main, "creator");
        await using var seeker = new RoomPlayer(server, main, "seeker");
        await using var stranger = new RoomPlayer(server, main, "stranger");
        await creator.ConnectAsync();
        await seeker.ConnectAsync();
        await stranger.ConnectAsync();

        var none = await creator.TryJoinRandomAsync(Key(key));
        Assert.Equal(RoomError.NoMatch, none?.Code);
        await creator.CreateAsync(null, Match(key, 4));

        Assert.Null(await seeker.TryJoinRandomAsync(Key(key)));
        Assert.Equal(creator.Client.RoomName, seeker.Client.RoomName);
        Assert.StartsWith("room-", seeker.Client.RoomName);
        // The first seat and the bots' script are the server's draw, not the creator's.
        Assert.InRange(Assert.IsType<int>(seeker.Client.RoomProperties["fp"]), 0, 3);
        Assert.True(BotScriptFormat.TryParse(Assert.IsType<string>(seeker.Client.RoomProperties["bt"]), out var values, out _));
        Assert.Equal(BotScriptFormat.Length, values.Count);
        Assert.Equal([1, 2], seeker.Client.Members.Select(m => m.ActorNumber));
        Assert.Equal(2, seeker.Client.LocalActorNumber);
        Assert.False(seeker.Client.IsMasterClient);
        Assert.True(creator.Client.CreatedRoom);
        Assert.False(seeker.Client.CreatedRoom);
        await main.Until(() => creator.Entered.Count == 1, "the creator to see the seeker enter");
        Assert.Equal(seeker.Id, creator.Entered[0].NickName);

        var wrongKey = await stranger.TryJoinRandomAsync(Key(key + "-other"));
        Assert.Equal(RoomError.NoMatch, wrongKey?.Code);
        Assert.False(stranger.Client.InRoom);
    }

    [Fact]
    public async Task Full_and_closed_rooms_refuse_newcomers_with_a_clear_reason()
    {
        string key = "QuickTwoPlayer" + Guid.NewGuid().ToString("N");
        string fullRoom = "full-" + Guid.NewGuid().ToString("N");
        string closedRoom = "closed-" + Guid.NewGuid().ToString("N");
        await using var a = new RoomPlayer(server, main, "a");
        await using var b = new RoomPlayer(server, main, "b");
        await using var c = new RoomPlayer(server, main, "c");
        await using var d = new RoomPlayer(server, main, "d");
        foreach (var p in new[] { a, b, c, d }) await p.ConnectAsync();

        await a.CreateAsync(fullRoom, Match(key, 2));
        await b.JoinAsync(fullRoom);
        var full = await c.Try((ok, fail) => c.Client.JoinRoom(fullRoom, ok, fail));
        Assert.Equal(RoomError.RoomFull, full?.Code);
        Assert.Contains("full", full!.Message);
        Assert.Equal(RoomError.NoMatch, (await c.TryJoinRandomAsync(Key(key)))?.Code);

        await c.CreateAsync(closedRoom, Match(key + "-closed", 4));
        await c.Do((ok, fail) => c.Client.CloseRoom(ok, fail));
        await main.Until(() => !c.Client.IsOpen && !c.Client.IsVisible, "the closed flags to come back");
        var closed = await d.Try((ok, fail) => d.Client.JoinRoom(closedRoom, ok, fail));
        Assert.Equal(RoomError.RoomClosed, closed?.Code);
        Assert.Equal(RoomError.NoMatch, (await d.TryJoinRandomAsync(Key(key + "-closed")))?.Code);

        var missing = await d.Try((ok, fail) => d.Client.JoinRoom("no-such-room-" + Guid.NewGuid().ToString("N"), ok, fail));
        Assert.Equal(RoomError.RoomNotFound, missing?.Code);
        var taken = await d.Try((ok, fail) => d.Client.CreateRoom(fullRoom, Match(key, 2), ok, fail));
        Assert.Equal(RoomError.NameTaken, taken?.Code);
        Assert.False(d.Client.InRoom);
    }

    [Fact]
    public async Task The_master_client_passes_to_the_lowest_actor_number_when_it_leaves()
    {
        string room = "master-" + Guid.NewGuid().ToString("N");
        await using var first = new RoomPlayer(server, main, "first");
        await using var second = new RoomPlayer(server, main, "second");
        await using var third = new RoomPlayer(server, main, "third");
        foreach (var p in new[] { first, second, third }) await p.ConnectAsync();
        await first.CreateAsync(room, new RoomCreateOptions(4));
        await second.JoinAsync(room);
        await third.JoinAsync(room);
        Assert.True(first.Client.IsMasterClient);

        int mastersBefore = first.MasterConnects;
        await first.LeaveAsync();
        Assert.False(first.Client.InRoom);
        Assert.Equal(mastersBefore + 1, first.MasterConnects);

        await main.Until(() => second.MasterSwitches.Count == 1 && third.MasterSwitches.Count == 1, "the master switch");
        Assert.Equal(second.Id, third.MasterSwitches[0].NickName);
        Assert.True(second.Client.IsMasterClient);
        Assert.False(third.Client.IsMasterClient);
        Assert.Equal(first.Id, Assert.Single(third.Left).NickName);
        Assert.Equal([2, 3], third.Client.Members.Select(m => m.ActorNumber));

        // Actor numbers are never reused: the old master comes back as number 4.
        await first.JoinAsync(room);
        Assert.Equal(4, first.Client.LocalActorNumber);
        Assert.Equal(2, first.Client.MasterActorNumber);
    }

    [Fact]
    public async Task A_player_is_in_one_room_at_a_time()
    {
        await using var p = new RoomPlayer(server, main, "one");
        await p.ConnectAsync();
        await p.CreateAsync(null, new RoomCreateOptions(2));
        var second = await p.Try((ok, fail) => p.Client.CreateRoom(null, new RoomCreateOptions(2), ok, fail));
        Assert.Equal(RoomError.AlreadyInRoom, second?.Code);
    }

    [Fact]
    public async Task The_lobby_lists_visible_rooms_with_their_lobby_keys_and_drops_closed_ones()
    {
        string key = "MasterFourPlayer" + Guid.NewGuid().ToString("N");
        string code = Random.Shared.Next(0, 100_000_000).ToString("D8") + Guid.NewGuid().ToString("N")[..4];
        await using var watcher = new RoomPlayer(server, main, "watcher");
        await using var host = new RoomPlayer(server, main, "host");
        await using var hidden = new RoomPlayer(server, main, "hidden");
        foreach (var p in new[] { watcher, host, hidden }) await p.ConnectAsync();
        await watcher.Do((ok, fail) => watcher.Client.JoinLobby(ok, fail));
        Assert.True(watcher.Client.InLobby);

        await hidden.CreateAsync(null, new RoomCreateOptions(4, IsVisible: false, Properties: new Dictionary<string, object> { ["m"] = key }, LobbyKeys: ["m"]));
        await host.CreateAsync(code, new RoomCreateOptions(4, Properties: new Dictionary<string, object> { ["pc"] = 500, ["bt"] = "1,2;2.0,2.1" }, LobbyKeys: ["pc"]));

        await main.Until(() => watcher.Client.RoomList.Any(r => r.Name == code), "the private room to be listed");
        var listed = watcher.Client.RoomList.Single(r => r.Name == code);
        Assert.Equal(500, listed.Properties["pc"]);
        Assert.False(listed.Properties.ContainsKey("bt"));
        Assert.Equal((1, 4, true), (listed.PlayerCount, listed.MaxPlayers, listed.IsOpen));
        Assert.DoesNotContain(watcher.Client.RoomList, r => r.Name == hidden.Client.RoomName);

        await host.Do((ok, fail) => host.Client.CloseRoom(ok, fail));
        await main.Until(() => watcher.Client.RoomList.All(r => r.Name != code), "the closed room to leave the list");

        // Entering a room leaves the lobby: its list is no longer kept.
        await watcher.CreateAsync(null, new RoomCreateOptions(2));
        Assert.False(watcher.Client.InLobby);
        Assert.Empty(watcher.Client.RoomList);
    }
}
