/*
 * Starts offline matches from the menu and checks the built scene, the turn timer, leaving, and
 * the handling of bad room events. Each test makes its own MatchSceneFixture, whose profile starts
 * with 5000 coins and pays a stake of 500. Time passes only when the test steps or runs the host,
 * so timer limits are measured on the device clock.
 */
using System.Numerics;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;

namespace Dicemarch.Game.Tests.Match;

public class MatchSceneTests
{
    [Fact]
    public void AFourSeatMatchSeatsEveryoneChargesTheStakeAndShowsThePrizes()
    {
        using var f = new MatchSceneFixture();
        var gui = f.StartMatch(4, MyGameMode.Classic);
        using var _ = f.Device.Enter();

        Assert.Equal(4, gui.playerObjects.Count);
        // "Player" sorts before "_BOT0": ordinal, capitals before the underscore.
        Assert.Equal(["Player", "_BOT0", "_BOT1", "_BOT2"], gui.playerObjects.Select(p => p.id));
        Assert.Equal("Player", f.Find("Player0").GetComponent<PlayerAvatarController>()!.Name!.Content);
        for (int u = 0; u < 4; u++) Assert.True(f.Find($"Player{u}").ActiveSelf);
        // The stake is taken at the start: 5000 less 500.
        Assert.Equal(4500, f.Profile.GetCoins());
        Assert.Equal(1, f.Profile.GetPlayedGamesCount());
        // Four stakes of 500 make 2000; the second place gets 500 back and the first the other
        // 1500.
        Assert.Equal(CoinText.Amount(1500), gui.firstPrizeText!.Content);
        Assert.Equal("500", gui.secondPrizeText!.Content);
        Assert.True(gui.SecondPrizeObject!.ActiveSelf);
        Assert.All(gui.playerObjects, p => Assert.False(((Dicemarch.Engine.SceneObject)p.homeLockObjects!).ActiveSelf));
        // The board is turned in quarter turns, so its rotation must be 90 degrees times
        // BoardTurns.
        Assert.Equal(90f * gui.BoardTurns, f.Find("LudoBoard").Rotation);
        Assert.Equal(4, gui.PositionColours.Distinct().Count());
    }

    [Fact]
    public void TwoSeatsSitOppositeWithOnePrizeAndTheHomeLocksOfQuick()
    {
        using var f = new MatchSceneFixture();
        var gui = f.StartMatch(2, MyGameMode.Quick);
        using var _ = f.Device.Enter();

        Assert.False(f.Find("Player1").ActiveSelf);
        Assert.False(f.Find("Player3").ActiveSelf);
        Assert.False(f.Find("Pawn3_2").ActiveSelf);
        Assert.True(f.Find("Pawn2_0").ActiveSelf);
        // With two seats the indexes are 0 and 1, so 1 - myIndex is the opponent. It sits at
        // position 2, across the board, which is why the objects numbered 1 and 3 are hidden.
        Assert.Equal(2, gui.Layout!.PositionOf(1 - gui.myIndex));
        Assert.False(gui.SecondPrizeObject!.ActiveSelf);
        // With no second prize, the first prize shares the position of the hidden one.
        Assert.Equal(gui.SecondPrizeObject.Position, gui.firstPrizeObject!.Position);
        Assert.Equal(CoinText.Amount(1000), gui.firstPrizeText!.Content);
        // In Quick a seat must capture before its pawns may enter home, and the locks at both used
        // positions show it.
        Assert.True(GameManager.Instance.needToKillOpponentToEnterHome);
        Assert.True(f.Find("HomeLock0").ActiveSelf);
        Assert.True(f.Find("HomeLock2").ActiveSelf);
    }

    [Fact]
    public void TheLocalTimerWarnsAtFifteenSecondsAndHandsTheTurnOnAtTwenty()
    {
        using var f = new MatchSceneFixture();
        var gui = f.StartMatch(2, MyGameMode.Classic, firstSeat: 0);
        UpdatePlayerTimer timer;
        using (f.Device.Enter()) timer = f.Find("Timer0").GetComponent<UpdatePlayerTimer>()!;
        Assert.True(f.Host.RunUntil(() => gui.AllPlayersReady, 1));
        // The waiting times below count from here, when all players are ready and the local timer
        // is showing.
        double shown = f.Device.Clock.Now;
        Assert.True(timer.Owner.ActiveSelf);
        Assert.True(timer.myTimer);

        // The result of RunUntil is not checked here or below: if the wait ran its full 30
        // seconds, the range check after it would fail.
        f.Host.RunUntil(() => timer.timeSoundsStarted, 30);
        Assert.InRange(f.Device.Clock.Now - shown, 14.9, 15.2);
        Assert.Equal(0, gui.currentPlayerIndex);

        f.Host.RunUntil(() => gui.currentPlayerIndex != 0, 30);
        Assert.InRange(f.Device.Clock.Now - shown, 19.9, 20.2);
        Assert.False(timer.Owner.ActiveSelf);
        // The fill is back at full for the seat's next turn.
        Assert.Equal(1f, timer.Fill);
        // The opponent sits at position 2, so its timer takes over.
        Assert.True(f.Find("Timer2").ActiveSelf);
    }

    [Fact]
    public void LeavingAsksFirstThenReturnsToTheStartScreen()
    {
        using var f = new MatchSceneFixture();
        f.StartMatch(4, MyGameMode.Master);
        f.Click("LeaveButton");
        Assert.True(f.Find("LeaveConfirm").ActiveSelf);
        // Staying closes the question and keeps the match, so the second click on the leave button
        // must open it again.
        f.Click("LeaveStay");
        Assert.False(f.Find("LeaveConfirm").ActiveSelf);

        f.Click("LeaveButton");
        f.Click("LeaveConfirmButton");
        // Confirming only requests the menu scene; this frame loads it.
        f.Host.Step();
        Assert.Equal(MenuSceneBuilder.SceneName, f.Device.Scenes.ActiveScene);
        Assert.Equal(2, f.Device.Settings.GetInt(GameGUIController.GamesPlayedSetting));
        // The stake is not paid back to a player who leaves.
        Assert.Equal(4500, f.Profile.GetCoins());
        using var _ = f.Device.Enter();
        Assert.False(GameManager.Instance.gameSceneStarted);
        // The opponents are cleared, so the next match does not start with old ones.
        Assert.Equal([null, null, null], GameManager.Instance.opponentsIDs);
    }

    [Fact]
    public void MalformedOrStrayMatchEventsChangeNothing()
    {
        using var f = new MatchSceneFixture();
        var gui = f.StartMatch(4, MyGameMode.Classic, firstSeat: 2);
        Assert.True(f.Host.RunUntil(() => gui.AllPlayersReady, 1));
        using (f.Device.Enter())
        {
            var room = platform.ActiveRoom.Instance.Client!;
            var options = new platform.RaiseEventOptions();
            // Seat 2 has the turn. These three are a text where a seat number belongs, a seat that
            // does not exist, and a seat that is not the one playing; none may move the turn.
            room.RaiseEvent((byte)EnumPhoton.NextPlayerTurn, "2", options);
            room.RaiseEvent((byte)EnumPhoton.NextPlayerTurn, 99, options);
            room.RaiseEvent((byte)EnumPhoton.NextPlayerTurn, 1, options);
            // A finish must carry a player's id as text, so a number and an unknown id are
            // ignored. The third names the local player, whose own report coming back places
            // nobody.
            room.RaiseEvent((byte)EnumPhoton.FinishedGame, 5, options);
            room.RaiseEvent((byte)EnumPhoton.FinishedGame, "nobody", options);
            room.RaiseEvent((byte)EnumPhoton.FinishedGame, "Player", options);
            room.RaiseEvent((byte)EnumPhoton.SendChatMessage, "Hi;_BOT0", options);
        }
        // Events raised in an offline room come back on a later frame, so without these steps the
        // checks would pass before anything had arrived.
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(2, gui.currentPlayerIndex);
        Assert.Empty(gui.playersFinished);
        Assert.Equal(4, gui.ActivePlayersInRoom);
        Assert.False(gui.FinishWindowActive);
    }
}
