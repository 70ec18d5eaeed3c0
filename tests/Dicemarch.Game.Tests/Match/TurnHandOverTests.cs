using Dicemarch.Game.match;
using Dicemarch.Game.online;

namespace Dicemarch.Game.Tests.Match;

public class TurnHandOverTests
{
    // Sorted: A 0, B 1, C 2, D 3; the local player is C.
    private static readonly string[] Humans = ["C", "A", "D", "B"];

    [Fact]
    public void TheLocalHandOverAnnouncesItsOwnSeatAndSkipsAFinishedSeat()
    {
        var (flow, fx) = RecordingEffects.Start("C", Humans, first: 2);
        Assert.Equal((2, TurnKind.Local), fx.Turns[^1]);
        flow.OnFinishedGame("D");
        Assert.False(flow.Status(3).Active);

        flow.SendFinishTurn();
        Assert.Equal((EnumPhoton.NextPlayerTurn, (object?)2), fx.Events[^1]);
        Assert.Equal(0, flow.currentPlayerIndex);
        Assert.Equal((0, TurnKind.Remote), fx.Turns[^1]);
        Assert.Equal("local turn ended", fx.Log[^1]);

        // The sender's own copy comes back after it moved on, and changes nothing.
        int turns = fx.Turns.Count;
        flow.OnNextPlayerTurn(2);
        Assert.Equal(turns, fx.Turns.Count);
    }

    [Fact]
    public void AReceivedHandOverIsTakenOnlyFromTheSeatWhoseTurnItIs()
    {
        var (flow, fx) = RecordingEffects.Start("C", Humans, first: 0);
        flow.OnNextPlayerTurn(3);
        Assert.Equal(0, flow.currentPlayerIndex);
        flow.OnNextPlayerTurn(0);
        Assert.Equal(1, flow.currentPlayerIndex);
        flow.OnNextPlayerTurn(1);
        Assert.Equal((2, TurnKind.Local), fx.Turns[^1]);
    }

    [Fact]
    public void AFinisherOnItsOwnTurnIsMarkedFirstAndItsHandOverStillAccepted()
    {
        var (flow, fx) = RecordingEffects.Start("C", Humans, first: 1);
        flow.OnFinishedGame("B");
        flow.OnNextPlayerTurn(1);
        Assert.Equal(2, flow.currentPlayerIndex);
        Assert.Equal([(1, 1)], fx.Placed);
    }

    [Fact]
    public void APlayerLeavingOnTheirTurnPassesItAtOnceButBeforeTheStartOnlyMovesTheIndex()
    {
        var (flow, fx) = RecordingEffects.Start("C", Humans, first: 3);
        flow.OnPlayerLeft("D");
        Assert.Equal((0, TurnKind.Remote), fx.Turns[^1]);
        Assert.Equal(3, flow.ActivePlayersInRoom);
        Assert.Contains("left 3 False", fx.Log);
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
    public void ABotTurnEndsWithoutAnEventAndOnlyTheLocalTurnIsAnnounced()
    {
        var (flow, fx) = RecordingEffects.Start("me", ["me", "_BOT0", "_BOT1"], first: 0);
        // Sorted: _BOT0 0, _BOT1 1, me 2.
        Assert.Equal((0, TurnKind.Bot), fx.Turns[^1]);
        flow.SendFinishTurn();
        Assert.Equal((1, TurnKind.Bot), fx.Turns[^1]);
        flow.SendFinishTurn();
        Assert.Equal((2, TurnKind.Local), fx.Turns[^1]);
        Assert.Empty(fx.Events);

        flow.SendFinishTurn();
        Assert.Equal(0, flow.currentPlayerIndex);
        Assert.Equal([(EnumPhoton.NextPlayerTurn, (object?)2)], fx.Events);

        // Another human's turn is ended by that human's device, never from here.
        var (humans, humanFx) = RecordingEffects.Start("C", Humans, first: 0);
        humans.SendFinishTurn();
        Assert.Equal(0, humans.currentPlayerIndex);
        Assert.Empty(humanFx.Events);
    }

    [Fact]
    public void TheStakeIsChargedAndAFirstSeatOutsideTheMatchStartsWithSeatZero()
    {
        var (flow, fx) = RecordingEffects.Start("C", Humans, first: 9);
        Assert.Equal(0, flow.currentPlayerIndex);
        flow.ChargeStake();
        Assert.Equal("2500", fx.Writes[^1][MyPlayerData.CoinsKey]);
        Assert.Equal("8", fx.Writes[^1][MyPlayerData.GamesPlayedKey]);
        Assert.Equal(2500, fx.Profile.GetCoins());
    }
}
