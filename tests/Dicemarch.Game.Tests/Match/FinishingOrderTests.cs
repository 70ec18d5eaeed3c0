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
        flow.FinishedGame();
        // Reported and handed on, but placed only when the room relays it.
        Assert.Equal([(EnumPhoton.FinishedGame, (object?)"me"), (EnumPhoton.NextPlayerTurn, (object?)3)], fx.Events);
        Assert.Empty(fx.Placed);

        flow.OnFinishedGame("me");
        flow.OnNextPlayerTurn(3);
        Assert.Equal([(3, 1)], fx.Placed);
        Assert.Equal((0, TurnKind.Bot), fx.Turns[^1]);
        Assert.Equal(1, fx.WinSounds);
        Assert.Equal(3000 + 3000, fx.Profile.GetCoins());
        Assert.Equal(100 + 3000, fx.Profile.GetTotalEarnings());
        Assert.Equal(3, fx.Profile.GetFourPlayerWins());
        Assert.True(fx.TipShown);

        // The bots play on, from the room; the referee's end places the last two.
        flow.OnFinishedGame("_BOT0");
        flow.OnNextPlayerTurn(0);
        Assert.Equal((1, TurnKind.Bot), fx.Turns[^1]);
        Assert.Null(fx.WindowFinished);
        flow.OnFinishedGame("_BOT2");
        flow.OnMatchEnded([3, 0, 2, 1]);
        Assert.Equal(["me", "_BOT0", "_BOT2", "_BOT1"], fx.WindowFinished);
        Assert.Empty(fx.WindowOthers!);
        Assert.True(flow.FinishWindowActive);
        Assert.Single(fx.Events, e => e.Code == EnumPhoton.FinishedGame);
        // Nothing after the end changes the places.
        flow.OnFinishedGame("_BOT1");
        Assert.Equal(4, flow.playersFinished.Count);
    }

    [Fact]
    public void TwoSeatsABotFinishingFirstLeavesTheLocalPlayerSecond()
    {
        var (flow, fx) = RecordingEffects.Start("me", ["me", "_BOT0"], first: 0, stake: 500, type: MyGameType.TwoPlayer);
        flow.OnFinishedGame("_BOT0");
        flow.OnFinishedGame("me");
        flow.OnMatchEnded([0, 1]);
        Assert.Equal([(0, 1), (1, 2)], fx.Placed);
        Assert.Equal(["_BOT0", "me"], fx.WindowFinished);
        Assert.Equal(3000, fx.Profile.GetCoins());
        Assert.Equal(1, fx.Profile.GetTwoPlayerWins());
        Assert.Equal(0, fx.WinSounds);
    }

    [Fact]
    public void AnOpponentLeavingBeforeAnyFinishMakesTheLocalPlayerTheWinner()
    {
        var (flow, fx) = RecordingEffects.Start("A", ["A", "B"], first: 1, stake: 500, type: MyGameType.TwoPlayer);
        flow.OnPlayerLeft("B");
        Assert.Null(fx.WindowFinished);
        flow.OnFinishedGame("A");
        flow.OnMatchEnded([0]);
        Assert.Equal(["A"], fx.WindowFinished);
        Assert.Empty(fx.WindowOthers!);
        Assert.Equal(4000, fx.Profile.GetCoins());
        Assert.Equal(2, fx.Profile.GetTwoPlayerWins());
    }

    [Fact]
    public void APrivateMatchPaysCoinsButCountsNoWin()
    {
        var (flow, fx) = RecordingEffects.Start("A", ["A", "B", "C"], first: 0, stake: 500, type: MyGameType.Private);
        flow.OnFinishedGame("A");
        Assert.Equal(4000, fx.Profile.GetCoins());
        Assert.Equal(1, fx.Profile.GetTwoPlayerWins());
        Assert.Equal(2, fx.Profile.GetFourPlayerWins());
    }

    [Fact]
    public void AHandOverOntoAFrozenBoardStartsNoTurnAndTheRefereesEndPlacesTheRest()
    {
        // Sorted: _BOT0 0, _BOT1 1, _BOT2 2, me 3. _BOT1 has already finished.
        var (flow, fx) = RecordingEffects.Start("me", ["me", "_BOT0", "_BOT1", "_BOT2"], first: 1, stake: 1000);
        flow.OnFinishedGame("_BOT1");
        flow.OnNextPlayerTurn(1);
        IReadOnlyList<int>? asked = null;
        fx.Frozen = (playing, turnSeat) =>
        {
            asked = playing;
            return turnSeat == 2 ? [3, 0, 2] : null;
        };
        int turns = fx.Turns.Count;
        flow.OnNextPlayerTurn(2);
        Assert.Equal([0, 2, 3], asked);
        Assert.Equal([3, 0, 2], flow.FrozenBoardPlacings);
        Assert.Equal(turns, fx.Turns.Count);
        // The index moved on as the referee's does.
        Assert.Equal(3, flow.currentPlayerIndex);
        Assert.Null(fx.WindowFinished);

        flow.OnMatchEnded([1, 3, 0, 2]);
        Assert.Equal(["_BOT1", "me", "_BOT0", "_BOT2"], fx.WindowFinished);
        Assert.Equal([(1, 1), (3, 2), (0, 3), (2, 4)], fx.Placed);
        Assert.DoesNotContain(fx.Events, e => e.Code == EnumPhoton.FinishedGame);
        Assert.Equal(3000 + 1000, fx.Profile.GetCoins());
        Assert.Equal(0, flow.ActivePlayersInRoom);
    }
}
