/*
 * Builds three pieces of the match screen and wires them to the code that runs them: the player
 * card, the friend-request confirmation and the incoming friend-request dialog. Build makes all
 * three without a parent and hands them to the GameGUIController, through its own fields or
 * through the components set up here. The card and the request dialog each sit under a holder that
 * is left active and carries the controller, while the part the player sees starts inactive. The
 * confirmation has no controller and is hidden by its own buttons.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>The player card over a match, the confirmation after a friend request, and the incoming friend-request dialog.</summary>
public static class PlayerCardBuilder
{
    public static readonly Vector2 CardSize = new(560, 440);
    private static readonly Color Muted = Color.FromHex("#B4B9EE");
    private static readonly Color RowColour = Color.FromHex("#2B3070");

    public static void Build(GameGUIController gui)
    {
        // The confirmation must exist before the request dialog is built, because the dialog's
        // listener keeps a reference to the same object that gui holds.
        BuildCard(gui);
        gui.addedFriendWindow = BuildConfirmation();
        gui.invitiationDialog = BuildFriendRequest(gui.addedFriendWindow);
    }

    private static void BuildCard(GameGUIController gui)
    {
        var art = ArtLibrary.Current;
        var holder = Layer(null, "PlayerInfo");
        // The controller goes on the holder and not on the "Card" layer, so hiding the layer
        // through card.window leaves the controller's own object active.
        var card = holder.AddComponent<PlayerInfoController>();
        var root = Layer(holder, "Card");
        var dim = Dim(root);
        // Tapping beside the window closes the card; the next line relies on this button being
        // there when it looks it up again.
        dim.AddComponent<Button>().SetListener(card.Close);
        dim.GetComponent<Button>()!.Animated = false;
        var window = Panel(root, "Window", new Vector2(640, 360), CardSize, 24);

        // Ring and avatar share this centre. The ring is 136 wide and the avatar 112, so 12 units
        // of gold show on each side.
        var ringAt = new Vector2(96, 100);
        Picture(window, "Ring", art.Picture(ArtNames.TimerTrack), ringAt, new Vector2(136), ArtPalette.Gold);
        card.avatar = Picture(window, "Avatar", art.Avatars[0], ringAt, new Vector2(112));
        card.playername = Label(window, "PlayerName", "", new Vector2(340, 70), new Vector2(330, 44), 32, bold: true, align: TextAlign.Left);
        card.playername.Shadow = true;
        var coins = Panel(window, "Coins", new Vector2(290, 128), new Vector2(230, 46), 23, Color.FromHex("#23275A"));
        Picture(coins, "Coin", art.Picture(ArtNames.Coin), new Vector2(24, 23), new Vector2(34, 34));
        card.CurrentMoneyValue = Label(coins, "CurrentMoneyValue", "0", new Vector2(128, 23), new Vector2(150, 32), 24, ArtPalette.Gold, bold: true, align: TextAlign.Left);

        string[] captions = ["Total earnings", "Games played", "Games won", "Win rate", "Two-player wins", "Four-player wins"];
        // Filled in the order of the captions, and unpacked by index after the loop. A caption
        // that moves must take its index there with it, or a figure appears under the wrong
        // heading.
        var values = new Text[captions.Length];
        Text? fourCaption = null;
        for (int i = 0; i < captions.Length; i++)
        {
            int column = i % 2, row = i / 2;
            // Two columns, three rows, filled left to right. For i = 5 the column is 1 and the row
            // 2, so the centre is (414, 322). Cells 252 wide then span 20 to 540 of the 560-wide
            // card, and the last row ends at 346, above the buttons that start at 361.
            var at = new Vector2(146 + column * 268, 206 + row * 58);
            var cell = Node(window, $"Stat{i}", at, new Vector2(252, 48));
            var back = Node(cell, "Back", cell.Size / 2, cell.Size).AddComponent<Image>();
            back.Color = RowColour;
            back.CornerRadius = 14;
            back.CatchesPointer = false;
            var caption = Label(cell, "Caption", captions[i], new Vector2(84, 24), new Vector2(150, 26), 16, Muted, align: TextAlign.Left);
            values[i] = Label(cell, "Value", "0", new Vector2(208, 24), new Vector2(80, 30), 22, bold: true, align: TextAlign.Right);
            // The last caption is kept because the controller gets the text object itself as
            // FourPlayerWinsText, beside the value.
            if (i == 5) fourCaption = caption;
        }
        (card.TotalEarningsValue, card.GamesPlayedValue, card.GamesWonValue, card.WinRateValue, card.TwoPlayerWinsValue, card.FourPlayerWinsValue) =
            (values[0], values[1], values[2], values[3], values[4], values[5]);
        card.FourPlayerWinsText = fourCaption;
        card.WinRateValue.Color = ArtPalette.Gold;

        // Closes the card before passing the request on, so the card is not left over whatever gui
        // shows next.
        var add = PillButton(window, "AddFriendButton", "Add Friend", new Vector2(CardSize.X / 2, CardSize.Y - 50), new Vector2(240, 58), ButtonStyle.Green, () =>
        {
            card.Close();
            gui.AddFriendButtonClick();
        });
        card.addFriendButton = add.Owner;
        // One's own profile is edited from the menu; in a match the own card's button just closes it.
        var ok = PillButton(window, "PlayerInfoOk", "OK", new Vector2(CardSize.X / 2, CardSize.Y - 50), new Vector2(240, 58), ButtonStyle.Indigo, card.Close);
        // OK has the same centre and size as Add Friend, so it starts hidden; whoever shows one of
        // the two must hide the other.
        ok.Owner.SetActive(false);
        card.editProfileButton = ok.Owner;
        RoundButton(window, "PlayerInfoClose", Icon.Close, new Vector2(CardSize.X - 34, 34), card.Close);
        card.window = root;
        // Read after the avatar picture was set above, so the fallback is the first library
        // avatar; moving this line up would store nothing useful.
        card.defaultAvatar = card.avatar.Picture;
        root.SetActive(false);
        gui.PlayerInfoWindow = holder;
    }

    private static SceneObject BuildConfirmation()
    {
        var root = Layer(null, "AddedFriendWindow");
        var dim = Dim(root);
        var size = new Vector2(440, 230);
        var window = Panel(root, "Window", new Vector2(640, 360), size, 24);
        // Centred 10 units below the window's top edge, so the badge sticks out above the frame.
        Picture(window, "Check", ArtLibrary.Current.Picture(ArtNames.IconButton(Icon.Check)), new Vector2(size.X / 2, 10), new Vector2(IconArt.Size / 2f));
        Label(window, "Text", GameGUIController.FriendRequestSentText, new Vector2(size.X / 2, 96), new Vector2(380, 40), 26, bold: true).Shadow = true;
        // Shared by the OK button and the dim, so both ways out do the same thing: hide the root
        // and keep it for the next request.
        void Close() => root.SetActive(false);
        PillButton(window, "AddedFriendOk", "OK", new Vector2(size.X / 2, size.Y - 52), new Vector2(180, 56), ButtonStyle.Green, Close);
        dim.AddComponent<Button>().SetListener(Close);
        root.SetActive(false);
        return root;
    }

    private static SceneObject BuildFriendRequest(SceneObject confirmation)
    {
        var size = new Vector2(500, 210);
        // The resting centre, near the top of the screen. The panel is placed here and the show
        // and hide animations get the same point, so the two must not drift apart.
        var rest = new Vector2(640, 130);
        var holder = Layer(null, "FriendRequest");
        var listener = holder.AddComponent<PhotonChatListener2>();
        var dialog = Panel(holder, "FriendRequestDialog", rest, size, 24);
        Picture(dialog, "Icon", ArtLibrary.Current.Picture(ArtNames.IconButton(Icon.Friends)), new Vector2(60, 62), new Vector2(IconArt.Size / 2f));
        Label(dialog, "Title", "Friend request", new Vector2(290, 40), new Vector2(340, 34), 26, bold: true, align: TextAlign.Left).Shadow = true;
        var text = Label(dialog, "Text", "", new Vector2(290, 86), new Vector2(340, 50), 20, Muted, align: TextAlign.Left);
        text.Wrap = true;
        // Accept is centred at x = 350 and Decline at 150; with widths of 180 that leaves a gap of
        // 20 between them.
        var accept = PillButton(dialog, "FriendRequestAccept", "Accept", new Vector2(size.X / 2 + 100, size.Y - 44), new Vector2(180, 54), ButtonStyle.Green, listener.accept);
        var reject = PillButton(dialog, "FriendRequestReject", "Decline", new Vector2(size.X / 2 - 100, size.Y - 44), new Vector2(180, 54), ButtonStyle.Red, () => listener.hideDialog("rejected"));
        listener.text = text;
        listener.acceptButton = accept.Owner;
        listener.rejectButton = reject.Owner;
        listener.addedFriendWindow = confirmation;
        // The animation component sits on the dialog, not the holder, so it moves the panel alone.
        // Both states are registered under the names PhotonChatListener2 declares.
        listener.animator = dialog.AddComponent<WidgetAnimation>();
        DialogMotion.AddShowAndHide(listener.animator, PhotonChatListener2.ShowAnimation, PhotonChatListener2.HideAnimation, rest);
        // Hidden last, once everything is wired; the holder with the listener stays active.
        dialog.SetActive(false);
        return holder;
    }
}
