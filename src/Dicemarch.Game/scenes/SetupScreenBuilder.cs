using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.menu;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;
using static Dicemarch.Game.scenes.WindowKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The setup screen: the mode as three large cards, the stake with minus and plus, and start. A
/// private room adds a join-by-code row; an offline match a choice of two or four seats.
/// </summary>
public static class SetupScreenBuilder
{
    public const string ScreenName = "GameConfigurationScreen";
    private static readonly Vector2 WindowSize = new(940, 620);
    private static readonly Color CardColour = ArtPalette.Panel.Lighter(0.08f);
    private static readonly Color LitColour = Color.FromHex("#5360C9");

    /// <summary>
    /// The order here is the order of the cards on screen and of the controller's Toggles, so index
    /// i means the same mode in both.
    /// </summary>
    private static readonly (MyGameMode Mode, string Name, string Title, string Text)[] Modes =
    [
        (MyGameMode.Classic, "ModeClassic", "Classic", "All four pawns home wins. Two of a colour guard their square."),
        (MyGameMode.Quick, "ModeQuick", "Quick", "Capture first, then the first pawn home wins."),
        (MyGameMode.Master, "ModeMaster", "Master", "Capture before going home. Pairs move together and block."),
    ];

    public static GameConfigrationController Build(SceneObject root, InitMenuScript menu)
    {
        var art = ArtLibrary.Current;
        GameConfigrationController? config = null;
        var (screen, panel) = Dialog(root, ScreenName, "", WindowSize, () =>
        {
            if (GameManager.Instance.offlineMode) menu.backToMenuFromTableSelect();
            else config?.HideThisScreen();
        }, 36);
        screen.SetActive(true);
        var title = panel.FindChild("Title")!;
        title.Name = "SetupTitle";
        config = screen.AddComponent(new GameConfigrationController { TitleText = title.GetComponent<Text>() });
        float cx = WindowSize.X / 2;

        config.subtitleText = Label(panel, "SetupSubtitle", "", new Vector2(cx, 96), new Vector2(600, 28), 20, Muted);

        var join = Node(panel, "PrivateRoomJoin", new Vector2(cx, 104), new Vector2(560, 56));
        Label(join, "Text", "Have a code from a friend?", new Vector2(170, 28), new Vector2(320, 28), 20, Muted, align: TextAlign.Right);
        IconPill(join, "JoinByCodeButton", "Enter code", Icon.Lock, new Vector2(440, 28), new Vector2(220, 52), ButtonStyle.Indigo,
            () => root.Device.Objects.FindIncludingInactive(MenuDialogsBuilder.CodeDialogName)?.GetComponent<EnterPrivateCodeDialogController>()?.OpenFrom(screen), 22);
        config.privateRoomJoin = join;

        var tablesRow = Node(panel, "Tables", new Vector2(cx, 104), new Vector2(460, 56));
        config.tables = [Table(tablesRow, "Table2", 2, new Vector2(115, 28)), Table(tablesRow, "Table4", 4, new Vector2(345, 28))];
        config.tables[0].GetComponent<Toggle>()!.IsOn = true;

        Label(panel, "ModeHeading", "Choose a mode", new Vector2(cx, 152), new Vector2(400, 28), 20, Muted);
        var toggles = new Toggle[Modes.Length];
        for (int i = 0; i < Modes.Length; i++)
            toggles[i] = ModeCard(panel, Modes[i].Name, new Vector2(cx + (i - 1) * 290, 256), Modes[i].Title, Modes[i].Text);
        config.Toggles = toggles;

        Label(panel, "StakeHeading", "Stake", new Vector2(cx, 366), new Vector2(300, 28), 20, Muted);
        var bet = Panel(panel, "BetPanel", new Vector2(cx, 418), new Vector2(340, 70), 35);
        config.MinusButton = RoundButton(bet, "BetMinus", Icon.Minus, new Vector2(38, 35), config.DecreaseBid);
        config.PlusButton = RoundButton(bet, "BetPlus", Icon.Plus, new Vector2(302, 35), config.IncreaseBid);
        Picture(bet, "Coin", art.Picture(ArtNames.Coin), new Vector2(118, 35), new Vector2(42, 42));
        config.bidText = Label(bet, "BetText", "", new Vector2(190, 35), new Vector2(110, 44), 32, ArtPalette.Gold, bold: true);
        config.bidText.Shadow = true;
        var have = Label(panel, "SetupCoins", "", new Vector2(cx, 474), new Vector2(400, 24), 17, Muted);
        config.Changed += () =>
        {
            int coins = OfflineCoins.Spendable(panel.Device);
            have.Content = OfflineCoins.InUse ? OfflineCoins.Label + ": " + CoinsCounter.Format(coins) : "You have " + CoinsCounter.Format(coins) + " coins";
            have.Color = coins < config.CurrentBid ? Warning : Muted;
        };

        var start = PillButton(panel, "StartButton", "Play", new Vector2(cx, 548), new Vector2(340, 80), ButtonStyle.Green, config.startGame, 32);
        config.startLabel = start.Owner.FindChild("Label")!.GetComponent<Text>();

        screen.SetActive(false);
        menu.GameConfigurationScreen = screen;
        menu.tablesCanvas = tablesRow;
        return config;
    }

    /// <summary>
    /// Stacks a normal face, a lit face and then the texts, so the lit face covers the normal one
    /// while the wording stays on top of both. The toggle switches between the looks by showing or
    /// hiding the lit part.
    /// </summary>
    private static Toggle ModeCard(SceneObject parent, string name, Vector2 centre, string title, string text)
    {
        var size = new Vector2(270, 160);
        var card = Node(parent, name, centre, size);
        // Invisible, but it spans the whole card and takes the pointer, since the painted layers
        // on top decline it.
        card.AddComponent<Image>().Color = Color.Clear;
        // The node is larger than the face by the shadow margin on every side, because the picture
        // carries its shadow around the face.
        var normal = Node(card, "Normal", size / 2, size + new Vector2(2 * UiArt.ShadowMargin)).AddComponent<Image>();
        normal.Picture = UiArt.Panel((int)size.X, (int)size.Y, 20, CardColour);
        normal.CatchesPointer = false;
        var lit = Node(card, "Lit", size / 2, size);
        // Made before the lit face so that only its rim shows: 8 larger means 4 on each side, and
        // the corner radius of 24 is the face's 20 plus those 4.
        var ring = Node(lit, "Ring", size / 2, size + new Vector2(8)).AddComponent<Image>();
        ring.Color = ArtPalette.Gold;
        ring.CornerRadius = 24;
        ring.CatchesPointer = false;
        var litFace = Node(lit, "Face", size / 2, size + new Vector2(2 * UiArt.ShadowMargin)).AddComponent<Image>();
        litFace.Picture = UiArt.Panel((int)size.X, (int)size.Y, 20, LitColour);
        litFace.CatchesPointer = false;
        var check = Picture(lit, "Check", ArtLibrary.Current.Picture(ArtNames.IconButton(Icon.Check)), new Vector2(size.X - 22, 22), new Vector2(40, 40));
        _ = check;
        Label(card, "Title", title, new Vector2(size.X / 2, 38), new Vector2(size.X - 60, 36), 28, bold: true).Shadow = true;
        var body = Label(card, "Text", text, new Vector2(size.X / 2, 104), new Vector2(size.X - 30, 70), 16, Color.FromHex("#D5D8F6"));
        body.Wrap = true;
        body.ShrinkToFit = false;
        var toggle = card.AddComponent<Toggle>();
        // The mode cards share this group name and the seat cards use another, so choosing a mode
        // leaves the seats alone.
        toggle.Group = "SetupModes";
        toggle.Graphic = lit;
        lit.SetActive(false);
        return toggle;
    }

    /// <summary>
    /// Built in the same layers as ModeCard, but as a pill: the radius of 28 is half the height of
    /// 56, and the ring adds 3 on each side, giving 31.
    /// </summary>
    private static SelectedTabluButtonClicked Table(SceneObject parent, string name, int seats, Vector2 centre)
    {
        var size = new Vector2(210, 56);
        var card = Node(parent, name, centre, size);
        card.AddComponent<Image>().Color = Color.Clear;
        var normal = Node(card, "Normal", size / 2, size + new Vector2(2 * UiArt.ShadowMargin)).AddComponent<Image>();
        normal.Picture = UiArt.Panel((int)size.X, (int)size.Y, 28, CardColour);
        normal.CatchesPointer = false;
        var lit = Node(card, "Lit", size / 2, size);
        var ring = Node(lit, "Ring", size / 2, size + new Vector2(6)).AddComponent<Image>();
        ring.Color = ArtPalette.Gold;
        ring.CornerRadius = 31;
        ring.CatchesPointer = false;
        var face = Node(lit, "Face", size / 2, size + new Vector2(2 * UiArt.ShadowMargin)).AddComponent<Image>();
        face.Picture = UiArt.Panel((int)size.X, (int)size.Y, 28, LitColour);
        face.CatchesPointer = false;
        Label(card, "Label", $"{seats} Players", new Vector2(size.X / 2, size.Y / 2), new Vector2(size.X - 20, 30), 24, bold: true).Shadow = true;
        var toggle = card.AddComponent<Toggle>();
        toggle.Group = "SetupTables";
        toggle.Graphic = lit;
        lit.SetActive(false);
        var table = card.AddComponent<SelectedTabluButtonClicked>();
        // Holds the number of seats itself, 2 or 4, not the card's place in the row.
        table.tableNumber = seats;
        return table;
    }
}
