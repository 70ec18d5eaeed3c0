using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Rooms;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Realtime;
using Microsoft.Extensions.DependencyInjection;
using Xunit.Abstractions;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>A room whose four members are spread over the three silos of one cluster.</summary>
public sealed class ThreeSiloRoomTests(ThreeSilos silos, ITestOutputHelper output) : IClassFixture<ThreeSilos>
{
    private readonly TestMainThread main = new();

    [SkippableFact]
    public async Task Four_players_on_three_silos_play_a_match_out_in_the_referees_order_and_it_is_settled_once()
    {
        Skip.If(silos.SkipReason is not null, silos.SkipReason);
        // The room lives on one; two players share two, so each notice reaches that silo for both of them; one is on three.
        await using var match = await FourPlayerMatch.StartAsync(silos, main, silos.One, silos.Two, silos.Two, silos.Three);
        Assert.Contains(silos.One.Log.Lines, l => l.Contains($"Room {match.Room} started match"));
        Assert.DoesNotContain(silos.Two.Log.Lines.Concat(silos.Three.Log.Lines), l => l.Contains(match.Room));

        var plan = match.Plan;
        await plan.PlayAsync(0, match.Seats, main);
        await main.Until(() => match.Players.All(p => p.Ends.Count == 1), "everyone to hear the end");

        // Every player, wherever it is connected, got the whole match as the referee numbered it, and nothing was refused.
        Assert.True(plan.FinishingOrder.Count == 4 && plan.Log.Count > 100, $"a whole match: {plan.Log.Count} events");
        foreach (var player in match.Players)
        {
            Assert.Equal(plan.Log, PlannedMatch.Seen([], player));
            Assert.Empty(player.Refusals);
            Assert.Equal(plan.FinishingOrder, player.Ends[0].FinishingOrder);
        }
        var end = match.Players[3].Ends[0];
        Assert.True(MatchDice.TryParseSeed(end.Seed, out var seed) && MatchDice.Matches(seed, match.Start.SeedCommitment));
        var settled = Assert.Single(silos.Ledger.Finished, f => f.Start.MatchId == match.Start.MatchId);
        Assert.Single(silos.Ledger.Started, s => s.MatchId == match.Start.MatchId);
        Assert.Equal(plan.FinishingOrder, settled.FinishingOrder);
        Assert.Equal(plan.Log, settled.Replay.Events.Select(e => (e.Sequence, e.Code, e.Payload)));

        // Walking out after the end settles nothing again, and the match's checkpoint is gone.
        foreach (var player in match.Players) await player.Must(nameof(IRoomHub.LeaveRoom));
        Assert.Single(silos.Ledger.Finished, f => f.Start.MatchId == match.Start.MatchId);
        await silos.One.Host.Services.GetRequiredService<RoomCheckpointSaver>().WhenWrittenAsync();
        Assert.Null(await silos.One.Host.Services.GetRequiredService<IRoomCheckpoints>().LoadAsync(match.Room));
        output.WriteLine($"{plan.Steps.Count} requests, {plan.Log.Count} events");
    }
}
