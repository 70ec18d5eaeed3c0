/*
 * Plays four-player random matches in two set-ups: a lone human who is given three bots after a
 * timed wait, and two humans with two bots who play to the end. Each device keeps its own copy of
 * the match and records the board at the start of a turn, so equal seats, boards and finishing
 * orders show that both followed the same game.
 */
using Dicemarch.Game.board;
using Dicemarch.Game.online;

namespace Dicemarch.EndToEnd.Tests.Online;

/// <summary>Four seats: bots take what humans leave empty, and every device plays them alike.</summary>
[Collection(OnlineWorld.Collection)]
public class FourPlayerMatchTests
{
    private const int Stake = 500;

    [Fact]
    public async Task OneHumanGetsThreeBotsAfterTheWait()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 31);
        world.SignInGuests(ann);

        world.StartRandomMatch(ann, MyGameType.FourPlayer, Stake);
        world.RunUntil(ann.InRoom, 10, "ann's new room");
        double entered = ann.Read(() => ann.Device.Clock.Now);
        world.RunUntil(ann.Playing, 60, "the match with bots");

        Assert.Equal(["_BOT0", "_BOT1", "_BOT2"], ann.SeatIds().Where(PlayerObject.IsBotId).Order());
        Assert.Contains(ann.PlayerId(), ann.SeatIds());
        // 5 s alone, 3 s before the bots, the last bot 2 to 2.9 s later, then 3 s to the match.
        double waited = ann.Read(() => ann.Device.Clock.Now) - entered;
        // The steps add up to 5 + 3 + 2 + 3 = 13 s at least and 13.9 s at most. The rest up to 16
        // is slack for server answers, which take real time while game time may run 25 times
        // faster.
        Assert.InRange(waited, 13, 16);
    }

    [Fact]
    public async Task TwoHumansAndTwoBotsSeeTheSameBoardAfterEveryTurn()
    {
        await using var world = await OnlineWorld.StartAsync();
        var ann = world.AddDevice("ann", seed: 41);
        var bob = world.AddDevice("bob", seed: 42);
        world.SignInGuests(ann, bob);

        world.StartRandomMatch(ann, MyGameType.FourPlayer, Stake);
        world.RunUntil(ann.InRoom, 10, "ann's new room");
        // Bob searches only once ann is in her room, so that there is a room for him to find.
        world.StartRandomMatch(bob, MyGameType.FourPlayer, Stake);
        world.RunUntil(() => ann.Playing() && bob.Playing(), 60, "both playing with two bots");

        Assert.Equal(ann.SeatIds(), bob.SeatIds());
        Assert.Equal(2, ann.SeatIds().Count(PlayerObject.IsBotId));
        ann.AutoPlay = bob.AutoPlay = true;
        world.RunUntil(() => ann.MatchOver() && bob.MatchOver(), 6000, "the end of the match on both");

        // One device may have recorded more turns than the other when the wait ends, so only the
        // shorter count is compared.
        int turns = Math.Min(ann.TurnBoards.Count, bob.TurnBoards.Count);
        Assert.True(turns > 40, $"only {turns} turns");
        // The failure text shows the turns from four before to three after, such as 6 to 13 for
        // turn 10.
        foreach (int turn in ann.TurnBoards.Keys.Take(turns))
            Assert.True(ann.TurnBoards[turn] == bob.TurnBoards[turn], $"turn {turn}: ann saw {ann.TurnBoards[turn]}, bob saw {bob.TurnBoards[turn]}\n"
                + string.Join("\n", Enumerable.Range(turn - 4, 8).Where(t => ann.TurnBoards.ContainsKey(t) && bob.TurnBoards.ContainsKey(t)).Select(t => $"{t}: {ann.TurnBoards[t]}  //  {bob.TurnBoards[t]}")) + "\n" + string.Join(",", ann.SeatIds()) + " ann " + ann.PlayerId() + "\n" + world.Logs());
        Assert.Equal(ann.FinishingOrder(), bob.FinishingOrder());
    }
}
