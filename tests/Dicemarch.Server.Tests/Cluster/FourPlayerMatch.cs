using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Tests.Realtime;
using Xunit;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>
/// A quick match of four humans, each connected to the silo the test chose; the first creates the
/// room, so its grain lives on that player's silo. Once every seat is ready, the match is planned
/// ahead on the same seed.
/// </summary>
public sealed class FourPlayerMatch : IAsyncDisposable
{
    private const byte StartGame = 174;

    private FourPlayerMatch(string room, MatchClient[] players, MatchStart start, PlannedMatch plan) =>
        (Room, Players, Start, Plan) = (room, players, start, plan);

    public string Room { get; }

    /// <summary>In the order of the silos they were given.</summary>
    public MatchClient[] Players { get; }

    public MatchStart Start { get; }

    public PlannedMatch Plan { get; }

    /// <summary>Each seat's player.</summary>
    public IReadOnlyList<MatchClient> Seats => [.. Start.Seats.Select(id => Players.Single(p => p.Id == id))];

    /// <summary>The match of four players, each connected to the silo given for it, on a seed the test chose.</summary>
    public static async Task<FourPlayerMatch> StartAsync(ClusterSilos silos, TestMainThread main, params ClusterSilo[] on)
    {
        Assert.Equal(4, on.Length);
        silos.Seeds.Seed = RefereedRoomServer.SeedRolling(6, 6);
        var players = new MatchClient[4];
        for (int i = 0; i < 4; i++) players[i] = await MatchClient.ConnectAsync(on[i], main, on[i].NewPlayerId("p" + i));
        return await StartAsync(main, players, (_, _) => Task.FromResult(silos.Seeds.Seed));
    }

    /// <summary>The match of four players connected already; <paramref name="seedOf"/> tells the seed of the room's match once it started.</summary>
    public static async Task<FourPlayerMatch> StartAsync(TestMainThread main, MatchClient[] players, Func<string, MatchStart, Task<byte[]>> seedOf)
    {
        Assert.Equal(4, players.Length);
        string room = "four-" + Guid.NewGuid().ToString("N");
        var properties = new Dictionary<string, WireValue> { ["m"] = WireValue.Of("QuickFourPlayer100") };
        await players[0].Must(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(room, new RoomOptions(4, true, false, properties, ["m"])));
        foreach (var player in players[1..]) await player.Must(nameof(IRoomHub.JoinRoom), room);
        await main.Until(() => players[0].Entered.Count == 3, "the room's creator to see the others enter");

        await players[0].Raise(StartGame, WireValue.None);
        await main.Until(() => players.All(p => p.Starts.Count == 1), "everyone to hear the match start");
        var start = players[0].Starts[0];
        Assert.Equal(players.Select(p => p.Id).Order(), start.Seats.Order());
        foreach (var player in players)
        {
            Assert.Equal((start.MatchId, start.SeedCommitment, start.FirstSeat), (player.Starts[0].MatchId, player.Starts[0].SeedCommitment, player.Starts[0].FirstSeat));
            Assert.Equal(start.Seats, player.Starts[0].Seats);
        }
        foreach (var player in players) await player.Raise(MatchEventCodes.ReadyToPlay, 0);
        await main.Until(() => players.All(p => p.Events.Count(e => e.Code == MatchEventCodes.ReadyToPlay) == 4), "every ready notice");
        return new FourPlayerMatch(room, players, start, PlannedMatch.Of(start, MyGameMode.Quick, await seedOf(room, start)));
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var player in Players) await player.DisposeAsync();
    }
}
