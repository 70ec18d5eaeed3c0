using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.EndToEnd.Tests.Social;
using Dicemarch.EndToEnd.Tests.Video;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Rooms;
using Dicemarch.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.EndToEnd.Tests.Referee;

/// <summary>The server process is lost in the middle of a refereed match and started again on the same data.</summary>
[Collection(OnlineWorld.Collection)]
public class ServerRestartTests
{
    [Fact]
    public async Task BothPlayersGetBackIntoTheirMatchAfterAServerRestartAndFinishItOnTheRefereesPositions()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 181);
        var bob = world.AddDevice("bob", seed: 182);
        world.SignInGuests(ann, bob);
        PrivateMatch.Start(world, ann, bob);
        ann.AutoPlay = bob.AutoPlay = true;
        world.RunUntil(() => ann.LastSequence() >= 12, 300, "a dozen events in");
        string matchId = ann.MatchId();
        int annSettled = ann.SettledDigests().Count, bobSettled = bob.SettledDigests().Count;

        await world.RestartServerAsync();
        // The match came back from its checkpoint, taken at its latest hand-over.
        var checkpoints = await world.Server.Services.GetRequiredService<IRoomCheckpoints>().ListAsync();
        var restored = RoomCheckpoint.FromJson(Assert.Single(checkpoints).Json);
        Assert.Equal(matchId, restored.Started.MatchId);
        long restoredAt = restored.Log[^1].Message.Sequence;

        world.RunUntil(() => ann.IsReconnecting() && bob.IsReconnecting(), 10, "both noticing the drop");
        world.RunAtPace(() => !ann.IsReconnecting() && !bob.IsReconnecting() && ann.Playing() && bob.Playing(), 2, 40, "both back in the match");
        Assert.Single(ann.LogLines, l => l.Contains("back in the match"));
        Assert.Single(bob.LogLines, l => l.Contains("back in the match"));

        world.RunUntil(() => ann.MatchOver() && bob.MatchOver(), 3000, "the end of the match on both");
        var kept = await world.KeptReplayAsync(matchId);
        var referee = RefereeLog.Digests(kept);
        // Every position a device settled on is the referee's, but those of the events after the
        // checkpoint that the lost process took with it: the restored match played them anew.
        foreach (var (player, before) in new[] { (ann, annSettled), (bob, bobSettled) })
        {
            var settled = player.SettledDigests();
            var keptSettled = settled.Take(before).Where(s => s.Sequence <= restoredAt).Concat(settled.Skip(before)).ToList();
            Assert.Contains(keptSettled, s => s.Sequence > restoredAt);
            foreach (var (sequence, digest) in keptSettled)
                Assert.True(referee.TryGetValue(sequence, out var expected) && expected == digest,
                    $"{player.Name} after event {sequence}: {digest}, the referee: {expected ?? "no such event"}");
        }
        Assert.Equal(kept.FinishingIds(), ann.FinishingOrder());
        Assert.Equal(kept.FinishingIds(), bob.FinishingOrder());
        Assert.Empty(await world.Server.Services.GetRequiredService<IRoomCheckpoints>().ListAsync());
        // Settled once over both runs: one stake each, one prize for the winner.
        var coins = world.Server.Services.GetRequiredService<ICoinStore>();
        foreach (var player in new[] { ann, bob })
        {
            var entries = (await coins.GetCoinAccountAsync(player.PlayerId(), 100))!.History.Where(e => e.Reference == matchId).ToList();
            Assert.Single(entries, e => e.Reason == CoinReasons.MatchStake);
            Assert.Equal(player.PlayerId() == kept.FinishingIds()[0] ? 1 : 0, entries.Count(e => e.Reason == CoinReasons.MatchWon));
        }
    }
}
