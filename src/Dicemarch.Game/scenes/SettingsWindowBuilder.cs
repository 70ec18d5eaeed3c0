/*
 * Builds the settings window and connects its switches to a SettingsWindowController, which it
 * returns. Build turns the Rows table into one row and switch per entry, adds a last row with the
 * interface sizes, and then hands the toggles to the controller by index. Row, Switch and
 * SizeChoice make the widgets and hold no state. No saved setting is read here: the switches are
 * built as on, and setting the real values is left to the controller.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.EconomyWindowKit;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The settings window: six rows of a badge, what it does and a sliding switch, and the interface
/// size with its three choices.
/// </summary>
public static class SettingsWindowBuilder
{
    public const string WindowName = "SettingsWindow";
    private static readonly Vector2 Size = new(640, 676);
    /// <summary>
    /// The centre of row i is 116 + 78 * i, and rows 68 high leave gaps of 10. The size row has i =
    /// 6, so it is centred at 584 and ends at 618 of the window's 676; another row would not fit
    /// without a taller window.
    /// </summary>
    private const float FirstRow = 116;
    private const float RowStep = 78;
    /// <summary>
    /// Must stay below Size, since static fields are initialised in the order they are written. The
    /// width is 640 - 56 = 584, which leaves 28 on each side.
    /// </summary>
    private static readonly Vector2 RowSize = new(Size.X - 56, 68);

    /// <summary>
    /// The order is also the order on screen and the index Build uses to hand out the toggles.
    /// Moving an entry without changing those indices would tie a switch to the wrong setting.
    /// </summary>
    private static readonly (SettingsArt.Glyph Glyph, string Title, string Text, Color Colour)[] Rows =
    [
        (SettingsArt.Glyph.Sound, "Sound", "Dice, pawns, music and buttons", Color.FromHex("#5561D6")),
        (SettingsArt.Glyph.Vibration, "Vibration", "Shake the die when it is your turn", Color.FromHex("#FF7A2F")),
        (SettingsArt.Glyph.Notifications, "Notifications", "Remind me of my free wheel spin", Color.FromHex("#E5383B")),
        (SettingsArt.Glyph.Friends, "Friend requests", "Let players add me during a match", Color.FromHex("#2DBE4E")),
        (SettingsArt.Glyph.Invitations, "Room invitations", "Let friends invite me to private rooms", Color.FromHex("#1FB5C9")),
        (SettingsArt.Glyph.Marks, "Pawn marks", "A symbol for each colour, for colour-blind play", Color.FromHex("#B04FD6")),
    ];

    public static SettingsWindowController Build(SceneObject? parent)
    {
        var (window, panel) = Window(parent, WindowName, "Settings", Size);
        var controller = window.AddComponent<SettingsWindowController>();
        var toggles = new Toggle[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            var (glyph, title, text, colour) = Rows[i];
            var row = Row(panel, glyph, title, text, colour, i);
            // Centred at x = 522, so the 84-wide switch ends 20 units before the row does.
            toggles[i] = Switch(row, "Switch" + glyph, new Vector2(row.Size.X - 62, RowSize.Y / 2));
        }
        controller.PawnMarks = toggles[5];
        var sizeRow = Row(panel, SettingsArt.Glyph.Size, "Interface size", "Windows and dialogs", Color.FromHex("#E8A317"), Rows.Length);
        var sizes = GameSettings.InterfaceSizes;
        // Each toggle is stored with the percentage it stands for, so the controller need not read
        // it back from the label.
        controller.InterfaceSizes = new (Toggle, int)[sizes.Count];
        // The choices are centred at 348, 434 and 520 for k = 0, 1 and 2. Pills 78 wide leave gaps
        // of 8, and a fourth at 606 would fall outside the 584-wide row.
        for (int k = 0; k < sizes.Count; k++)
            controller.InterfaceSizes[k] = (SizeChoice(sizeRow, sizes[k], new Vector2(sizeRow.Size.X - 236 + k * 86, RowSize.Y / 2)), sizes[k]);
        // These indices follow the Rows table; index 5, the pawn marks, was handed over above.
        controller.Sounds = toggles[0];
        controller.Vibrations = toggles[1];
        controller.Notifications = toggles[2];
        controller.FriendsRequests = toggles[3];
        controller.PrivateRoomRequests = toggles[4];
        return controller;
    }

    private static SceneObject Row(SceneObject panel, SettingsArt.Glyph glyph, string title, string text, Color colour, int i)
    {
        var row = Card(panel, "Setting" + glyph, new Vector2(Size.X / 2, FirstRow + i * RowStep), RowSize);
        Picture(row, "Badge", SettingsArt.Badge(glyph, colour), new Vector2(44, RowSize.Y / 2), new Vector2(54));
        Label(row, "Title", title, new Vector2(250, RowSize.Y / 2 - 12), new Vector2(300, 28), 22, bold: true, align: TextAlign.Left);
        Label(row, "Text", text, new Vector2(250, RowSize.Y / 2 + 14), new Vector2(300, 22), 15, Muted, align: TextAlign.Left);
        return row;
    }

    // One of the interface sizes: a small pill lit gold while chosen.
    private static Toggle SizeChoice(SceneObject row, int percent, Vector2 centre)
    {
        var size = new Vector2(78, 40);
        var obj = Node(row, $"Size{percent}", centre, size);
        var back = obj.AddComponent<Image>();
        back.CornerRadius = size.Y / 2;
        back.Color = Color.FromHex("#1B1F4D");
        // The gold layer covers the dark back and serves as the toggle's graphic. It lets presses
        // through, so the back stays the tap target.
        var lit = Node(obj, "Lit", size / 2, size).AddComponent<Image>();
        lit.CornerRadius = size.Y / 2;
        lit.Color = ArtPalette.Gold.Darker(0.3f);
        lit.CatchesPointer = false;
        Label(obj, "Label", $"{percent} %", size / 2, size - new Vector2(8, 6), 17, Color.White, bold: true).Shadow = true;
        var toggle = obj.AddComponent<Toggle>();
        // All the sizes share this key, which joins them into one choice.
        toggle.Group = GameSettings.InterfaceSizeKey;
        toggle.Graphic = lit.Owner;
        return toggle;
    }

    private static Toggle Switch(SceneObject parent, string name, Vector2 centre)
    {
        var size = new Vector2(84, 42);
        var obj = Node(parent, name, centre, size);
        var track = obj.AddComponent<Image>();
        track.CornerRadius = size.Y / 2;
        // The on colour matches the toggle's starting value below.
        track.Color = SlidingSwitch.OnColour;
        var knob = Picture(obj, "Knob", ArtLibrary.Current.Picture(ArtNames.SwitchKnob), size / 2, new Vector2(46));
        var toggle = obj.AddComponent<Toggle>();
        // Sets the starting value without telling listeners, so building the window does not count
        // as the player changing a setting.
        toggle.SetWithoutNotify(true);
        var look = obj.AddComponent<SlidingSwitch>();
        look.Toggle = toggle;
        look.Track = track;
        look.Knob = knob.Owner;
        // From the middle of the track to the centre of a round end: (84 - 42) / 2 = 21, which
        // puts the knob at 21 or 63 across.
        look.Travel = (size.X - size.Y) / 2;
        return toggle;
    }
}
