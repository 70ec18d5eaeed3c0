/*
 * Assembles the whole menu scene in code: a background layer, then a root that carries the
 * InitMenuScript, a canvas with the visible menu, and the windows. The script is created first and
 * passed to most builders, which call its methods from their buttons and store in its fields the
 * objects it needs later. Buttons on the canvas are made before the windows they open, so they
 * look up the window when pressed, not when built. The name, avatar and statistics are read from
 * GameManager during the build, so the profile has to be in place before the scene loads.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;
using static Dicemarch.Game.scenes.WindowKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The menu scene: the player's card at the top left, the game types as large tiles, the windows of
/// setup, matchmaking, the code, renaming, the profile and rating, and a bar of round buttons for the
/// windows that come later (hidden until they exist).
/// </summary>
public static class MenuSceneBuilder
{
    public const string SceneName = "MenuScene";

    /// <summary>The bottom bar's round buttons, left group first; a window still to come keeps its button hidden.</summary>
    public static readonly (string Name, Icon Icon, string Caption)[] BarButtons =
    [
        ("ShopButton", Icon.Shop, "Shop"),
        ("WheelButton", Icon.Wheel, "Wheel"),
        ("FriendsButton", Icon.Friends, "Friends"),
        ("SettingsButton", Icon.Settings, "Settings"),
        ("FreeCoinsButton", Icon.Video, "Free coins"),
    ];

    /// <summary>The bar buttons whose windows do not exist yet.</summary>
    public static readonly IReadOnlyList<string> LaterWindows = [];

    /// <summary>
    /// The order matters in three places: the menu script comes before everything that takes it,
    /// the setup screen before the dialogs that need its controller, and the economy windows before
    /// the wiring that joins them to the canvas.
    /// </summary>
    public static void Build(Device device)
    {
        var art = ArtLibrary.Current;
        // This layer is made first, so the menu root and its windows are drawn over it.
        Layer(null, "Background").AddComponent<Image>().Picture = art.Picture(ArtNames.Background);
        var root = Layer(null, "Menu");
        root.AddComponent<BackKey>();
        var menu = root.AddComponent<InitMenuScript>();

        var canvas = Layer(root, "MenuCanvas");
        menu.menuCanvas = canvas;
        BuildPlayerCard(canvas, menu);
        menu.gameTitle = BuildTitle(canvas);
        BuildTopButtons(canvas, menu);
        MenuTileBuilder.BuildTiles(canvas, menu);
        BuildStats(canvas);
        BuildLaterWindowButtons(canvas, menu);

        // The result is kept because the room code dialog needs this controller; that is why the
        // setup screen is built ahead of the other windows.
        var setup = SetupScreenBuilder.Build(root, menu);
        MenuDialogsBuilder.Build(root, menu, setup);
        ProfileEditorBuilder.Build(root, menu);
        MatchmakingScreenBuilder.Build(root, menu);
        FriendsWindowBuilder.Build(root, menu);
        InvitationDialogBuilder.Build(root);
        // This may return a dialog made for an earlier menu, so only the references are renewed
        // here and its contents stay as they were.
        menu.dialog = MenuDialogsBuilder.NotEnoughCoins();
        // The menu's not-enough-coins dialog is the shared one; the shop keeps its own, which speaks of packs.
        GameManager.Instance.dialog = menu.dialog;
        var economy = EconomyWindowsBuilder.Build(root);
        menu.Economy = economy;
        EconomyMenuWiring.Wire(canvas, menu, economy);
    }

    private static void BuildPlayerCard(SceneObject canvas, InitMenuScript menu)
    {
        var art = ArtLibrary.Current;
        var gm = GameManager.Instance;
        var card = Panel(canvas, "PlayerCard", new Vector2(196, 66), new Vector2(356, 100), 24);
        card.AddComponent<Image>().Color = Color.Clear;

        var avatarButton = Node(card, "PlayerAvatarButton", new Vector2(54, 50), new Vector2(80, 80));
        // An 80 unit square with a corner radius of 40 is a circle. The 72 unit avatar centred on
        // it leaves a gold rim 4 units wide.
        var ring = avatarButton.AddComponent<Image>();
        ring.Color = ArtPalette.Gold;
        ring.CornerRadius = 40;
        // A player without an avatar gets the first one of the library, so the card is not left
        // empty.
        var avatar = Picture(avatarButton, "PlayerAvatar", gm.avatarMy ?? art.Avatars[0], new Vector2(40, 40), new Vector2(72, 72));
        // The profile editor is built after this card, so it is searched for at the time of the
        // press, inactive objects included.
        avatarButton.AddComponent<Button>().SetListener(() => WindowTransitionController.Open(canvas.Device.Objects.FindIncludingInactive(ProfileEditorBuilder.DialogName)));
        var pencil = Picture(avatarButton, "EditBadge", art.Picture(ArtNames.IconButton(Icon.Edit)), new Vector2(70, 68), new Vector2(34, 34));
        _ = pencil;

        var name = Label(card, "PlayerName", gm.nameMy ?? "", new Vector2(206, 32), new Vector2(196, 30), 23, bold: true, align: TextAlign.Left);
        name.Shadow = true;
        var rename = RoundButton(card, "EditNameButton", Icon.Edit, new Vector2(326, 32), menu.showChangeDialog);
        rename.Owner.Scale = new Vector2(0.62f);

        var coins = Node(card, "CoinsPill", new Vector2(212, 70), new Vector2(208, 38));
        var pill = coins.AddComponent<Image>();
        // The pill only decorates: with a radius of half its 38 unit height the ends are round,
        // and it lets the pointer through.
        pill.Color = Color.Black.WithAlpha(0.3f);
        pill.CornerRadius = 19;
        pill.CatchesPointer = false;
        Picture(coins, "Coin", art.Picture(ArtNames.Coin), new Vector2(20, 19), new Vector2(32, 32));
        var coinsText = Label(coins, "CoinsText", "", new Vector2(102, 19), new Vector2(130, 30), 23, ArtPalette.Gold, bold: true, align: TextAlign.Left);
        coinsText.Shadow = true;
        // The label is created empty and no amount is written here; the counter component sits on
        // the same object as the text.
        coinsText.Owner.AddComponent<CoinsCounter>();
        var plus = RoundButton(coins, "CoinsPlusButton", Icon.Plus, new Vector2(190, 19), () => menu.OpenShop(InitMenuScript.CoinsTab));
        plus.Owner.Scale = new Vector2(0.6f);

        // The script keeps these three, so that it can reach the card's contents after the build.
        menu.playerName = name;
        menu.playerAvatar = avatar;
        menu.coinsText = coinsText;
    }

    private static SceneObject BuildTitle(SceneObject canvas)
    {
        var art = ArtLibrary.Current;
        var title = Node(canvas, "GameTitle", new Vector2(640, 66), new Vector2(520, 90));
        Label(title, "Name", "Dicemarch", new Vector2(260, 42), new Vector2(400, 80), 62, ArtPalette.Gold, bold: true).Shadow = true;
        Color[] colours = [ArtPalette.Red, ArtPalette.Blue, ArtPalette.Yellow, ArtPalette.Green];
        // The pawns stand at x = 188, 236, 284 and 332, which centres the row on 260, the middle
        // of the title node. At y = 90 they sit on its lower edge, half below it.
        for (int i = 0; i < 4; i++)
            Picture(title, $"Pawn{i}", art.ColouredPawn(colours[i]), new Vector2(188 + i * 48, 90), new Vector2(34, 34));
        return title;
    }

    private static void BuildTopButtons(SceneObject canvas, InitMenuScript menu)
    {
        // The field is still unset when this button is made, as the dialogs come later in Build.
        // The lambda reads it at the press; passing the window's value now would capture null.
        RoundButton(canvas, "RateUsButton", Icon.Star, new Vector2(1146, 60), () => WindowTransitionController.Open(menu.ratingWindow));
        RoundButton(canvas, "SwitchUserButton", Icon.SwitchUser, new Vector2(1216, 60),
            () => WindowTransitionController.Open(canvas.Device.Objects.FindIncludingInactive(MenuDialogsBuilder.SwitchUserDialogName)));
    }

    private static void BuildStats(SceneObject canvas)
    {
        var art = ArtLibrary.Current;
        // The strip shares its height with the bottom bar and covers x = 330 to 950, which fits
        // between the bar's left and right button groups.
        var strip = Panel(canvas, "StatsPanel", new Vector2(640, 652), new Vector2(620, 56), 28);
        Picture(strip, "Trophy", art.Picture(ArtNames.Trophy), new Vector2(36, 28), new Vector2(40, 40));
        var text = Label(strip, "StatsText", "", new Vector2(330, 28), new Vector2(540, 30), 19, Muted);
        // The profile is read at once and the text is written a single time, so wins gained later
        // show when the scene is built again. OfflinePlay sets the profile before it loads this
        // scene for that reason.
        var profile = GameManager.Instance.myPlayerData;
        text.Content = $"Wins  2P {CoinText.Amount(profile.GetTwoPlayerWins())}  ·  4P {CoinText.Amount(profile.GetFourPlayerWins())}     Coins won {CoinsCounter.Format(profile.GetTotalEarnings())}";
    }

    private static void BuildLaterWindowButtons(SceneObject canvas, InitMenuScript menu)
    {
        var bar = Node(canvas, "BottomBar", new Vector2(640, 652), new Vector2(1200, 80));
        // The keys must equal the names in BarButtons. A name without an entry still gets a
        // button, but pressing it does nothing.
        var actions = new Dictionary<string, Action>
        {
            ["ShopButton"] = () => menu.OpenShop(),
            ["WheelButton"] = menu.OpenWheel,
            ["FriendsButton"] = menu.showFacebookFriends,
            ["SettingsButton"] = menu.OpenSettings,
            ["FreeCoinsButton"] = menu.ShowRewardedAd,
        };
        for (int i = 0; i < BarButtons.Length; i++)
        {
            var (name, icon, caption) = BarButtons[i];
            // The first two buttons count from the left edge and the others back from the right.
            // With five buttons, i = 0 and 1 give x = 60 and 144, and i = 2, 3 and 4 give 972,
            // 1056 and 1140. A button added at the end pushes the right group inwards.
            float x = i < 2 ? 60 + i * 84 : 1200 - 60 - (BarButtons.Length - 1 - i) * 84;
            var button = RoundButton(bar, name, icon, new Vector2(x, 32), actions.TryGetValue(name, out var action) ? action : () => { });
            Label(button.Owner, "Caption", caption, new Vector2(28, 66), new Vector2(90, 20), 14, Muted);
            // LaterWindows is empty now, so all the buttons show; adding a name there hides its
            // button without moving the others.
            button.Owner.SetActive(!LaterWindows.Contains(name));
            if (name == "FreeCoinsButton")
            {
                var reward = Node(button.Owner, "RewardBadge", new Vector2(46, 4), new Vector2(52, 24));
                var back = reward.AddComponent<Image>();
                back.Color = ButtonColourOf(ButtonStyle.Gold);
                back.CornerRadius = 12;
                back.CatchesPointer = false;
                // The badge text starts empty and is handed to the menu script, which holds the
                // only reference kept to it.
                menu.videoRewardText = Label(reward, "VideoRewardText", "", new Vector2(26, 12), new Vector2(48, 20), 14, ArtPalette.Ink, bold: true);
            }
        }
        // The negative y lifts the button above the bar: the bar's top edge is at 612, so the
        // button's centre is at 572 on the canvas.
        var link = IconPill(bar, "FacebookLinkButton", "Link account", Icon.Social, new Vector2(600, -40), new Vector2(300, 56), ButtonStyle.Indigo, menu.LinkToFacebook, 22);
        menu.linkRewardText = Label(link.Owner, "LinkReward", "", new Vector2(250, 26), new Vector2(90, 24), 18, ArtPalette.Gold, bold: true);
        // The button starts hidden, and its scene object goes to the menu script so that it can be
        // shown from there.
        link.Owner.SetActive(false);
        menu.FacebookLinkButton = link.Owner;
    }

    private static Color ButtonColourOf(ButtonStyle style) => UiArt.ButtonColour(style);
}
