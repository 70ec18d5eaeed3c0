using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Tests.Realtime;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>A silo of two stops in the middle of a match. Each test has a cluster of its own, since it stops a silo.</summary>
public sealed class SiloLossTests : IAsyncLifetime
{
    private const byte Roll = MatchEventCodes.DiceRoll, HandOver = MatchEventCodes.NextPlayerTurn, Ready = MatchEventCodes.ReadyToPlay;

    // Silos learn of a stopped one through the membership in Redis: real time, not the rooms' clock.
    private static readonly TimeSpan SiloNotice = TimeSpan.FromSeconds(60);

    private readonly TwoSilos silos = new();
    private readonly TestMainThread main = new();

    public Task InitializeAsync() => silos.InitializeAsync();

    public Task DisposeAsync() => silos.DisposeAsync();

    /// <summary>A private match of a (on silo one, where the room lives) and b (on silo two), both ready, a rolled 3.</summary>
    private async Task<(MatchClient A, MatchClient B)> MatchAcrossSilosAsync()
    {
        silos.Seeds.Seed = RefereedRoomServer.SeedRolling(3, 1);
        string room = "match-" + Guid.NewGuid().ToString("N");
        var (a, b) = await MatchClient.StartPrivateMatchAsync(silos.One, silos.Two, main, room);
        await main.Until(() => b.Events.Count(e => e.Code == Ready) == 2, "both ready notices");
        await a.Raise(Roll, "1;0");
        await main.Until(() => b.Sequenced.Count() == 1, "b to see a's roll");
        return (a, b);
    }

    [SkippableFact]
    public async Task When_the_silo_of_a_members_connection_stops_its_seat_is_held_and_it_rejoins_through_the_other_silo()
    {
        Skip.If(silos.SkipReason is not null, silos.SkipReason);
        var (a, b) = await MatchAcrossSilosAsync();
        await using var _ = a;
        await silos.Two.StopAsync();
        await main.Until(() => a.Presences.Count == 1, "the room to hold b's seat", SiloNotice);
        Assert.Equal(new SeatPresence(1, b.Id, true, 60), a.Presences[0]);
        await b.DisposeAsync();

        // The device reconnects to the silo that is left and takes its seat back, with the match so far.
        await using var back = await MatchClient.ConnectAsync(silos.One, main, b.Id);
        await back.Must(nameof(IRoomHub.RejoinRoom));
        var snapshot = await back.JoinedAsync();
        Assert.Equal([(Roll, "3;0")], snapshot.Match!.Log.Select(e => (e.Code, e.Payload.Text ?? "")));
        await main.Until(() => a.Presences.Count == 2, "the back notice");
        Assert.False(a.Presences[1].Away);

        await a.Raise(HandOver, 0);
        await main.Until(() => back.Sequenced.Any(e => e.Code == HandOver), "b to see the hand-over");
        await back.Raise(Roll, "1;1");
        await main.Until(() => a.Sequenced.Count() == 3, "b's roll after the rejoin");
        Assert.Equal(b.Id, a.Sequenced.Last().SenderUserId);
    }

    [SkippableFact]
    public async Task When_the_silo_of_a_room_stops_its_members_reconnect_to_the_other_and_the_match_comes_back_from_its_checkpoint()
    {
        Skip.If(silos.SkipReason is not null, silos.SkipReason);
        var (a, b) = await MatchAcrossSilosAsync();
        await using var _ = a;
        await using var __ = b;
        string matchId = b.Starts[0].MatchId;
        await silos.One.StopAsync();
        await main.Until(() => b.Closed, "the other silo to close b's connection", SiloNotice);
        Assert.Contains(silos.Two.Log.Lines, l => l.Contains($"Closing connection") && l.Contains(b.Id) && l.Contains("the silo of its room"));

        // Both come back through the silo that is left: the room is made again there from its checkpoint.
        await using var bAgain = await MatchClient.ConnectAsync(silos.Two, main, b.Id);
        await bAgain.Must(nameof(IRoomHub.RejoinRoom));
        var snapshot = await bAgain.JoinedAsync();
        Assert.Equal(matchId, snapshot.Match!.Start.MatchId);
        Assert.Equal(b.Starts[0].SeedCommitment, snapshot.Match.Start.SeedCommitment);
        Assert.Contains(silos.Two.Log.Lines, l => l.Contains("came back from its checkpoint"));
        await using var aAgain = await MatchClient.ConnectAsync(silos.Two, main, a.Id);
        await aAgain.Must(nameof(IRoomHub.RejoinRoom));

        // The match plays on where its last checkpoint left it: the first roll, drawn from the same seed.
        await aAgain.Raise(Roll, "1;0");
        await main.Until(() => bAgain.Sequenced.Any(e => e.Code == Roll), "b to see a's roll after the move");
        Assert.Equal("3;0", bAgain.Sequenced.Last(e => e.Code == Roll).Payload.Text);
    }

    [SkippableFact]
    public async Task When_the_silo_of_the_lobby_stops_the_rooms_of_the_other_list_themselves_again()
    {
        Skip.If(silos.SkipReason is not null, silos.SkipReason);
        // The lobby grain lives on the silo that started first; the room and everybody here are on the other.
        string mode = "Lost" + Guid.NewGuid().ToString("N")[..8];
        var random = new Dictionary<string, WireValue> { ["m"] = WireValue.Of(mode) };
        await using var a = await MatchClient.ConnectAsync(silos.Two, main, silos.Two.NewPlayerId("a"));
        await using var watcher = await MatchClient.ConnectAsync(silos.Two, main, silos.Two.NewPlayerId("w"));
        await watcher.Must(nameof(IRoomHub.JoinLobby));
        await a.Must(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(null, new RoomOptions(2, true, true, random, ["m"])));
        string name = (await a.JoinedAsync()).Name;
        await main.Until(() => watcher.Listed.ContainsKey(name), "the lobby to list the room");

        await silos.One.StopAsync();
        // The lobby started anew on the silo that is left, and the room listed itself there again.
        await main.Until(() => watcher.ListUpdates.Count(u => u.Rooms.Any(r => r.Name == name)) >= 2, "the room to be listed again", SiloNotice);
        Assert.Contains(silos.Two.Log.Lines, l => l.Contains("The lobby started anew"));
        await using var b = await MatchClient.ConnectAsync(silos.Two, main, silos.Two.NewPlayerId("b"));
        await b.Must(nameof(IRoomHub.JoinRandomRoom), new RandomJoinRequest(random));
        Assert.Equal(name, (await b.JoinedAsync()).Name);
    }
}
