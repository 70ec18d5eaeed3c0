using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;
using static Dicemarch.Game.scenes.WindowKit;

namespace Dicemarch.Game.scenes;

/// <summary>The windows over a match: the finish window, the TIP panel and the leave confirmation.</summary>
public static class MatchDialogsBuilder
{
    private static readonly Vector2 WindowSize = new(620, 540);
    /// <summary>
    /// Distance from one row's centre to the next. A row is 10 shorter than this, which makes the
    /// gap: centres at 150, 230, 310 and so on, each row 70 high.
    /// </summary>
    private const float RowHeight = 80;

    public static GameFinishWindowController BuildFinishWindow(GameGUIController gui, MatchRecorder recorder)
    {
        var art = ArtLibrary.Current;
        var root = Layer(null, "FinishWindow");
        Dim(root);
        var window = Panel(root, "Window", new Vector2(640, 360), WindowSize, 24);
        Picture(window, "Trophy", art.Picture(ArtNames.Trophy), new Vector2(WindowSize.X / 2, 8), new Vector2(96, 96));
        var headline = Label(window, "Title", FinishCelebration.Neutral, new Vector2(WindowSize.X / 2, 82), new Vector2(420, 44), 34, bold: true);
        headline.Shadow = true;

        root.AddComponent<ClosesOnBack>().Close = () => gui.LeaveGame(true);
        var controller = root.AddComponent<GameFinishWindowController>();
        var celebration = root.AddComponent<FinishCelebration>();
        celebration.Headline = headline;
        var subtitle = Label(window, "Subtitle", "", new Vector2(WindowSize.X / 2, 128), new Vector2(480, 30), 21, ArtPalette.Gold, bold: true);
        subtitle.Owner.SetActive(false);
        celebration.Subtitle = subtitle;
        celebration.ConfettiColours = [ArtPalette.Red, ArtPalette.Blue, ArtPalette.Yellow, ArtPalette.Green, ArtPalette.Gold, Color.White];
        controller.Window = root;
        for (int r = 0; r < GameFinishWindowController.Rows; r++)
        {
            var row = Node(window, $"Row{r}", new Vector2(WindowSize.X / 2, 150 + r * RowHeight), new Vector2(WindowSize.X - 60, RowHeight - 10));
            var highlight = Node(row, "Highlight", row.Size / 2, row.Size).AddComponent<Image>();
            highlight.Color = ArtPalette.Gold.WithAlpha(0.3f);
            highlight.CornerRadius = 16;
            highlight.CatchesPointer = false;
            // The local player's row: lit, ringed in gold and tagged, so it is found at a glance.
            Picture(highlight.Owner, "Ring", UiArt.FocusRing((int)row.Size.X, (int)row.Size.Y, 16), row.Size / 2, row.Size + new Vector2(2 * UiArt.FocusRingPad));

            var strip = Node(row, "Strip", row.Size / 2, row.Size).AddComponent<Image>();
            strip.Color = Color.Black.WithAlpha(0.16f);
            strip.CornerRadius = 16;
            strip.CatchesPointer = false;
            strip.Owner.SendToBack();
            var place = Picture(row, "Place", art.PlaceBadges[r], new Vector2(38, row.Size.Y / 2), new Vector2(50, 50));
            var avatar = Picture(row, "Avatar", art.Avatars[0], new Vector2(100, row.Size.Y / 2), new Vector2(58, 58));
            var name = Label(row, "Name", "", new Vector2(272, row.Size.Y / 2), new Vector2(240, 34), 24, bold: true, align: TextAlign.Left);
            // Over the foot of the avatar, so it is drawn after it; shown with the row's highlight.
            var tag = Panel(row, "YouTag", new Vector2(100, row.Size.Y - 8), new Vector2(52, 22), 11, ArtPalette.Gold);
            Label(tag, "Text", "YOU", tag.Size / 2, tag.Size - new Vector2(6, 4), 15, ArtPalette.Ink, bold: true);
            var follow = row.AddComponent<ShowWithSource>();
            follow.Source = highlight.Owner;
            follow.Target = tag;
            tag.SetActive(false);
            controller.AvatarsMain[r] = row;
            controller.AvatarsImage[r] = avatar;
            controller.Names[r] = name;
            controller.Backgrounds[r] = highlight.Owner;
            controller.placeIndicators[r] = place.Owner;
            if (r < 2)
            {
                var prize = Panel(row, "Prize", new Vector2(row.Size.X - 84, row.Size.Y / 2), new Vector2(140, 44), 22, Color.FromHex("#23275A"));
                Picture(prize, "Coin", art.Picture(ArtNames.Coin), new Vector2(24, 22), new Vector2(34, 34));
                controller.prizeText[r] = Label(prize, "Amount", "0", new Vector2(84, 22), new Vector2(92, 32), 22, ArtPalette.Gold, bold: true);
                controller.PrizeMainObjects[r] = prize;
            }
        }
        BuildRefereedEnd(window, controller, gui, recorder);
        PillButton(window, "FinishContinue", "Continue", new Vector2(WindowSize.X / 2, WindowSize.Y - 44), new Vector2(240, 60), ButtonStyle.Green,
            () => gui.LeaveGame(true));
        var share = RoundButton(window, "FinishShare", Icon.Social, new Vector2(WindowSize.X - 64, WindowSize.Y - 44), gui.FacebookShare);
        share.Owner.SetActive(Device.Current.Settings.GetString(SignInSettings.LoggedTypeKey) == SignInSettings.Facebook);
        gui.ShareButton = share;
        foreach (var row in controller.AvatarsMain) row?.SetActive(false);
        var confetti = Layer(root, "Confetti");
        confetti.SetActive(false);
        celebration.ConfettiLayer = confetti;
        root.SetActive(false);
        gui.GameFinishWindow = root;
        return controller;
    }

    // Once a refereed match has ended, in the header's corners: its dice can be checked against the
    // revealed seed, and it can be kept as a replay; where it went is said above Continue.
    private static void BuildRefereedEnd(SceneObject window, GameFinishWindowController controller, GameGUIController gui, MatchRecorder recorder)
    {
        var check = HeaderButton(window, "FinishDiceCheck", Icon.Check, "Dice check", new Vector2(62, 44), controller.OpenDiceCheck);
        var save = HeaderButton(window, "FinishSaveReplay", Icon.Save, "Save replay", new Vector2(WindowSize.X - 62, 44), controller.SaveReplay);
        var note = Label(window, "FinishReplayNote", "", new Vector2(WindowSize.X / 2, 448), new Vector2(WindowSize.X - 60, 22), 14, Muted);
        note.Owner.SetActive(false);
        controller.DiceCheckButton = check;
        controller.SaveReplayButton = save;
        controller.ReplayNote = note;
        controller.Seats = () => [.. gui.playerObjects.Select((seat, i) => new DiceCheckSeat(seat.name,
            gui.Layout is { } layout ? gui.PositionColours[layout.PositionOf(i)] : Color.White))];
        controller.Attach(recorder);
    }

    private static SceneObject HeaderButton(SceneObject window, string name, Icon icon, string caption, Vector2 at, Action onClick)
    {
        var button = RoundButton(window, name, icon, at, onClick);
        Label(button.Owner, "Caption", caption, new Vector2(IconArt.CanvasSize / 2f, IconArt.CanvasSize + 12), new Vector2(110, 20), 14, Muted, bold: true);
        button.Owner.SetActive(false);
        return button.Owner;
    }

    public static void BuildTip(SceneObject parent, GameGUIController gui)
    {
        var button = PillButton(parent, "TIPButton", "TIP", new Vector2(1115, 300), new Vector2(120, 50), ButtonStyle.Gold, gui.TIPButton, 22);
        button.Owner.SetActive(false);
        gui.TIPButtonObject = button.Owner;

        var panel = Panel(parent, "TIPPanel", new Vector2(1115, 412), new Vector2(300, 150), 20);
        var text = Label(panel, "Text", "You have finished and your prize is yours. Watch the others play on, or leave now.",
            new Vector2(150, 56), new Vector2(270, 80), 18);
        // The text wraps at its set size instead of shrinking. Its box spans y 16 to 96 and the
        // button begins at 96, so longer wording would run into the button.
        text.Wrap = true;
        text.ShrinkToFit = false;
        PillButton(panel, "TIPLeave", "Leave", new Vector2(150, 118), new Vector2(150, 44), ButtonStyle.Red, () => gui.LeaveGame(false), 20);
        panel.SetActive(false);
        gui.TIPObject = panel;
    }

    public static void BuildLeaveConfirmation(GameGUIController gui)
    {
        var root = Layer(null, "LeaveConfirm");
        Dim(root);
        var size = new Vector2(480, 250);
        var panel = Panel(root, "Window", new Vector2(640, 360), size, 24);
        Label(panel, "Title", "Leave the match?", new Vector2(size.X / 2, 50), new Vector2(420, 44), 32, bold: true).Shadow = true;
        // The stake is read here and written into the sentence, so payoutCoins must be set before
        // the dialog is built; opening the dialog does not read it again.
        int stake = GameManager.Instance.payoutCoins;
        var body = Label(panel, "Text", $"Your stake of {menu.CoinText.Amount(stake)} coins stays in the pot.",
            new Vector2(size.X / 2, 108), new Vector2(420, 50), 20, Color.FromHex("#C9CDF2"));
        body.Wrap = true;
        PillButton(panel, "LeaveStay", "Stay", new Vector2(130, 190), new Vector2(180, 58), ButtonStyle.Indigo, gui.CancelLeave);
        PillButton(panel, "LeaveConfirmButton", "Leave", new Vector2(size.X - 130, 190), new Vector2(180, 58), ButtonStyle.Red, () => gui.LeaveGame(false));
        // The back key counts as Stay, not as Leave.
        root.AddComponent<ClosesOnBack>().Close = gui.CancelLeave;
        root.SetActive(false);
        gui.LeaveConfirmation = root;
    }
}
