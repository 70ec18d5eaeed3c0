using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.match;
using Dicemarch.Game.platform;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// What a refereed match adds to the match scene: the log the dice check and replays are made from,
/// the away look of seats, the spectators' eye and the watching label, the dice check window, and
/// the replay's controls when the scene plays one back.
/// </summary>
public static class RefereedMatchBuilder
{
    public const string WatcherBadgeName = "SpectatorCountBadge";
    public const string WatchingLabelName = "WatchingLabel";
    public const string DiceCheckWindowName = "DiceCheckWindow";
    public const string ReplayControlsName = "ReplayControls";
    private static readonly Vector2 DiceWindowSize = new(600, 440);
    private static readonly Color Strip = Color.FromHex("#2B3070");

    public static MatchRecorder Build(SceneObject hud, GameGUIController gui)
    {
        var recorder = gui.Owner.AddComponent<MatchRecorder>();
        gui.Owner.AddComponent<AwaySeatLook>().Gui = gui;
        BuildSpectators(hud);
        if (ActiveRoom.Instance.Client is ReplayRoom replay)
        {
            // A replay knows no stake: its prizes are not shown.
            gui.firstPrizeObject?.SetActive(false);
            gui.SecondPrizeObject?.SetActive(false);
            BuildReplayControls(hud, gui, replay);
        }
        return recorder;
    }

    private static void BuildSpectators(SceneObject hud)
    {
        // Under the prize badges, clear of the chat bubbles and of the corner panels.
        var badges = hud.AddComponent<WatcherBadge>();
        var eye = Panel(hud, WatcherBadgeName, new Vector2(95, 466), new Vector2(112, 46), 23, Color.FromHex("#23275A"));
        Picture(eye, "Eye", ArtLibrary.Current.Picture(ArtNames.IconButton(Icon.Eye)), new Vector2(25, 23), new Vector2(IconArt.Size / 2f * 0.62f));
        badges.Count = Label(eye, "Count", "0", new Vector2(72, 22), new Vector2(60, 30), 22, bold: true);
        badges.Badge = eye;
        eye.SetActive(false);

        var watching = Panel(hud, WatchingLabelName, new Vector2(232, 466), new Vector2(136, 46), 23, ArtPalette.Gold);
        Label(watching, "Text", "Watching", watching.Size / 2 - new Vector2(0, 1), watching.Size - new Vector2(16, 8), 21, ArtPalette.Ink, bold: true);
        watching.SetActive(false);
        badges.WatchingLabel = watching;
    }

    /// <summary>The dice check over the finish window: verdict, then a row per seat of how often each face came up.</summary>
    public static DiceCheckWindow BuildDiceCheckWindow()
    {
        var art = ArtLibrary.Current;
        var root = Layer(null, DiceCheckWindowName);
        Dim(root);
        var window = Panel(root, "Window", new Vector2(640, 360), DiceWindowSize, 24);
        window.AddComponent<Image>().Color = Color.Clear;
        var check = root.AddComponent<DiceCheckWindow>();
        check.Window = root;
        Label(window, "Title", "Dice check", new Vector2(DiceWindowSize.X / 2, 44), new Vector2(400, 44), 32, bold: true).Shadow = true;
        RoundButton(window, "DiceCheckClose", Icon.Close, new Vector2(DiceWindowSize.X - 34, 34), check.Close);

        check.PassPicture = art.Picture(ArtNames.IconButton(Icon.Check));
        check.FailPicture = art.Picture(ArtNames.IconButton(Icon.Close));
        check.VerdictMark = Picture(window, "Mark", check.PassPicture, new Vector2(52, 100), new Vector2(IconArt.Size / 2f * 0.7f));
        check.Verdict = Label(window, "Verdict", "", new Vector2(DiceWindowSize.X / 2 + 26, 100), new Vector2(DiceWindowSize.X - 130, 50), 22, bold: true, align: TextAlign.Left);
        check.Verdict.Wrap = true;
        Label(window, "Explain", "Every roll was drawn from a secret seed fixed before the first roll; the seed is shown only now.",
            new Vector2(DiceWindowSize.X / 2, 140), new Vector2(DiceWindowSize.X - 60, 22), 14, WindowKit.Muted);

        const float tableTop = 178, rowHeight = 56, firstFace = 250, faceStep = 54;
        for (int f = 0; f < 6; f++)
            Picture(window, $"Face{f + 1}", art.DiceFaces[f], new Vector2(firstFace + f * faceStep, tableTop), new Vector2(38));
        for (int s = 0; s < DiceCheckWindow.MaxSeats; s++)
        {
            var row = Node(window, $"Seat{s}", new Vector2(DiceWindowSize.X / 2, tableTop + 44 + s * rowHeight), new Vector2(DiceWindowSize.X - 40, rowHeight - 8));
            var back = Node(row, "Strip", row.Size / 2, row.Size).AddComponent<Image>();
            back.Color = Strip;
            back.CornerRadius = 14;
            back.CatchesPointer = false;
            var dot = Node(row, "Colour", new Vector2(24, row.Size.Y / 2), new Vector2(20)).AddComponent<Image>();
            dot.CornerRadius = 10;
            dot.CatchesPointer = false;
            check.RowColours[s] = dot;
            check.RowNames[s] = Label(row, "Name", "", new Vector2(112, row.Size.Y / 2), new Vector2(150, 28), 20, bold: true, align: TextAlign.Left);
            for (int f = 0; f < 6; f++)
                check.RowCounts[s][f] = Label(row, $"Count{f + 1}", "0", new Vector2(firstFace - 20 + f * faceStep, row.Size.Y / 2), new Vector2(46, 28), 22, bold: true);
            check.Rows[s] = row;
            row.SetActive(false);
        }
        root.AddComponent<ClosesOnBack>().Close = check.Close;
        root.SetActive(false);
        return check;
    }

    private static void BuildReplayControls(SceneObject hud, GameGUIController gui, ReplayRoom replay)
    {
        var size = new Vector2(210, 136);
        var panel = Panel(hud, ReplayControlsName, new Vector2(1062, 360), size, 20);
        var controls = panel.AddComponent<ReplayControls>();
        controls.Room = replay;
        controls.Gui = gui;
        Label(panel, "Title", "REPLAY", new Vector2(58, 24), new Vector2(96, 24), 17, ArtPalette.Gold, bold: true, align: TextAlign.Left);
        controls.Progress = Label(panel, "Progress", "0:00", new Vector2(150, 24), new Vector2(100, 24), 16, WindowKit.Muted, align: TextAlign.Right);
        var pause = PillButton(panel, "ReplayPause", "Pause", new Vector2(size.X / 2, 64), new Vector2(180, 42), ButtonStyle.Indigo, controls.TogglePause, 20);
        controls.PauseLabel = pause.Owner.FindChild("Label")!.GetComponent<Text>();
        for (int i = 0; i < ReplayRoom.Speeds.Length; i++)
        {
            int index = i;
            var at = new Vector2(size.X / 2 + (i - 1) * 62, 108);
            var lit = Panel(panel, $"ReplaySpeedLit{i}", at, new Vector2(62, 42), 21, ArtPalette.Gold);
            lit.SetActive(false);
            controls.SpeedLit[i] = lit;
            PillButton(panel, $"ReplaySpeed{i + 1}", $"{ReplayRoom.Speeds[i]:0}x", at, new Vector2(54, 34), ButtonStyle.Indigo, () => controls.SetSpeed(index), 17);
        }
    }
}
