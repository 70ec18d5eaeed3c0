/*
 * Checks the match state behind GameManager.Instance: its defaults, its separation by device and
 * what a reset clears. Instance returns the object of the device context that is current, so each
 * test enters a context before touching it. The using statements leave that context again, which
 * keeps one test's changes away from the next.
 */
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Xunit;

namespace Dicemarch.Game.Tests.Board;

public class GameManagerTests
{
    [Fact]
    public void The_first_access_gives_the_defaults_and_later_ones_the_same_object()
    {
        using var _ = DeviceContext.Enter();

        var first = GameManager.Instance;

        Assert.Equal((MyGameType.TwoPlayer, MyGameMode.Classic, 15000000, 4, 20f, 1, ""),
            (first.type, first.mode, first.payoutCoins, first.requiredPlayers, first.playerTime, first.readyPlayersCount, first.invitationID));
        Assert.Equal([null, null, null], first.opponentsIDs);
        Assert.Null(first.myPlayerData.data);
        first.payoutCoins = 500;
        Assert.Same(first, GameManager.Instance);
        Assert.Equal(500, GameManager.Instance.payoutCoins);
    }

    [Fact]
    public void Two_devices_in_one_process_have_their_own_match_state()
    {
        var deviceA = new DeviceContext();
        var deviceB = new DeviceContext();

        using (deviceA.MakeCurrent()) GameManager.Instance.mode = MyGameMode.Master;
        using (deviceB.MakeCurrent()) Assert.Equal(MyGameMode.Classic, GameManager.Instance.mode);
        // Going back to device A shows that its state outlives leaving its context and is not
        // touched by device B's.
        using (deviceA.MakeCurrent()) Assert.Equal(MyGameMode.Master, GameManager.Instance.mode);
    }

    [Fact]
    public void Resetting_clears_the_room_and_keeps_the_configuration_and_the_bot_script()
    {
        using var _ = DeviceContext.Enter();
        var game = GameManager.Instance;
        game.type = MyGameType.FourPlayer;
        game.mode = MyGameMode.Quick;
        game.payoutCoins = 2000;
        game.botDiceValues = [3, 4];
        game.botDelays = [2.1f, 2.2f];
        game.gameSceneStarted = true;
        game.readyPlayersCount = 4;
        game.currentPlayersCount = 3;
        game.offlineMode = true;
        game.opponentsIDs[0] = "p2";
        // A fourth name makes the list longer than its three opponent slots, so the reset has to
        // restore the length as well as the nulls.
        game.opponentsNames.Add("extra");
        // Held to show that the reset puts a new list in place instead of emptying this one.
        var oldNames = game.opponentsNames;

        game.resetAllData();

        // The ready count returns to 1, its value on a new object, while the current player count
        // returns to 0.
        Assert.Equal((false, 1, 0, false), (game.gameSceneStarted, game.readyPlayersCount, game.currentPlayersCount, game.offlineMode));
        Assert.Equal([null, null, null], game.opponentsIDs);
        Assert.Equal([null, null, null], game.opponentsNames);
        Assert.Equal(3, game.opponentsAvatars.Count);
        Assert.All(game.opponentsAvatars, Assert.Null);
        Assert.NotSame(oldNames, game.opponentsNames);
        Assert.Equal((MyGameType.FourPlayer, MyGameMode.Quick, 2000), (game.type, game.mode, game.payoutCoins));
        Assert.Equal([3, 4], game.botDiceValues);
        Assert.Equal([2.1f, 2.2f], game.botDelays);
    }
}
