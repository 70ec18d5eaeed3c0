using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.EndToEnd.Tests.Social;
using Dicemarch.EndToEnd.Tests.Video;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.EndToEnd.Tests.Referee;

/// <summary>A room connection killed in the middle of a refereed match: the seat is held for the away window, then given up.</summary>
[Collection(OnlineWorld.Collection)]
public class RejoinTests
{
    private const double AwayWindow = 60;

    [Fact]
    public async Task ACutPlayerIsShownAwayHasItsTurnHandedOnByTheRefereeAndRejoinsToFinishTheMatch()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 151);
        var bob = world.AddDevice("bob", seed: 152);
        world.SignInGuests(ann, bob);
        PrivateMatch.Start(world, ann, bob);
        int bobSeat = Array.IndexOf(ann.SeatIds(), bob.PlayerId());
        ann.AutoPlay = bob.AutoPlay = true;
        world.RunUntil(() => ann.LastSequence() >= 8 && ann.CurrentSeat() == bobSeat, 300, "a few events in, bob's turn");

        // Bob's socket dies and his game runs no frames for a while: it cannot notice before his turn time is out.
        bob.Stalled = true;
        world.CutRoomConnection(bob);
        long cutAt = ann.LastSequence();
        double cut = ann.Now();
        world.RunUntil(() => ann.AwaySeen().Contains(bob.PlayerId()), 10, "ann seeing bob away");
        world.RunUntil(() => ann.HandOversByReferee(bobSeat, after: cutAt) > 0, 40, "the referee handing bob's turn on");
        Assert.False(bob.IsReconnecting());

        bob.Stalled = false;
        world.RunUntil(() => bob.IsReconnecting(), 5, "bob noticing the drop");
        // The way back is real round trips (a new socket, a token, the rejoin) against the away window's
        // game time: played at a few times real time, a busy machine cannot run the window out meanwhile.
        world.RunAtPace(() => !bob.IsReconnecting() && bob.Playing() && ann.AwaySeen().Count == 0, 2, 30, "bob back in the match");
        Assert.True(ann.Now() - cut < AwayWindow, $"bob came back {ann.Now() - cut:0.0} s after the cut");
        Assert.Single(bob.LogLines, l => l.Contains("back in the match"));
        long rejoinedAt = bob.SettledDigests()[^1].Sequence;
        Assert.True(ann.Read(() => ann.Match!.Flow!.Status(bobSeat).Active));

        world.RunUntil(() => ann.MatchOver() && bob.MatchOver(), 3000, "the end of the match on both");
        var kept = await world.KeptReplayAsync(ann.MatchId());
        var referee = RefereeLog.Digests(kept);
        ann.AssertFollowedReferee(referee);
        // Bob's board settled on the referee's after his rejoin too: his log caught up at once, then live.
        bob.AssertFollowedReferee(referee, complete: false);
        Assert.Contains(bob.SettledDigests(), s => s.Sequence > rejoinedAt);
        Assert.Contains(bob.PlayerId(), kept.FinishingIds());
        Assert.Equal(kept.FinishingIds(), ann.FinishingOrder());
        Assert.Equal(kept.FinishingIds(), bob.FinishingOrder());
    }

    [Fact]
    public async Task APlayerWhoIsNotBackWithinTheWindowLeavesAndTheMatchGoesOnWithoutIt()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 161);
        var bob = world.AddDevice("bob", seed: 162);
        world.SignInGuests(ann, bob);
        world.StartRandomMatch(ann, MyGameType.FourPlayer, FinishedFourSeatMatch.Stake);
        world.RunUntil(ann.InRoom, 10, "ann's new room");
        world.StartRandomMatch(bob, MyGameType.FourPlayer, FinishedFourSeatMatch.Stake);
        world.RunUntil(() => ann.Playing() && bob.Playing(), 60, "both playing with two bots");
        int bobSeat = Array.IndexOf(ann.SeatIds(), bob.PlayerId());
        ann.AutoPlay = bob.AutoPlay = true;
        world.RunUntil(() => ann.LastSequence() >= 8, 300, "a few events in");

        // Bob's game is gone for good: its socket dies and it never runs again.
        bob.Stalled = true;
        world.CutRoomConnection(bob);
        world.RunUntil(() => ann.AwaySeen().Contains(bob.PlayerId()), 10, "ann seeing bob away");
        double away = ann.Now();
        world.RunUntil(() => !ann.Read(() => ann.Match!.Flow!.Status(bobSeat).Active), AwayWindow + 10, "bob's seat leaving ann's match");
        double gone = ann.Now() - away;
        Assert.InRange(gone, AwayWindow - 1, AwayWindow + 2);
        Assert.Equal(1, ann.RoomMembers());
        long leftAt = ann.LastSequence();

        world.RunUntil(ann.MatchOver, 6000, "the end of the match on ann");
        var kept = await world.KeptReplayAsync(ann.MatchId());
        // The others played on, and bob's seat never again.
        var later = kept.Events.Where(e => e.Sequence > leftAt && e.Code == MatchEventCodes.DiceRoll).ToList();
        Assert.NotEmpty(later);
        Assert.DoesNotContain(later, e => BoardEventText.TryRead(e.Payload.Text, 2, out var roll) && roll[1] == bobSeat);
        Assert.DoesNotContain(bob.PlayerId(), kept.FinishingIds());
        Assert.Equal(kept.FinishingIds(), ann.FinishingOrder());
    }
}
