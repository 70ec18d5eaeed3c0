using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Realtime;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>Rooms shared by players whose connections are on different silos of one cluster.</summary>
public sealed class ClusterRoomTests(TwoSilos silos) : IClassFixture<TwoSilos>
{
    private const byte Roll = MatchEventCodes.DiceRoll, Move = MatchEventCodes.PawnMove, HandOver = MatchEventCodes.NextPlayerTurn,
        Ready = MatchEventCodes.ReadyToPlay;

    private readonly TestMainThread main = new();

    private static readonly Dictionary<string, WireValue> Stake = new() { ["pc"] = WireValue.Of(100) };

    [SkippableFact]
    public async Task Players_on_two_silos_share_a_room_see_the_referees_order_and_the_match_is_settled()
    {
        Skip.If(silos.SkipReason is not null, silos.SkipReason);
        // a rolls 3 (no pawn can leave), b rolls 6 and then 3.
        silos.Seeds.Seed = RefereedRoomServer.SeedRolling(3, 6, 3);
        string room = "match-" + Guid.NewGuid().ToString("N");
        await using var a = await MatchClient.ConnectAsync(silos.One, main, silos.One.NewPlayerId("a"));
        await using var b = await MatchClient.ConnectAsync(silos.Two, main, silos.Two.NewPlayerId("b"));
        await a.Must(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(room, new RoomOptions(4, true, false, Stake, ["pc"])));
        await b.Must(nameof(IRoomHub.JoinRoom), room);
        var joined = await b.JoinedAsync();
        Assert.Equal([a.Id, b.Id], joined.Members.Select(m => m.UserId));
        await main.Until(() => a.Entered.Count == 1, "a to see b enter");

        await a.Raise(171, WireValue.None);
        await main.Until(() => a.Starts.Count == 1 && b.Starts.Count == 1, "both to hear the match start");
        // The room lives on a's silo: b is served from the other one.
        Assert.Contains(silos.One.Log.Lines, l => l.Contains($"Room {room} started match"));
        Assert.DoesNotContain(silos.Two.Log.Lines, l => l.Contains($"Room {room}"));
        Assert.Equal((a.Starts[0].MatchId, a.Starts[0].SeedCommitment), (b.Starts[0].MatchId, b.Starts[0].SeedCommitment));
        Assert.Equal([a.Id, b.Id], b.Starts[0].Seats);
        await a.Raise(Ready, 0);
        await b.Raise(Ready, 0);
        await main.Until(() => a.Events.Count(e => e.Code == Ready) == 2 && b.Events.Count(e => e.Code == Ready) == 2, "both ready notices");

        await a.Raise(Roll, "6;0");
        await a.Raise(Move, "0;0;3");               // nothing can move: refused to a alone
        await a.Raise(HandOver, 0);
        await main.Until(() => b.Sequenced.Count() == 2, "b to see a's hand-over");
        await b.Raise(Roll, "1;1");
        await b.Raise(Move, "0;1;6");
        await b.Raise(Roll, "1;1");
        await b.Marker(a, "after");

        var expected = new (byte, string)[] { (Roll, "3;0"), (HandOver, "0"), (Roll, "6;1"), (Move, "0;1;6"), (Roll, "3;1") };
        foreach (var member in new[] { a, b })
        {
            await main.Until(() => member.Sequenced.Count() == expected.Length, $"{member.Id} to get every accepted event");
            Assert.Equal(Enumerable.Range(1, expected.Length).Select(i => (long)i), member.Sequenced.Select(e => e.Sequence));
            Assert.Equal(expected, member.Sequenced.Select(e => (e.Code, e.Payload.ToObject()?.ToString() ?? "")));
        }
        Assert.Equal(a.Sequenced, b.Sequenced);
        Assert.Equal(["No move is due."], a.Refusals.Select(r => r.Message));
        Assert.Empty(b.Refusals);

        // b walks out on the other silo: one seat is left, so the match is over and settled once.
        await b.Must(nameof(IRoomHub.LeaveRoom));
        await main.Until(() => a.Ends.Count == 1 && a.Left.Count == 1, "the end of the match");
        var ledger = Assert.Single(silos.Ledger.Finished, f => f.Start.RoomName == room);
        Assert.Equal(a.Ends[0].FinishingOrder, ledger.FinishingOrder);
        Assert.Equal(a.Sequenced.Select(e => e.Sequence), ledger.Replay.Events.Select(e => e.Sequence));
        Assert.Equal(RoomError.NotInRoom, (await b.Ask(nameof(IRoomHub.LeaveRoom))).Error);
    }

    [SkippableFact]
    public async Task A_private_room_is_found_by_its_code_from_another_silo()
    {
        Skip.If(silos.SkipReason is not null, silos.SkipReason);
        string code = "code-" + Guid.NewGuid().ToString("N")[..10];
        await using var a = await MatchClient.ConnectAsync(silos.One, main, silos.One.NewPlayerId("a"));
        await using var b = await MatchClient.ConnectAsync(silos.Two, main, silos.Two.NewPlayerId("b"));
        var properties = new Dictionary<string, WireValue> { ["pc"] = WireValue.Of(250), ["secret"] = WireValue.Of("x") };
        await a.Must(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(code, new RoomOptions(2, true, false, properties, ["pc"])));

        var found = await b.Look(code);
        Assert.Equal(RoomError.None, found.Error);
        Assert.Equal((code, 1, 2), (found.Room!.Name, found.Room.PlayerCount, found.Room.MaxPlayers));
        Assert.Equal(["pc"], found.Room.Properties.Keys);
        Assert.Equal(RoomError.RoomNotFound, (await b.Look(code + "-other")).Error);

        await b.Must(nameof(IRoomHub.JoinRoom), code);
        Assert.Equal(2, (await b.Look(code)).Room!.PlayerCount);
        // The room is full now, whichever silo asks.
        await using var c = await MatchClient.ConnectAsync(silos.One, main, silos.One.NewPlayerId("c"));
        Assert.Equal(RoomError.RoomFull, (await c.Ask(nameof(IRoomHub.JoinRoom), code)).Error);

        // Once both have left, the code finds nothing.
        await a.Must(nameof(IRoomHub.LeaveRoom));
        await b.Must(nameof(IRoomHub.LeaveRoom));
        Assert.Equal(RoomError.RoomNotFound, (await c.Look(code)).Error);
    }

    [SkippableFact]
    public async Task The_lobby_of_another_silo_lists_a_room_and_a_random_join_from_there_takes_it()
    {
        Skip.If(silos.SkipReason is not null, silos.SkipReason);
        string mode = "Cluster" + Guid.NewGuid().ToString("N")[..8];
        var random = new Dictionary<string, WireValue> { ["m"] = WireValue.Of(mode) };
        await using var a = await MatchClient.ConnectAsync(silos.One, main, silos.One.NewPlayerId("a"));
        await using var b = await MatchClient.ConnectAsync(silos.Two, main, silos.Two.NewPlayerId("b"));
        await b.Must(nameof(IRoomHub.JoinLobby));
        Assert.Equal(RoomError.NoMatch, (await b.Ask(nameof(IRoomHub.JoinRandomRoom), new RandomJoinRequest(random))).Error);

        await a.Must(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(null, new RoomOptions(2, true, true, random, ["m"])));
        string name = (await a.JoinedAsync()).Name;
        await main.Until(() => b.Listed.ContainsKey(name), "b's lobby on the other silo to list the room");
        Assert.Equal(mode, b.Listed[name].Properties["m"].Text);

        // Another mode matches nothing; the room's own mode takes b in.
        var other = new Dictionary<string, WireValue> { ["m"] = WireValue.Of(mode + "-other") };
        Assert.Equal(RoomError.NoMatch, (await b.Ask(nameof(IRoomHub.JoinRandomRoom), new RandomJoinRequest(other))).Error);
        await b.Must(nameof(IRoomHub.JoinRandomRoom), new RandomJoinRequest(random));
        Assert.Equal(name, (await b.JoinedAsync()).Name);
        await main.Until(() => a.Entered.Count == 1, "a to see b enter");
        Assert.Equal(b.Id, a.Entered[0].UserId);

        // Full, the room leaves every silo's random matching.
        await using var c = await MatchClient.ConnectAsync(silos.Two, main, silos.Two.NewPlayerId("c"));
        Assert.Equal(RoomError.NoMatch, (await c.Ask(nameof(IRoomHub.JoinRandomRoom), new RandomJoinRequest(random))).Error);
    }

    [SkippableFact]
    public async Task A_friend_on_another_silo_watches_the_match()
    {
        Skip.If(silos.SkipReason is not null, silos.SkipReason);
        silos.Seeds.Seed = RefereedRoomServer.SeedRolling(3);
        string room = "match-" + Guid.NewGuid().ToString("N");
        await using var a = await MatchClient.ConnectAsync(silos.One, main, silos.One.NewPlayerId("a"));
        await using var b = await MatchClient.ConnectAsync(silos.One, main, silos.One.NewPlayerId("b"));
        await using var friend = await MatchClient.ConnectAsync(silos.Two, main, silos.Two.NewPlayerId("f"));
        // The store is the cluster's one PostgreSQL: a friendship made through one silo holds on the other.
        var store = silos.One.Host.Services.GetRequiredService<IGameStore>();
        foreach (string id in new[] { a.Id, friend.Id })
            Assert.True(await store.TryCreateAccountAsync(new Account(id, null, null, null, null, null, DateTimeOffset.UnixEpoch)));
        Assert.Equal(FriendAddResult.Added, await store.AddFriendAsync(a.Id, friend.Id, DateTimeOffset.UnixEpoch));

        await a.Must(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(room, new RoomOptions(4, true, false, Stake, ["pc"])));
        await b.Must(nameof(IRoomHub.JoinRoom), room);
        Assert.Equal(RoomError.RoomNotFound, (await friend.Ask(nameof(IRoomHub.WatchRoom), a.Id)).Error);
        await a.Raise(171, WireValue.None);
        // b's ready notice counts only once the match has started: it travels on another connection.
        await main.Until(() => a.Starts.Count == 1 && b.Starts.Count == 1, "both to hear the match start");
        await a.Raise(Ready, 0);
        await b.Raise(Ready, 0);
        await main.Until(() => a.Events.Count(e => e.Code == Ready) == 2, "both ready notices");
        await a.Raise(Roll, "1;0");
        await main.Until(() => b.Sequenced.Count() == 1, "b to see a's roll");

        Assert.Equal(RoomError.NotAllowed, (await friend.Ask(nameof(IRoomHub.WatchRoom), b.Id)).Error);
        await friend.Must(nameof(IRoomHub.WatchRoom), a.Id);
        var watched = await friend.JoinedAsync();
        Assert.True(watched.Spectating);
        Assert.Equal([(Roll, "3;0")], watched.Match!.Log.Select(e => (e.Code, e.Payload.Text ?? "")));
        await main.Until(() => a.SpectatorCounts.Count == 1, "a to count the spectator");

        await a.Raise(HandOver, 0);
        await main.Until(() => friend.Sequenced.Any(e => e.Code == HandOver), "the spectator to see the hand-over");
        await friend.Raise(Roll, "1;1");
        await main.Until(() => friend.Refusals.Count == 1, "the spectator's refusal");
        Assert.Equal(RoomError.NotAllowed, friend.Refusals[0].Error);
    }
}
