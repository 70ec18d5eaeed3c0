using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.menu;

/// <summary>
/// The menu scene's controller: hands the menu's widgets to the match state, shows the player's name,
/// avatar and coins, and offers the setup screen, the code dialog, renaming, switching user, the
/// rating prompt and the offline table choice.
/// </summary>
public sealed class InitMenuScript : Component
{
    public const string GamesPlayedKey = "GamesPlayed";
    public const string GameRatedKey = "GameRated";
    public const string GuestPlayerNameKey = "GuestPlayerName";
    public const string LoggedTypeKey = "LoggedType";
    public const string ScreenshotFile = "TestScreenshot.png";
    public const string LoginScene = "LoginSplash";
    public const int CheatCoins = 1000000;

    // Widgets, set by the scene.
    public Text? playerName;
    public Image? playerAvatar;
    public Text? coinsText;
    public Text? coinsTextShop;
    public Text? linkRewardText;
    public Text? videoRewardText;
    public Text? rewardDialogText;
    public SceneObject? fourPlayerButton;
    public SceneObject? FacebookLinkButton;
    public SceneObject? GameConfigurationScreen;
    public SceneObject? dialog;
    public SceneObject? tablesCanvas;
    public SceneObject? menuCanvas;
    public SceneObject? gameTitle;
    public SceneObject? shopCoinsTab;
    public SceneObject? changeNameDialog;
    public InputField? nameInput;
    public SceneObject? tooShortText;
    public SceneObject? ratingWindow;
    public SceneObject? matchPlayerObject;
    public SceneObject? backButtonMatchPlayers;
    public SceneObject? MatchPlayersCanvas;
    public object? facebookFriendsMenu;

    /// <summary>The shop, wheel, settings and rewarded video of this scene, when the scene has them.</summary>
    public scenes.EconomyWindows? Economy;

    /// <summary>The shop's coins tab.</summary>
    public const int CoinsTab = 2;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        var settings = Device.Settings;
        GameSettings.ApplySoundVolume(Device);

        if (linkRewardText is not null) linkRewardText.Content = "+" + CoinText.Amount(StaticStrings.CoinsForLinkToFacebook);
        if (videoRewardText is not null) videoRewardText.Content = "+" + CoinText.Amount(StaticStrings.rewardForVideoAd);
        if (rewardDialogText is not null) rewardDialogText.Content = "1 Video = " + CoinText.Amount(StaticStrings.rewardForVideoAd) + " Coins";
        if (!StaticStrings.isFourPlayerModeEnabled) fourPlayerButton?.SetActive(false);

        gm.FacebookLinkButton = FacebookLinkButton;
        gm.dialog = dialog;
        gm.tablesCanvas = tablesCanvas;
        gm.facebookFriendsMenu = facebookFriendsMenu;
        gm.matchPlayerObject = matchPlayerObject?.GetComponent<SetMyData>();
        gm.backButtonMatchPlayers = backButtonMatchPlayers;
        gm.MatchPlayersCanvas = MatchPlayersCanvas;
        gm.myAvatarWidget = playerAvatar;
        gm.myNameWidget = playerName;
        gm.coinsTextMenu = coinsText;
        gm.coinsTextShop = coinsTextShop;
        gm.initMenuScript = this;

        if (playerName is not null) playerName.Content = gm.nameMy ?? "";
        if (settings.GetString(LoggedTypeKey) == "Facebook") FacebookLinkButton?.SetActive(false);
        if (gm.avatarMy is { } avatar && playerAvatar is not null) playerAvatar.Picture = avatar;
        if (StaticStrings.hideCoinsTabInShop) shopCoinsTab?.SetActive(false);
        // The server's figures may have moved on another device since they were last read.
        WheelReminder.Attach(Device);
        CoinAccount.Instance.Refresh();
        // Playing offline from the sign-in screen opens on the offline setup; otherwise, after every
        // match, the menu opens on an advert when one has loaded.
        if (scenes.OfflinePlay.TakeSetupRequest()) playOffline();
        else showAdStore();

        int played = settings.GetInt(GamesPlayedKey, 1);
        if ((played & 7) == 0 && settings.GetInt(GameRatedKey) == 0)
        {
            WindowTransitionController.Open(ratingWindow);
            settings.SetInt(GamesPlayedKey, played + 1);
        }
    }

    /// <summary>0, 1 and 2 choose two players, four players and a private room; then the setup screen opens.</summary>
    public void ShowGameConfiguration(int index)
    {
        var gm = GameManager.Instance;
        switch (index)
        {
            case 0: gm.type = MyGameType.TwoPlayer; break;
            case 1: gm.type = MyGameType.FourPlayer; break;
            case 2: gm.type = MyGameType.Private; break;
        }
        gm.offlineMode = false;
        OpenSetup();
    }

    public void showChangeDialog()
    {
        if (nameInput is not null) nameInput.Text = GameManager.Instance.nameMy ?? "";
        tooShortText?.SetActive(false);
        WindowTransitionController.Open(changeNameDialog);
    }

    public void changeUserName()
    {
        string name = (nameInput?.Text ?? "").Trim();
        var manager = PlayFabManager.Current;
        if (StaticStrings.IsCoinCheatPhrase(name))
        {
            ProfileEconomy.ClaimCheatPhrase(name, failed: CoinErrors.Show);
            WindowTransitionController.Close(changeNameDialog);
            return;
        }
        // The dialog's one error covers a name that holds what names may not (";", hidden characters).
        if (!Protocol.Backend.PlayerNames.IsAllowed(name))
        {
            tooShortText?.SetActive(true);
            return;
        }
        WindowTransitionController.Close(changeNameDialog);
        if (manager?.Backend is not { } backend)
        {
            Device.Log.Warning("renaming needs the game server; the name stays");
            return;
        }
        backend.UpdateDisplayName(manager.PlayFabId, _ =>
            backend.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.PlayerName] = name }, Protocol.Backend.UserDataPermission.Public,
                () => ApplyName(name),
                e => Device.Log.Warning($"could not store the new name: {e.Message}")),
            e => Device.Log.Warning($"could not set the display name: {e.Message}"));
    }

    private void ApplyName(string name)
    {
        var gm = GameManager.Instance;
        if (gm.myPlayerData.data is { } data && data.TryGetValue(MyPlayerData.PlayerName, out var record)) record.Value = name;
        Device.Settings.SetString(GuestPlayerNameKey, name);
        Device.Settings.Save();
        gm.nameMy = name;
        if (playerName is { IsDestroyed: false }) playerName.Content = name;
    }

    /// <summary>Signs out: drops the online objects and every local setting, and returns to sign-in.</summary>
    public void switchUser()
    {
        var gm = GameManager.Instance;
        var manager = PlayFabManager.Current;
        var room = manager?.Room;
        manager?.destroy();
        (gm.facebookManager as FacebookManager)?.destroy();
        (gm.connectionLost as IConnectionLostDialog)?.destroy();
        gm.avatarMy = null;
        room?.Disconnect();
        Device.Settings.DeleteAll();
        Device.Settings.Save();
        gm.resetAllData();
        Dicemarch.Game.platform.notifications.LocalNotification.ClearNotifications();
        WheelReminder.Cancel();
        CoinAccount.Instance.Clear();
        ShownCoins.Instance.Last = null;
        Device.Scenes.LoadScene(LoginScene);
    }

    /// <summary>The rating button: remembers that the player went to rate and opens the store page.</summary>
    public void QuitApp()
    {
        Device.Settings.SetInt(GameRatedKey, 1);
        Device.Settings.Save();
        Device.Platform.OpenUrl(AppStorePage.Address(StaticStrings.AndroidPackageName));
        WindowTransitionController.Close(ratingWindow);
    }

    public void LinkToFacebook()
    {
        if (GameManager.Instance.facebookManager is FacebookManager { IsDestroyed: false } facebook) facebook.FBLinkAccount();
    }

    /// <summary>The friends button: fetches the friend list, which opens the friends window.</summary>
    public void showFacebookFriends() => PlayFabManager.Current?.GetPlayfabFriends();

    public void startQuickGame()
    {
        if (GameManager.Instance.facebookManager is FacebookManager { IsDestroyed: false } facebook) facebook.startRandomGame();
    }

    public void startQuickGameTableNumer(int tableNumer, int fee)
    {
        GameManager.Instance.payoutCoins = fee;
        GameManager.Instance.tableNumber = tableNumer;
        startQuickGame();
    }

    /// <summary>An interstitial advert, when one is loaded.</summary>
    public void showAdStore() => scenes.EconomyWindows.ShowInterstitial();

    /// <summary>The free-coins button: a rewarded video that pays when watched to the end.</summary>
    public void ShowRewardedAd() => Economy?.ShowRewardedAd();

    public void OpenShop(int tab = 0) => Economy?.OpenShop(tab);

    public void OpenWheel() => Economy?.OpenWheel();

    public void OpenSettings() => Economy?.OpenSettings();

    /// <summary>The play-offline tile: a match against bots on this device, set up like any other.</summary>
    public void playOffline()
    {
        var gm = GameManager.Instance;
        gm.offlineMode = true;
        gm.roomOwner = true;
        showSelectTableScene(false);
    }

    public void showSelectTableScene(bool challengeFriend)
    {
        OpenSetup();
    }

    public void backToMenuFromTableSelect()
    {
        GameManager.Instance.offlineMode = false;
        WindowTransitionController.Close(GameConfigurationScreen);
        menuCanvas?.SetActive(true);
        gameTitle?.SetActive(true);
    }

    public void setTableNumber()
    {
        var text = Device.Objects.FindIncludingInactive("TextTableNumber")?.GetComponentInChildren<Text>();
        if (text is not null && int.TryParse(text.Content, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int table))
            GameManager.Instance.tableNumber = table;
    }

    public void TakeScreenshot() =>
        Device.Platform.CaptureScreenshot(Path.Combine(Device.Options.DataDirectory, ScreenshotFile));

    private void OpenSetup()
    {
        if (GameConfigurationScreen is null) return;
        // Opening again while open still resets the choices, as a fresh opening does.
        if (GameConfigurationScreen.ActiveSelf && !(GameConfigurationScreen.GetComponent<WindowTransitionController>()?.IsHiding ?? false))
        {
            GameConfigurationScreen.SetActive(false);
        }
        WindowTransitionController.Open(GameConfigurationScreen);
    }
}
