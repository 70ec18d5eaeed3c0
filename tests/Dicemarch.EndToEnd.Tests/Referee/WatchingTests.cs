using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.EndToEnd.Tests.Social;
using Dicemarch.EndToEnd.Tests.Video;
using Dicemarch.Game.match;
using Dicemarch.Game.online;

namespace Dicemarch.EndToEnd.Tests.Referee;

/// <summary>A friend watches a running refereed match to its end.</summary>
[Collection(OnlineWorld.Collection)]
public class WatchingTests
{
    // Busy: the room lets the friend in and the match plays on while its device runs no frame, so the
    // entry and what follows it are all waiting when it runs again, before its match screen is up:
    // three more events, or the rest of the match and its end.
    [Theory]
    [InlineData("not busy")]
    [InlineData("busy for three events")]
    [InlineData("busy to the end")]
    public async Task AFriendWatchesAMatchPartWayToItsEndOnTheRefereesPositionAndSeesItsFinishingOrder(string busy)
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 171);
        var bob = world.AddDevice("bob", seed: 172);
        var cid = world.AddDevice("cid", seed: 173);
        world.SignInGuests(ann, bob, cid);
        world.AddFriendOnBackend(cid, ann);
        PrivateMatch.Start(world, ann, bob);
        ann.AutoPlay = bob.AutoPlay = true;
        world.RunUntil(() => ann.LastSequence() >= 10, 300, "ten events in");

        string annId = ann.PlayerId();
        cid.Do(() => PlayFabManager.Current!.WatchFriend(annId));
        if (busy != "not busy")
        {
            cid.Stalled = true;
            world.RunUntil(() => ann.Spectators() == 1, 30, "ann counting a spectator");
            long countedAt = ann.LastSequence();
            if (busy == "busy to the end") world.RunUntil(() => ann.MatchOver() && bob.MatchOver(), 3000, "the end of the match on the players");
            else world.RunUntil(() => ann.LastSequence() >= countedAt + 3, 60, "three more events");
            cid.Stalled = false;
        }
        world.RunUntil(() => cid.Playing() && cid.Read(() => cid.Match!.Spectating), 30, "cid watching");
        Assert.DoesNotContain(cid.PlayerId(), cid.SeatIds());
        Assert.Equal(ann.SeatIds(), cid.SeatIds());
        if (busy != "busy to the end") world.RunUntil(() => ann.Spectators() == 1 && bob.Spectators() == 1, 10, "the players counting one spectator");
        long joinedAt = cid.SettledDigests()[0].Sequence;
        Assert.True(joinedAt >= 10, $"cid's first settled event is {joinedAt}");

        world.RunUntil(() => ann.MatchOver() && bob.MatchOver() && cid.MatchOver(), 3000, "the end of the match on all three");
        var kept = await world.KeptReplayAsync(ann.MatchId());
        var referee = RefereeLog.Digests(kept);
        // From the log it was given on entering to the last event, the spectator's board was the referee's.
        cid.AssertFollowedReferee(referee, fromSequence: joinedAt);
        Assert.Equal(kept.FinishingIds(), cid.FinishingOrder());
        Assert.Equal(ann.FinishingOrder(), cid.FinishingOrder());
        Assert.Equal(kept.FinishingOrder, cid.MatchLog()!.End!.FinishingOrder);
    }
}
