using Dicemarch.Game.match;
using Dicemarch.Game.online;

namespace Dicemarch.Game.Tests.Match;

public class TurnHandOverTests
{
    // Sorted: A 0, B 1, C 2, D 3; the local player is C.
    private static readonly string[] Humans = ["C", "A", "D", "B"];

    [Fact]
    public void TheLocalHandOverIsAskedForOncePerTurnAndTheTurnMovesOnlyWhenTheRoomRelaysIt()
    {
        var (flow, fx) = RecordingEffects.Start("C", Humans, first: 2);
        Assert.Equal((2, TurnKind.Local), fx.Turns[^1]);
        flow.OnFinishedGame("D");
        Assert.False(flow.Status(3).Active);

        flow.SendFinishTurn();
        flow.SendFinishTurn();
        Assert.Equal([(EnumPhoton.NextPlayerTurn, (object?)2)], fx.Events);
        Assert.Equal("local turn ended", fx.Log[^1]);
        Assert.Equal(2, flow.currentPlayerIndex);

        // The room's copy hands the turn on, past the finished seat.
        flow.OnNextPlayerTurn(2);
        Assert.Equal(0, flow.currentPlayerIndex);
        Assert.Equal((0, TurnKind.Remote), fx.Turns[^1]);
        // Another seat's turn, a bot's or a human's, is never handed on from here.
        flow.SendFinishTurn();
        Assert.Single(fx.Events);
    }

    [Fact]
    public void TheRoomsHandOversWalkTheSeatsAndTheLocalSeatsTurnIsLocal()
    {
        var (flow, fx) = RecordingEffects.Start("me", ["me", "_BOT0", "_BOT1"], first: 0);
        // Sorted: _BOT0 0, _BOT1 1, me 2.
        Assert.Equal((0, TurnKind.Bot), fx.Turns[^1]);
        flow.SendFinishTurn();
        Assert.Equal(0, flow.currentPlayerIndex);
        flow.OnNextPlayerTurn(0);
        Assert.Equal((1, TurnKind.Bot), fx.Turns[^1]);
        flow.OnNextPlayerTurn(1);
        Assert.Equal((2, TurnKind.Local), fx.Turns[^1]);
        Assert.Empty(fx.Events);
        // A hand-over naming no seat of the match changes nothing.
        flow.OnNextPlayerTurn(7);
        Assert.Equal(2, flow.currentPlayerIndex);
    }

    [Fact]
    public void AFinisherOnItsOwnTurnIsMarkedFirstAndItsHandOverStillAccepted()
    {
        var (flow, fx) = RecordingEffects.Start("C", Humans, first: 1);
        flow.OnFinishedGame("B");
        flow.OnNextPlayerTurn(1);
        Assert.Equal(2, flow.currentPlayerIndex);
        // The list holds just one entry, seat 1 on place 1, so the hand-over after the finish does
        // not place the seat again.
        Assert.Equal([(1, 1)], fx.Placed);
    }

    [Fact]
    public void APlayerLeavingOnTheirTurnWaitsForTheRoomsHandOverButBeforeTheStartOnlyMovesTheIndex()
    {
        var (flow, fx) = RecordingEffects.Start("C", Humans, first: 3);
        int turns = fx.Turns.Count;
        flow.OnPlayerLeft("D");
        Assert.Equal(3, flow.ActivePlayersInRoom);
        Assert.Contains("left 3 True", fx.Log);
        Assert.Equal(turns, fx.Turns.Count);
        flow.OnNextPlayerTurn(3);
        Assert.Equal((0, TurnKind.Remote), fx.Turns[^1]);
        // A notice for someone without a seat changes no seat.
        flow.OnPlayerLeft("stranger");
        Assert.Equal(3, flow.ActivePlayersInRoom);

        var random = new Engine.DeviceRandom(1);
        var seats = TurnOrder.SortByPlayerId(Humans.Select(id => new board.PlayerObject(id, id, null, random)), s => s.id);
        var waiting = new RecordingEffects();
        var early = new MatchFlow(seats, "C", MyGameType.FourPlayer, 500, 4, waiting);
        early.SetFirstSeat(1);
        early.setPlayerDisconnected(1);
        Assert.Equal(2, early.currentPlayerIndex);
        Assert.Empty(waiting.Turns);
        Assert.Equal(3, early.requiredToStart);
        Assert.True(early.TryStart(3));
        Assert.Equal((2, TurnKind.Local), waiting.Turns[^1]);
    }

    [Fact]
    public void OfflineTheStakeIsChargedHereOnlineNotAndAFirstSeatOutsideTheMatchStartsWithSeatZero()
    {
        var (flow, fx) = RecordingEffects.Start("C", Humans, first: 9);
        Assert.Equal(0, flow.currentPlayerIndex);
        flow.ChargeStake();
        Assert.Equal("2500", fx.Writes[^1][MyPlayerData.CoinsKey]);
        Assert.Equal("8", fx.Writes[^1][MyPlayerData.GamesPlayedKey]);
        Assert.Equal(2500, fx.Profile.GetCoins());

        var (online, onlineFx) = RecordingEffects.Start("C", Humans, paysLocally: false);
        online.ChargeStake();
        online.OnFinishedGame("C");
        Assert.Empty(onlineFx.Writes);
        Assert.True(online.iFinished);
    }

    [Fact]
    public void ASpectatorHasNoSeatAsksForNothingAndSeesTheMatchFromSeatZero()
    {
        var (flow, fx) = RecordingEffects.Start("C", Humans, first: 2, spectating: true);
        Assert.False(flow.HasLocalSeat);
        Assert.Equal(0, flow.myIndex);
        Assert.Equal((2, TurnKind.Remote), fx.Turns[^1]);
        flow.ChargeStake();
        flow.SendFinishTurn();
        flow.FinishedGame();
        flow.OnFinishedGame("C");
        Assert.Empty(fx.Events);
        Assert.Empty(fx.Writes);
        Assert.False(flow.iFinished);
        Assert.Equal([(2, 1)], fx.Placed);
    }
}
