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
        var a = await MatchClient.ConnectAsync(silos.One, main, silos.One.NewPlayerId("a"));
        var b = await MatchClient.ConnectAsync(silos.Two, main, silos.Two.NewPlayerId("b"));
        var properties = new Dictionary<string, WireValue> { ["pc"] = WireValue.Of(100) };
        await a.Must(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(room, new RoomOptions(4, true, false, properties, ["pc"])));
        await b.Must(nameof(IRoomHub.JoinRoom), room);
        await a.Raise(171, WireValue.None);
        await main.Until(() => a.Starts.Count == 1 && b.Starts.Count == 1, "both to hear the match start");
        await a.Raise(Ready, 0);
        await b.Raise(Ready, 0);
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
    public async Task When_the_silo_of_a_room_stops_its_members_on_the_other_silo_are_closed_to_reconnect()
    {
        Skip.If(silos.SkipReason is not null, silos.SkipReason);
        var (a, b) = await MatchAcrossSilosAsync();
        await using var _ = a;
        await using var __ = b;
        await silos.One.StopAsync();
        await main.Until(() => b.Closed, "the other silo to close b's connection", SiloNotice);
        Assert.Contains(silos.Two.Log.Lines, l => l.Contains($"Closing connection") && l.Contains(b.Id) && l.Contains("the silo of its room"));

        await using var again = await MatchClient.ConnectAsync(silos.Two, main, b.Id);
        var rejoin = await again.Ask(nameof(IRoomHub.RejoinRoom));
        // The room went with its silo: it comes back on a live one only once rooms keep checkpoints.
        Assert.Equal(RoomError.RoomNotFound, rejoin.Error);
        await again.Must(nameof(IRoomHub.JoinLobby));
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
