/*
 * Builds a single start screen on which the player picks seats, mode and stake and starts a game
 * against bots. The choices live in the OfflineStartScreen component; the cards and buttons only
 * call its methods. When it raises Changed, the local Refresh function copies its whole state back
 * into the cards and labels, and Refused puts a message under the stake. The profile is loaded
 * before the player card is built, and Refresh runs once at the end to fill in the first values.
 */
using System.Globalization;
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online.config;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The start screen for now: the game's name, the player's card, and offline play against bots with
/// the seats, the mode and the stake as large cards, then a big start button.
/// </summary>
public static class OfflineStartScene
{
    /// <summary>
    /// The same string as MenuSceneBuilder.SceneName, which is the name OfflinePlay loads.
    /// </summary>
    public const string SceneName = "MenuScene";

    private static readonly Color CardColour = ArtPalette.Panel;
    private static readonly Color LitColour = Color.FromHex("#5360C9");

    /// <summary>
    /// The order sets the cards from left to right, and Refresh pairs each card with the entry at
    /// the same index, so cards and modes must stay in step.
    /// </summary>
    private static readonly (MyGameMode Mode, string Title, string Text)[] Modes =
    [
        (MyGameMode.Classic, "Classic", "All four pawns home wins. Two of a colour guard their square."),
        (MyGameMode.Master, "Master", "Capture before you may go home. Pairs move together and block."),
        (MyGameMode.Quick, "Quick", "Capture first, then the first pawn home wins."),
    ];

    public static void Build(Device device)
    {
        var art = ArtLibrary.Current;
        Layer(null, "Background").AddComponent<Image>().Picture = art.Picture(ArtNames.Background);
        var root = Layer(null, "OfflineStart");
        var screen = root.AddComponent<OfflineStartScreen>();
        screen.Avatars = art.Avatars;
        // This has to come before BuildPlayerCard, which reads the name and avatar a single time;
        // values loaded later would not appear there. The avatars are assigned first so that they
        // are there during the load.
        screen.LoadProfile();

        BuildTitle(root);
        var coins = BuildPlayerCard(root);
        // ToArray makes the cards right away. A bare Select is lazy and would build new cards at
        // every pass over it. Each lambda captures its own n, so the cards choose 2 and 4.
        var seatCards = new[] { 2, 4 }.Select((n, i) => Card(root, $"Seats{n}", new Vector2(540 + i * 200, 238), new Vector2(180, 88),
            $"{n} Players", null, () => screen.ChooseSeats(n))).ToArray();
        Label(root, "ModeHeading", "Choose a mode", new Vector2(640, 318), new Vector2(400, 30), 20, Color.FromHex("#AEB4EE"));
        // With steps of 270 and cards 250 wide, the centres are 370, 640 and 910 with gaps of 20.
        var modeCards = Modes.Select((m, i) => Card(root, $"Mode{m.Mode}", new Vector2(370 + i * 270, 420), new Vector2(250, 150),
            m.Title, m.Text, () => screen.ChooseMode(m.Mode))).ToArray();

        var bet = Panel(root, "Stake", new Vector2(640, 552), new Vector2(300, 64), 32);
        RoundButton(bet, "StakeMinus", Icon.Minus, new Vector2(34, 32), screen.DecreaseBid);
        RoundButton(bet, "StakePlus", Icon.Plus, new Vector2(266, 32), screen.IncreaseBid);
        Picture(bet, "Coin", art.Picture(ArtNames.Coin), new Vector2(104, 32), new Vector2(38, 38));
        var stake = Label(bet, "Amount", "", new Vector2(170, 32), new Vector2(100, 40), 28, ArtPalette.Gold, bold: true);

        PillButton(root, "PlayOffline", "Play offline", new Vector2(640, 648), new Vector2(320, 72), ButtonStyle.Green, screen.StartGame, 30);
        var message = Label(root, "Message", "", new Vector2(640, 598), new Vector2(600, 26), 18, Color.FromHex("#FF8A80"));

        // Rewrites everything from the screen's state instead of tracking what changed, so it can
        // be called at any time and in any order.
        void Refresh()
        {
            // Index 0 stands for 2 seats and the other for 4, which repeats the order of the array
            // the seat cards were made from; change both together.
            for (int i = 0; i < seatCards.Length; i++) Light(seatCards[i], screen.Seats == (i == 0 ? 2 : 4));
            for (int i = 0; i < modeCards.Length; i++) Light(modeCards[i], screen.Mode == Modes[i].Mode);
            // BidIndex must be a valid index into the stake texts, as it is used without a check.
            stake.Content = StaticStrings.bidValuesStrings[screen.BidIndex];
            // The invariant culture gives the same grouping on every computer: 12500 becomes
            // 12,500.
            coins.Content = screen.Coins.ToString("N0", CultureInfo.InvariantCulture);
            // Any successful change removes an earlier refusal, so a message stays only until the
            // next Changed event.
            message.Content = "";
        }
        screen.Changed += Refresh;
        screen.Refused += text => message.Content = text;
        // The labels are still empty and the load took place before the subscription, so the first
        // display needs this direct call.
        Refresh();
    }

    private static void BuildTitle(SceneObject root)
    {
        var art = ArtLibrary.Current;
        Label(root, "Title", "Dicemarch", new Vector2(640, 92), new Vector2(640, 90), 72, ArtPalette.Gold, bold: true).Shadow = true;
        Label(root, "Subtitle", "Roll, race and capture", new Vector2(640, 150), new Vector2(500, 30), 22, Color.FromHex("#C9CDF2"));
        Color[] colours = [ArtPalette.Red, ArtPalette.Blue, ArtPalette.Yellow, ArtPalette.Green];
        for (int i = 0; i < 4; i++)
        {
            // The pawns stand in pairs on both sides of the title, at x = 330 and 386 and at 894
            // and 950, mirrored about 640. The odd ones are drawn with joint set.
            float x = i < 2 ? 330 + i * 56 : 894 + (i - 2) * 56;
            Picture(root, $"TitlePawn{i}", art.ColouredPawn(colours[i], joint: i % 2 == 1), new Vector2(x, 96), new Vector2(60, 60));
        }
    }

    /// <summary>
    /// Returns the coin label, the only part of the card that Refresh updates; the name and avatar
    /// stay as they were read here.
    /// </summary>
    private static Text BuildPlayerCard(SceneObject root)
    {
        var art = ArtLibrary.Current;
        var gm = GameManager.Instance;
        var card = Panel(root, "PlayerCard", new Vector2(170, 62), new Vector2(300, 88), 22);
        Picture(card, "Avatar", gm.avatarMy ?? art.Avatars[0], new Vector2(48, 44), new Vector2(68, 68));
        Label(card, "Name", gm.nameMy ?? "", new Vector2(180, 28), new Vector2(180, 30), 22, bold: true, align: TextAlign.Left);
        Picture(card, "Coin", art.Picture(ArtNames.Coin), new Vector2(104, 62), new Vector2(28, 28));
        return Label(card, "Coins", "", new Vector2(190, 62), new Vector2(150, 28), 22, ArtPalette.Gold, bold: true, align: TextAlign.Left);
    }

    /// <summary>
    /// Both looks of a card are built up front, and Light only switches between them, so no picture
    /// has to be made when the choice changes.
    /// </summary>
    private static SceneObject Card(SceneObject root, string name, Vector2 centre, Vector2 size, string title, string? text, Action onClick)
    {
        var card = Node(root, name, centre, size);
        var hit = card.AddComponent<Image>();
        // Invisible, but it takes the pointer for the whole card, since the layers above let it
        // through.
        hit.Color = Color.Clear;
        var normal = Node(card, "Normal", size / 2, size + new Vector2(2 * UiArt.ShadowMargin)).AddComponent<Image>();
        normal.Picture = UiArt.Panel((int)size.X, (int)size.Y, 20, CardColour);
        normal.CatchesPointer = false;
        var lit = Node(card, "Lit", size / 2, size + new Vector2(2 * UiArt.ShadowMargin)).AddComponent<Image>();
        lit.Picture = UiArt.Panel((int)size.X, (int)size.Y, 20, LitColour);
        lit.CatchesPointer = false;
        // The ring is 6 units larger than the card, 3 on each side, and its radius of 23 is the
        // card's 20 plus those 3, so the rim keeps an even width.
        var ring = Node(card, "Ring", size / 2, size + new Vector2(6)).AddComponent<Image>();
        ring.Color = ArtPalette.Gold.WithAlpha(0.9f);
        ring.CornerRadius = 23;
        ring.CatchesPointer = false;
        // The ring is added after both faces and would cover them; sent to the back, only its rim
        // shows.
        ring.Owner.SendToBack();
        bool hasText = text is not null;
        // With a text the title moves up to y = 34 to leave room below it; without one it is
        // centred, at y = 44 on the 88 high seat cards.
        Label(card, "Title", title, new Vector2(size.X / 2, hasText ? 34 : size.Y / 2), new Vector2(size.X - 20, 36), hasText ? 30 : 26, bold: true).Shadow = true;
        if (hasText)
        {
            var body = Label(card, "Text", text!, new Vector2(size.X / 2, 96), new Vector2(size.X - 28, 70), 16, Color.FromHex("#D5D8F6"));
            body.Wrap = true;
            body.ShrinkToFit = false;
        }
        card.AddComponent<Button>().SetListener(onClick);
        return card;
    }

    /// <summary>
    /// Exactly one of the two faces is active after a call, with the ring following the lit one.
    /// The children are found by the names that Card gives them, so a renamed child would make this
    /// throw.
    /// </summary>
    private static void Light(SceneObject card, bool on)
    {
        card.FindChild("Lit")!.SetActive(on);
        card.FindChild("Normal")!.SetActive(!on);
        card.FindChild("Ring")!.SetActive(on);
    }
}
