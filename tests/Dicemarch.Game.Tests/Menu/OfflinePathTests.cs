/*
 * Follows the offline route from the sign-in scene and from the menu into a match against bots.
 * One test starts with no server and a stored profile, the next goes from the menu tile to a
 * running game scene, and the last backs out again. GameManager's offlineMode ties them together:
 * it is on once the offline tile has opened the setup screen, and off again after that screen is
 * closed.
 */
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.match;
using Dicemarch.Game.scenes;

namespace Dicemarch.Game.Tests.Menu;

public class OfflinePathTests
{
    [Theory]
    [InlineData("PlayOfflineButton")]
    [InlineData("ConnectionLostOfflineButton")]
    public void WithoutAServerPlayOfflineOpensTheOfflineSetupWithTheStoredNameAndAvatar(string button)
    {
        // The profile a sign-in kept on this computer.
        using var f = new MenuFixture(settings: s => s.SetString(online.SettingsProfileStore.ProfileKey,
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["PlayerName"] = "Ann", ["AvatarIndex"] = "3", ["Coins"] = "5000" })));
        f.Load("LoginSplash");
        f.Run(SignInSceneLoader.FirstStartSplashSeconds + 0.4);
        Assert.True(f.Shown("ConnectionLostCanvas"));

        f.Tap(button);
        f.Run(0.5);
        Assert.Equal(MenuSceneBuilder.SceneName, f.Device.Scenes.ActiveScene);
        Assert.True(f.Shown(SetupScreenBuilder.ScreenName));
        Assert.Equal(GameConfigrationController.OfflineTitle, f.TextOf("SetupTitle"));
        // The fixture gives the GameManager the name "Tester", so "Ann" on the menu shows that the
        // stored profile was read on the way here.
        Assert.Equal("Ann", f.TextOf("PlayerName"));
        Assert.Equal("avatar.3", f.Find("PlayerAvatar").GetComponent<Engine.Image>()!.Picture!.Name);
        Assert.False(f.Shown("ConnectionLostCanvas"));
        Assert.Null(f.Read(() => f.Device.Objects.Find(HouseAdPresenter.InterstitialName)));
    }

    [Fact]
    public void ThePlayOfflineTileLeadsToARunningMatchAgainstBots()
    {
        using var f = new MenuFixture(coins: 5000, seed: 4);
        f.Load(MenuSceneBuilder.SceneName);
        f.Tap("PlayOfflineTile");
        f.Run(0.3);
        Assert.Equal("Play Offline", f.TextOf("SetupTitle"));
        Assert.True(f.Shown("Table2"));
        Assert.True(f.Shown("Table4"));
        Assert.False(f.Shown("PrivateRoomJoin"));
        Assert.Equal("Play Offline", f.TextOf("StartButton"));

        // Table4 leaves three seats for bots. One BetPlus step takes the stake from 500 to 2000,
        // which the 5000 coins cover.
        f.Tap("Table4");
        f.Tap("ModeMaster");
        f.Tap("BetPlus");
        f.Tap("StartButton");
        // Tap has already run one frame; a second one runs before the active scene is read.
        f.Host.Step();

        Assert.Equal(GameSceneBuilder.SceneName, f.Device.Scenes.ActiveScene);
        var gm = f.Read(() => GameManager.Instance);
        Assert.True(gm.offlineMode);
        Assert.Equal(4, gm.requiredPlayers);
        Assert.Equal(MyGameMode.Master, gm.mode);
        Assert.Equal(2000, gm.payoutCoins);
        Assert.Equal(["_BOT0", "_BOT1", "_BOT2"], gm.opponentsIDs);
        // The result is not needed: the lookup throws unless the scene holds exactly one
        // GameGUIController.
        f.Component<GameGUIController>();
        f.Run(5);
        Assert.NotNull(gm.currentPlayer);
        Assert.Equal(4, gm.playerObjects!.Count);
        // Only logged problems that contain "error", in upper or lower case, fail the test.
        Assert.DoesNotContain(f.Device.Log.Problems, p => p.Contains("error", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void ClosingTheOfflineSetupLeavesOfflineMode()
    {
        using var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        f.Tap("PlayOfflineTile");
        f.Run(0.3);
        Assert.True(f.Read(() => GameManager.Instance.offlineMode));
        f.Tap("GameConfigurationScreenClose");
        f.Run(0.3);
        Assert.False(f.Shown(SetupScreenBuilder.ScreenName));
        Assert.False(f.Read(() => GameManager.Instance.offlineMode));
        // An online table opened after leaving must show no trace of offline mode: no choice of
        // table size, and "Play" on the button instead of "Play Offline".
        f.Tap("TwoPlayerTile");
        f.Run(0.3);
        Assert.False(f.Shown("Table2"));
        Assert.Equal("Play", f.TextOf("StartButton"));
    }
}
