/*
 * Plays whole matches against a recorder instead of real screens and checks places, prizes, win
 * counts and the turn messages sent to the room. RecordingEffects.Start returns the match flow
 * together with its effects: the tests call the flow as the board or the room would, then read
 * what was recorded in fx. Seats are numbered by sorted id, not by the order of the list passed
 * in, so the first argument names a sorted seat. The recorder's profile starts at 3000 coins, 100
 * total earnings, one two-player win and two four-player wins, and the expected sums build on
 * these.
 */
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;

namespace Dicemarch.Game.Tests.Match;

public class FinishingOrderTests
{
    /// <summary>
    /// The second place gets its stake back if three or more seats play, and the first gets the
    /// rest: 4 seats at 1000 make 4000, split 3000 and 1000. With one or two seats the first takes
    /// the whole pot. In the last row the first prize would be 3,000,000,000, which does not fit an
    /// int, so it stops at int.MaxValue instead of wrapping to a negative amount.
    /// </summary>
    [Theory]
    [InlineData(2, 500, 1000, 0)]
    [InlineData(3, 500, 1000, 500)]
    [InlineData(4, 1000, 3000, 1000)]
    [InlineData(1, 700, 700, 0)]
    [InlineData(4, 1_000_000_000, int.MaxValue, 1_000_000_000)]
    public void PrizesShareTheStakesOfAllSeats(int seats, int stake, int first, int second) =>
        Assert.Equal((first, second), MatchPrizes.For(stake, seats));

    [Fact]
    public void OneHumanAgainstThreeBotsFinishingFirst()
    {
        // Sorted: _BOT0 0, _BOT1 1, _BOT2 2, me 3.
        var (flow, fx) = RecordingEffects.Start("me", ["me", "_BOT0", "_BOT1", "_BOT2"], first: 3, stake: 1000);
        // FinishedGame places the seat whose turn it is, here seat 3, the local player.
        flow.FinishedGame();
        Assert.Equal([(3, 1)], fx.Placed);
        Assert.Equal((EnumPhoton.FinishedGame, (object?)"me"), fx.Events[0]);
        // The turn message carries the seat that ends its turn, not the one that follows; the
        // receiver works out the next seat, which wraps from 3 to 0.
        Assert.Equal((EnumPhoton.NextPlayerTurn, (object?)3), fx.Events[1]);
        Assert.Equal((0, TurnKind.Bot), fx.Turns[^1]);
        Assert.Equal(1, fx.WinSounds);
        Assert.Equal(3000 + 3000, fx.Profile.GetCoins());
        Assert.Equal(100 + 3000, fx.Profile.GetTotalEarnings());
        Assert.Equal(3, fx.Profile.GetFourPlayerWins());
        Assert.True(fx.TipShown);

        // The bots play on; a bot finishing on its turn hands the turn on itself.
        flow.FinishedGame();
        Assert.Equal((1, TurnKind.Bot), fx.Turns[^1]);
        Assert.Null(fx.WindowFinished);
        // Seat 1 only ends its turn, so seat 2 is the next to finish. That leaves seat 1 alone in
        // play, and it takes the last place without finishing.
        flow.SendFinishTurn();
        flow.FinishedGame();
        Assert.Equal(["me", "_BOT0", "_BOT2", "_BOT1"], fx.WindowFinished);
        Assert.Empty(fx.WindowOthers!);
        Assert.True(flow.FinishWindowActive);
        // Only the local player's finish was announced.
        Assert.Single(fx.Events, e => e.Code == EnumPhoton.FinishedGame);
    }

    [Fact]
    public void TwoSeatsABotFinishingFirstLeavesTheLocalPlayerSecond()
    {
        var (flow, fx) = RecordingEffects.Start("me", ["me", "_BOT0"], first: 0, stake: 500, type: MyGameType.TwoPlayer);
        flow.FinishedGame();
        // With one seat left there is nothing to play for, so the same call also gives the local
        // player place 2. In a two-seat match that place pays nothing, and coins and wins stay at
        // their starting values.
        Assert.Equal([(0, 1), (1, 2)], fx.Placed);
        Assert.Equal(["_BOT0", "me"], fx.WindowFinished);
        Assert.Equal(3000, fx.Profile.GetCoins());
        Assert.Equal(1, fx.Profile.GetTwoPlayerWins());
        Assert.Equal(0, fx.WinSounds);
    }

    [Fact]
    public void TwoHumansEachDevicePlacesTheWinnerFirst()
    {
        var (a, aFx) = RecordingEffects.Start("A", ["A", "B"], first: 0, stake: 500, type: MyGameType.TwoPlayer);
        var (b, bFx) = RecordingEffects.Start("B", ["A", "B"], first: 0, stake: 500, type: MyGameType.TwoPlayer);
        a.FinishedGame();
        Assert.Equal(3000 + 1000, aFx.Profile.GetCoins());
        Assert.Equal(2, aFx.Profile.GetTwoPlayerWins());
        Assert.False(aFx.TipShown);
        // The winner's window waits, because B has not reported its own finish yet.
        Assert.Null(aFx.WindowFinished);

        // B's device hears of it: being the last one playing, B takes place 2 and ends its match.
        b.OnFinishedGame("A");
        // The hand-over that follows A's finish arrives after B's match has already ended and must
        // not disturb the result.
        b.OnNextPlayerTurn(0);
        Assert.Equal(["A", "B"], bFx.WindowFinished);
        Assert.Equal((EnumPhoton.FinishedGame, (object?)"B"), bFx.Events[0]);
        Assert.Equal(3000, bFx.Profile.GetCoins());

        // A's own report coming back changes nothing; B's opens A's window.
        a.OnFinishedGame("A");
        // The room may send a player's own report back. A is already placed, so it neither counts
        // twice nor opens the window.
        Assert.Null(aFx.WindowFinished);
        a.OnFinishedGame("B");
        // The repeated report must not lower the count of active players below zero.
        a.OnFinishedGame("B");
        Assert.Equal(["A", "B"], aFx.WindowFinished);
        Assert.Equal(0, a.ActivePlayersInRoom);
    }

    [Fact]
    public void AnOpponentLeavingBeforeAnyFinishMakesTheLocalPlayerTheWinner()
    {
        var (flow, fx) = RecordingEffects.Start("A", ["A", "B"], first: 1, stake: 500, type: MyGameType.TwoPlayer);
        // Seat 1 has the turn when B leaves, yet A still wins at once: one remaining player takes
        // place 1 and the full pot of 1000.
        flow.OnPlayerLeft("B");
        Assert.Equal(["A"], fx.WindowFinished);
        Assert.Empty(fx.WindowOthers!);
        Assert.Equal(4000, fx.Profile.GetCoins());
        Assert.Equal(2, fx.Profile.GetTwoPlayerWins());
    }

    [Fact]
    public void APrivateMatchPaysCoinsButCountsNoWin()
    {
        var (flow, fx) = RecordingEffects.Start("A", ["A", "B", "C"], first: 0, stake: 500, type: MyGameType.Private);
        flow.FinishedGame();
        // Three seats at 500 pay the winner 1500 less the second's 500, so 3000 becomes 4000,
        // while both win counters keep their starting values.
        Assert.Equal(4000, fx.Profile.GetCoins());
        Assert.Equal(1, fx.Profile.GetTwoPlayerWins());
        Assert.Equal(2, fx.Profile.GetFourPlayerWins());
    }

    [Fact]
    public void AFrozenBoardPlacesTheRemainingSeatsHereWithoutAnnouncingThem()
    {
        // Sorted: _BOT0 0, _BOT1 1, _BOT2 2, me 3. _BOT1 has already finished.
        var (flow, fx) = RecordingEffects.Start("me", ["me", "_BOT0", "_BOT1", "_BOT2"], first: 1, stake: 1000);
        flow.FinishedGame();
        IReadOnlyList<int>? asked = null;
        // Stands in for the board check: it records the seats still playing and reports a frozen
        // board only when seat 3 ends its turn.
        fx.Frozen = (playing, turnSeat) =>
        {
            asked = playing;
            return turnSeat == 3 ? [3, 0, 2] : null;
        };
        flow.SendFinishTurn();
        // The first hand-over comes from seat 2. The check gets the unfinished seats in ascending
        // order, without seat 1, and its null answer lets the match go on.
        Assert.Equal([0, 2, 3], asked);
        Assert.Null(fx.WindowFinished);

        // Now seat 3 ends its turn and the check returns 3, 0, 2. Those seats take places 2, 3 and
        // 4, after the place _BOT1 already holds, and the local player earns the second prize of
        // 1000.
        flow.SendFinishTurn();
        Assert.Equal(["_BOT1", "me", "_BOT0", "_BOT2"], fx.WindowFinished);
        Assert.Equal([(1, 1), (3, 2), (0, 3), (2, 4)], fx.Placed);
        // The local hand-over still went out, so other devices reach the same end; no finish is announced.
        Assert.Equal((EnumPhoton.NextPlayerTurn, (object?)3), fx.Events[^1]);
        Assert.DoesNotContain(fx.Events, e => e.Code == EnumPhoton.FinishedGame);
        Assert.Equal(3000 + 1000, fx.Profile.GetCoins());
        Assert.Equal(0, flow.ActivePlayersInRoom);

        // A late report for a seat this device already placed is ignored.
        flow.OnFinishedGame("_BOT0");
        Assert.Equal(4, flow.playersFinished.Count);
        Assert.Equal(0, flow.ActivePlayersInRoom);
    }
}
