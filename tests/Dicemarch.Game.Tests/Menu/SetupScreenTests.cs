/*
 * Checks the setup screen that sits between the menu tiles and a match: the bet ladder, the game
 * mode and the coin check on start. OnSetup opens it from a given tile with a given balance; the
 * tests then use its controls and compare labels and toggles with the values held in the
 * GameManager. Opening the screen resets bet and mode, so a test has to make its choices after
 * tapping the tile.
 */
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Game.scenes;

namespace Dicemarch.Game.Tests.Menu;

public class SetupScreenTests
{
    /// <summary>
    /// The caller owns the returned fixture and disposes it. The 0.3 seconds let the screen finish
    /// opening before a test reads it.
    /// </summary>
    private static MenuFixture OnSetup(int coins, string tile)
    {
        var f = new MenuFixture(coins);
        f.Load(MenuSceneBuilder.SceneName);
        f.Tap(tile);
        f.Run(0.3);
        return f;
    }

    [Fact]
    public void TheBetLadderStopsAtBothEndsAndStoresTheBet()
    {
        // Ten million coins exceed the top bet of 5M, so the end of the ladder, not the balance,
        // stops the steps.
        using var f = OnSetup(10_000_000, "TwoPlayerTile");
        var gm = f.Read(() => GameManager.Instance);
        Assert.Equal("Two Players", f.TextOf("SetupTitle"));
        Assert.Equal("500", f.TextOf("BetText"));
        Assert.False(f.Interactable("BetMinus"));
        Assert.True(f.Interactable("BetPlus"));

        string[] ladder = ["2k", "10k", "50k", "250k", "1M", "2M", "5M"];
        foreach (var label in ladder)
        {
            f.Tap("BetPlus");
            Assert.Equal(label, f.TextOf("BetText"));
        }
        Assert.Equal(5_000_000, gm.payoutCoins);
        Assert.False(f.Interactable("BetPlus"));
        Assert.True(f.Interactable("BetMinus"));
        var config = f.Component<GameConfigrationController>();
        // The button is disabled by now, so the controller is called directly to test its own
        // limit: the index stays at 7.
        f.Do(config.IncreaseBid);
        Assert.Equal(7, config.currentBidIndex);
        Assert.Equal("5M", f.TextOf("BetText"));

        // Seven steps lead from index 7 down to 0; the eighth must change nothing.
        for (int i = 0; i < 8; i++) f.Do(config.DecreaseBid);
        Assert.Equal(0, config.currentBidIndex);
        Assert.Equal(500, gm.payoutCoins);
        Assert.False(f.Interactable("BetMinus"));
    }

    [Fact]
    public void OpeningAgainResetsTheBetAndTheMode()
    {
        using var f = OnSetup(10_000_000, "FourPlayerTile");
        var gm = f.Read(() => GameManager.Instance);
        f.Tap("BetPlus");
        f.Tap("ModeMaster");
        Assert.Equal(MyGameMode.Master, gm.mode);
        f.Tap("ModeQuick");
        Assert.Equal(MyGameMode.Quick, gm.mode);
        Assert.Equal(MyGameType.FourPlayer, gm.type);

        f.Tap("GameConfigurationScreenClose");
        f.Run(0.3);
        Assert.False(f.Shown(SetupScreenBuilder.ScreenName));
        f.Tap("PrivateRoomTile");
        f.Run(0.3);
        Assert.Equal("Private Room", f.TextOf("SetupTitle"));
        Assert.True(f.Shown("PrivateRoomJoin"));
        // The bet had been raised to 2000 and the mode left on Quick, so 500 and Classic can only
        // come from a reset.
        Assert.Equal("500", f.TextOf("BetText"));
        Assert.Equal(500, gm.payoutCoins);
        Assert.Equal(MyGameMode.Classic, gm.mode);
        Assert.True(f.Find("ModeClassic").GetComponent<Engine.Toggle>()!.IsOn);
        Assert.False(f.Find("ModeQuick").GetComponent<Engine.Toggle>()!.IsOn);
    }

    [Theory]
    [InlineData("TwoPlayerTile", 1999)]
    [InlineData("PrivateRoomTile", 1999)]
    [InlineData("PlayOfflineTile", 1999)]
    public void TooFewCoinsForTheStakeShowTheDialogAndStartNothing(string tile, int coins)
    {
        using var f = OnSetup(coins, tile);
        // One step raises the stake to 2000, one coin more than the 1999 at hand; the starting bet
        // of 500 would have been covered.
        f.Tap("BetPlus");
        f.Tap("StartButton");
        f.Run(0.3);
        Assert.True(f.Shown(MenuDialogsBuilder.NotEnoughCoinsName));
        Assert.False(f.Shown(MatchmakingScreenBuilder.CanvasName));
        Assert.False(f.Device.Scenes.LoadPending);
        Assert.False(f.Read(() => GameManager.Instance.gameSceneStarted));

        f.Tap("NotEnoughCoinsOk");
        f.Run(0.3);
        Assert.False(f.Shown(MenuDialogsBuilder.NotEnoughCoinsName));
        Assert.True(f.Shown(SetupScreenBuilder.ScreenName));
    }

    [Fact]
    public void TheNotEnoughCoinsDialogIsOneObjectKeptAcrossMenuLoads()
    {
        using var f = OnSetup(100, "TwoPlayerTile");
        var first = f.Find(MenuDialogsBuilder.NotEnoughCoinsName);
        // OnSetup has loaded the menu once already. After this second load the same instance must
        // still be there, with no copy beside it, and the GameManager must point to it.
        f.Load(MenuSceneBuilder.SceneName);
        var again = f.Find(MenuDialogsBuilder.NotEnoughCoinsName);
        Assert.Same(first, again);
        Assert.Single(f.Read(() => f.Device.Objects.FindAll(MenuDialogsBuilder.NotEnoughCoinsName)));
        Assert.Same(first, f.Read(() => GameManager.Instance.dialog));
    }
}
