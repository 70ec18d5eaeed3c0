using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Rooms;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Hosting;
using Dicemarch.Server.Tests.Realtime;
using Microsoft.Extensions.DependencyInjection;
using Xunit.Abstractions;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>The silo of a room goes in the middle of its match, with two silos left. Each test has a cluster of its own.</summary>
public sealed class ThreeSiloLossTests(ITestOutputHelper output)
{
    // Silos learn of a lost one through the membership in Redis, a killed one by probing it: real time, not the rooms' clock.
    private static readonly TimeSpan SiloNotice = TimeSpan.FromMinutes(3);

    private readonly TestMainThread main = new();

    /// <summary>
    /// Stopped, the room's silo is one of three in this process and says goodbye to the membership;
    /// killed, it is a server process of its own beside two here, ended with SIGKILL.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task When_the_silo_of_a_room_goes_mid_match_its_players_come_back_through_the_other_two_and_play_it_out_from_its_checkpoint(bool killed)
    {
        ClusterSilos silos = killed ? new TwoSilos() : new ThreeSilos();
        ServerProcess? process = null;
        try
        {
            await silos.InitializeAsync();
            Skip.If(silos.SkipReason is not null, silos.SkipReason);
            var (second, third) = killed ? (silos.Two, silos.One) : (silos.Two, silos.Silos[2]);
            string holder = "";
            if (killed) (process, holder) = await silos.StartProcessAsync();
            await PlayThroughLossAsync(silos, killed ? null : silos.One, process, holder, second, third);
        }
        finally
        {
            if (process is not null) await process.DisposeAsync();
            await silos.DisposeAsync();
        }
    }

    private async Task PlayThroughLossAsync(ClusterSilos silos, ClusterSilo? holder, ServerProcess? process, string processUrl, ClusterSilo second, ClusterSilo third)
    {
        var store = second.Host.Services.GetRequiredService<IRoomCheckpoints>();
        var seal = second.Host.Services.GetRequiredService<RoomCheckpointSaver>().Seal;
        // Two players and the room on the silo that goes, one player on each of the others.
        async Task<MatchClient> OnHolder(string name)
        {
            string id = second.NewPlayerId(name);
            return holder is not null ? await MatchClient.ConnectAsync(holder, main, id) : await MatchClient.ConnectAsync(processUrl, second.Token(id), main, id);
        }
        MatchClient[] players =
        [
            await OnHolder("a"), await MatchClient.ConnectAsync(second, main, second.NewPlayerId("b")),
            await MatchClient.ConnectAsync(third, main, third.NewPlayerId("c")), await OnHolder("d"),
        ];
        silos.Seeds.Seed = RefereedRoomServer.SeedRolling(6, 6);
        // The process draws seeds of its own: the one of this match is sealed in its first checkpoint.
        await using var match = await FourPlayerMatch.StartAsync(main, players, async (room, start) =>
            holder is not null ? silos.Seeds.Seed : seal.Open((await SavedAsync(store, room, _ => true)).Setup.SealedSeed, start.MatchId));
        string room = match.Room;
        var (a, b, c, d) = (players[0], players[1], players[2], players[3]);
        var plan = match.Plan;

        // Eight turns in, and then the next seat's roll: a checkpoint holds the match up to the hand-over, not the roll.
        int handOvers = 0;
        int resumeAt = await plan.PlayAsync(0, match.Seats, main, until: i => plan.HandsOver(i) && ++handOvers == 8);
        int checkpointed = plan.Steps[resumeAt - 1].LogAfter;
        await plan.PlayAsync(resumeAt, match.Seats, main, until: _ => true);
        Assert.False(plan.HandsOver(resumeAt));
        if (holder is not null) await holder.Host.Services.GetRequiredService<RoomCheckpointSaver>().WhenWrittenAsync();
        Assert.Equal(checkpointed, (await SavedAsync(store, room, saved => saved.Log.Count >= checkpointed)).Log.Count);
        int cut = plan.Steps[resumeAt].LogAfter;
        await main.Until(() => players.All(p => p.Sequenced.Count() == cut), "everyone to see the roll");
        Assert.All(players, p => Assert.Equal(plan.Log.Take(cut), PlannedMatch.Seen([], p)));

        var lost = System.Diagnostics.Stopwatch.StartNew();
        if (holder is not null) await holder.StopAsync();
        else await process!.KillAsync();
        await main.Until(() => players.All(p => p.Closed), "every player's connection to close", SiloNotice);
        var noticed = lost.Elapsed;
        foreach (var (silo, player) in new[] { (second, b), (third, c) })
            Assert.Contains(silo.Log.Lines, l => l.Contains("Closing connection") && l.Contains(player.Id) && l.Contains("the silo of its room"));

        // They come back through the silos that are left, two of them through another silo than before.
        var where = new[] { (second, b), (third, c), (third, a), (second, d) };
        var again = new Dictionary<string, MatchClient>();
        try
        {
            foreach (var (silo, player) in where)
            {
                var back = await MatchClient.ConnectAsync(silo, main, player.Id);
                again[player.Id] = back;
                await back.Must(nameof(IRoomHub.RejoinRoom));
                var snapshot = (await back.JoinedAsync()).Match!;
                Assert.Equal((match.Start.MatchId, match.Start.SeedCommitment), (snapshot.Start.MatchId, snapshot.Start.SeedCommitment));
                Assert.Equal(plan.Log.Take(checkpointed), PlannedMatch.Seen(snapshot.Log, back).Take(checkpointed));
            }
            // Once, on whichever silo called its grain first: the closing of a connection may come before any rejoin.
            string cameBack = $"Room {room} came back from its checkpoint";
            Assert.Single(second.Log.Lines.Concat(third.Log.Lines), l => l.Contains(cameBack));

            // The turn that was cut plays again from the same seed, and the match to its end.
            var seats = match.Start.Seats.Select(id => again[id]).ToList();
            await plan.PlayAsync(resumeAt, seats, main, offsets: [.. seats.Select(_ => checkpointed)]);
            await main.Until(() => again.Values.All(p => p.Ends.Count == 1), "everyone to hear the end");
            var resumed = lost.Elapsed;
            foreach (var back in again.Values)
            {
                Assert.Equal(plan.Log, PlannedMatch.Seen(back.Joined[0].Match!.Log, back));
                Assert.Empty(back.Refusals);
                Assert.Equal(plan.FinishingOrder, back.Ends[0].FinishingOrder);
            }
            var settled = Assert.Single(silos.Ledger.Finished, f => f.Start.MatchId == match.Start.MatchId);
            // Started where it began: here for a silo of this process, in the store for the child process; never again on its return.
            Assert.Equal(holder is not null ? 1 : 0, silos.Ledger.Started.Count(s => s.MatchId == match.Start.MatchId));
            Assert.Equal(plan.FinishingOrder, settled.FinishingOrder);
            Assert.Equal(plan.Log, settled.Replay.Events.Select(e => (e.Sequence, e.Code, e.Payload)));
            Assert.True(MatchDice.TryParseSeed(again[a.Id].Ends[0].Seed, out var seed) && MatchDice.Matches(seed, match.Start.SeedCommitment));
            foreach (var silo in new[] { second, third }) await silo.Host.Services.GetRequiredService<RoomCheckpointSaver>().WhenWrittenAsync();
            Assert.Null(await store.LoadAsync(room));
            output.WriteLine($"{(holder is null ? "killed" : "stopped")}: connections closed {noticed.TotalSeconds:0.0} s after, match played out {resumed.TotalSeconds:0.0} s after");
        }
        finally
        {
            foreach (var back in again.Values) await back.DisposeAsync();
        }
    }

    /// <summary>The room's checkpoint once the store holds one that <paramref name="holds"/>: written by a process the test cannot ask.</summary>
    private static async Task<RoomCheckpoint> SavedAsync(IRoomCheckpoints store, string room, Func<RoomCheckpoint, bool> holds)
    {
        using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        while (true)
        {
            expiry.Token.ThrowIfCancellationRequested();
            if (await store.LoadAsync(room) is { } json && RoomCheckpoint.FromJson(json) is var saved && holds(saved)) return saved;
        }
    }
}
