/*
 * Checks what the menu does as it loads and when its buttons are used: rating prompt, muting, coin
 * counter, profile editor, widget hand-over and economy windows. Each test sets up a MenuFixture,
 * loads the menu scene, and reads the result after some taps or frames. Changes to the GameManager
 * go through Do, which also steps a frame, so the widgets can react before they are read. Runs of
 * 0.3 seconds give windows time to open or close.
 */
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.Tests.Menu;

public class MenuStartTests
{
    /// <summary>
    /// A prompt needs a played count that is a multiple of eight and no rating yet: 7 stays quiet,
    /// 8 and 16 ask, and 24 with the rated flag at 1 does not.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(7, 0, false)]
    [InlineData(8, 0, true)]
    [InlineData(16, 0, true)]
    [InlineData(24, 1, false)]
    public void TheRatingPromptComesEveryEighthMatchUntilThePlayerRated(int? played, int rated, bool prompt)
    {
        using var f = new MenuFixture(settings: s =>
        {
            if (played is { } p) s.SetInt(InitMenuScript.GamesPlayedKey, p);
            s.SetInt(InitMenuScript.GameRatedKey, rated);
        });
        f.Load(MenuSceneBuilder.SceneName);
        f.Run(0.3);
        Assert.Equal(prompt, f.Shown(MenuDialogsBuilder.RatingWindowName));
        // A missing count reads as 1, and showing the prompt moves the count on by one: null gives
        // 1, 7 stays 7, 8 becomes 9.
        int expected = (played ?? 1) + (prompt ? 1 : 0);
        Assert.Equal(expected, f.Device.Settings.GetInt(InitMenuScript.GamesPlayedKey, 1));
        if (!prompt) return;
        // The tap must do two things: store the flag that stops later prompts, and open a URL that
        // names the package.
        f.Tap("RateNowButton");
        Assert.Equal(1, f.Device.Settings.GetInt(InitMenuScript.GameRatedKey));
        Assert.Contains(f.Device.Platform.OpenedUrls, u => u.Contains(Game.online.config.StaticStrings.AndroidPackageName));
    }

    [Fact]
    public void SoundsSwitchedOffStartTheMenuMuted()
    {
        // A stored 1 means the sounds are off, so it has to end in a master volume of 0.
        using var f = new MenuFixture(settings: s => s.SetInt(Game.online.config.StaticStrings.SoundsKey, 1));
        f.Load(MenuSceneBuilder.SceneName);
        Assert.Equal(0f, f.Device.Audio.MasterVolume);
    }

    [Fact]
    public void TheCoinsLabelCountsToEveryChangeOfTheBalance()
    {
        using var f = new MenuFixture(coins: 5000);
        f.Load(MenuSceneBuilder.SceneName);
        f.Run(0.1);
        Assert.Equal(CoinText.Amount(5000), f.TextOf("CoinsText"));
        var counter = f.Find("CoinsText").GetComponent<CoinsCounter>()!;
        f.Do(() => GameManager.Instance.myPlayerData.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.CoinsKey] = "8000" }));
        f.Run(0.3);
        // Partway through, the number must lie strictly between the old and the new balance, which
        // shows that it counts rather than jumps.
        Assert.InRange(counter.Shown, 5001, 7999);
        f.Run(CoinsCounter.CountSeconds);
        Assert.Equal(CoinText.Amount(8000), f.TextOf("CoinsText"));

        // The next menu counts on from what this one showed.
        f.Do(() => GameManager.Instance.myPlayerData.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.CoinsKey] = "7500" }));
        f.Load(MenuSceneBuilder.SceneName);
        var next = f.Find("CoinsText").GetComponent<CoinsCounter>()!;
        // The balance is already 7500 when this menu loads, so a value above 7500 proves that the
        // new counter began near the 8000 shown before and is counting down.
        Assert.InRange(next.Shown, 7501, 8000);
        f.Run(CoinsCounter.CountSeconds + 0.1);
        Assert.Equal(CoinText.Amount(7500), f.TextOf("CoinsText"));
    }

    [Fact]
    public void TheProfileEditorSavesTheChosenAvatarAndName()
    {
        using var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        f.Tap("PlayerAvatarButton");
        f.Run(0.3);
        var editor = f.Component<EditProfileController>();
        Assert.Equal(f.Read(() => ArtLibrary.Current.Avatars.Count), editor.buttons.Count);
        // The editor opens with choice 0 marked; tapping choice 3 must move the colour, not mark a
        // second button.
        Assert.Equal(EditProfileController.Chosen, editor.buttons[0].Button.Owner.GetComponent<Image>()!.Color);
        Assert.Equal("Tester", f.TextOf("ProfileNameInput"));

        f.Tap("AvatarChoice3");
        Assert.Equal("3", editor.avatarIndex);
        Assert.Equal(EditProfileController.Normal, editor.buttons[0].Button.Owner.GetComponent<Image>()!.Color);
        Assert.Equal(EditProfileController.Chosen, editor.buttons[3].Button.Owner.GetComponent<Image>()!.Color);
        f.Do(() => f.Find("ProfileNameInput").GetComponentInChildren<InputField>()!.Text = "Marble Queen");
        f.Tap("ProfileSaveButton");
        f.Run(0.3);

        // Saving has to reach three places: the profile values, the GameManager's live name and
        // avatar, and the widgets already on the menu.
        var gm = f.Read(() => GameManager.Instance);
        Assert.Equal("3", gm.myPlayerData.GetValue(MyPlayerData.AvatarIndexKey));
        Assert.Equal("Marble Queen", gm.myPlayerData.GetValue(MyPlayerData.PlayerName));
        Assert.Equal("Marble Queen", gm.nameMy);
        Assert.Equal("Marble Queen", f.TextOf("PlayerName"));
        var avatar3 = f.Read(() => ArtLibrary.Current.Avatars[3]);
        Assert.Same(avatar3, gm.avatarMy);
        Assert.Same(avatar3, f.Find("PlayerAvatar").GetComponent<Image>()!.Picture);
        Assert.False(f.Shown(ProfileEditorBuilder.DialogName));
    }

    [Fact]
    public void TheMenuHandsItsWidgetsToTheMatchStateAndHidesTheButtonsOfWindowsStillToCome()
    {
        using var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        f.Run(0.1);
        var gm = f.Read(() => GameManager.Instance);
        Assert.IsType<InitMenuScript>(gm.initMenuScript);
        Assert.IsAssignableFrom<IMatchmakingOpener>(gm.matchPlayerObject);
        Assert.IsAssignableFrom<IMatchmakingScreen>(gm.controlAvatars);
        Assert.Same(f.Find("CoinsText").GetComponent<Text>(), gm.coinsTextMenu);
        Assert.Same(f.Find("PlayerName").GetComponent<Text>(), gm.myNameWidget);
        Assert.Equal("Tester", f.TextOf("PlayerName"));
        // Find also returns hidden objects, so a button listed in LaterWindows must exist and be
        // hidden, while the others must show.
        foreach (var (name, _, _) in MenuSceneBuilder.BarButtons)
        {
            Assert.NotNull(f.Find(name).GetComponent<Button>());
            Assert.Equal(!MenuSceneBuilder.LaterWindows.Contains(name), f.Shown(name));
        }
        Assert.Equal("+250", f.TextOf("VideoRewardText"));
        Assert.False(f.Shown("FacebookLinkButton"));
        foreach (var tile in new[] { "TwoPlayerTile", "FourPlayerTile", "PrivateRoomTile", "PlayOfflineTile" }) Assert.True(f.Shown(tile));
    }

    [Fact]
    public void TheBarAndTheCoinsPlusOpenTheEconomyWindows()
    {
        using var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        f.Run(0.1);
        var economy = f.Component<InitMenuScript>().Economy!;
        f.Tap("ShopButton");
        f.Run(0.3);
        Assert.True(economy.Shop.Window.ActiveInHierarchy);
        // Closed again before the dialog part below, so the shop being active at the end can only
        // come from GetCoinsButton.
        f.Do(() => Dicemarch.Game.scenes.EconomyWindowKit.CloseWindow(economy.Shop.Window));
        f.Run(0.3);
        f.Tap("WheelButton");
        f.Run(0.3);
        Assert.True(economy.Wheel.Owner.ActiveInHierarchy);
        f.Do(() => Dicemarch.Game.scenes.EconomyWindowKit.CloseWindow(economy.Wheel.Owner));
        f.Run(0.3);

        // Too few coins: the dialog's "Get coins" opens the shop on its coins tab.
        f.Tap("TwoPlayerTile");
        f.Run(0.3);
        // Set after the setup screen is open, because opening it resets the bet. A stake of
        // 1,000,000 is far above the fixture's 5000 coins, so the start is refused.
        f.Do(() => GameManager.Instance.payoutCoins = 1_000_000);
        f.Tap("StartButton");
        f.Run(0.3);
        Assert.True(f.Shown(MenuDialogsBuilder.NotEnoughCoinsName));
        // Shown looks at one object only; this rules out a second copy of the dialog.
        Assert.Single(f.Read(() => f.Device.Objects.FindAll(MenuDialogsBuilder.NotEnoughCoinsName)));
        f.Tap("GetCoinsButton");
        f.Run(0.3);
        Assert.False(f.Shown(MenuDialogsBuilder.NotEnoughCoinsName));
        Assert.True(economy.Shop.Window.ActiveInHierarchy);
    }
}
