using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.EconomyWindowKit;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>The settings window: five rows, each a badge, what it does and a sliding switch.</summary>
public static class SettingsWindowBuilder
{
    public const string WindowName = "SettingsWindow";
    private static readonly Vector2 Size = new(640, 560);

    private static readonly (SettingsArt.Glyph Glyph, string Title, string Text, Color Colour)[] Rows =
    [
        (SettingsArt.Glyph.Sound, "Sound", "Dice, pawns, music and buttons", Color.FromHex("#5561D6")),
        (SettingsArt.Glyph.Vibration, "Vibration", "Shake the die when it is your turn", Color.FromHex("#FF7A2F")),
        (SettingsArt.Glyph.Notifications, "Notifications", "Remind me of my free wheel spin", Color.FromHex("#E5383B")),
        (SettingsArt.Glyph.Friends, "Friend requests", "Let players add me during a match", Color.FromHex("#2DBE4E")),
        (SettingsArt.Glyph.Invitations, "Room invitations", "Let friends invite me to private rooms", Color.FromHex("#1FB5C9")),
    ];

    public static SettingsWindowController Build(SceneObject? parent)
    {
        var (window, panel) = Window(parent, WindowName, "Settings", Size);
        var controller = window.AddComponent<SettingsWindowController>();
        var toggles = new Toggle[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            var (glyph, title, text, colour) = Rows[i];
            var row = Card(panel, "Setting" + glyph, new Vector2(Size.X / 2, 128 + i * 86), new Vector2(Size.X - 56, 74));
            Picture(row, "Badge", SettingsArt.Badge(glyph, colour), new Vector2(44, 37), new Vector2(56));
            Label(row, "Title", title, new Vector2(250, 25), new Vector2(300, 28), 22, bold: true, align: TextAlign.Left);
            Label(row, "Text", text, new Vector2(250, 52), new Vector2(300, 22), 15, Muted, align: TextAlign.Left);
            toggles[i] = Switch(row, "Switch" + glyph, new Vector2(row.Size.X - 62, 37));
        }
        controller.Sounds = toggles[0];
        controller.Vibrations = toggles[1];
        controller.Notifications = toggles[2];
        controller.FriendsRequests = toggles[3];
        controller.PrivateRoomRequests = toggles[4];
        return controller;
    }

    private static Toggle Switch(SceneObject parent, string name, Vector2 centre)
    {
        var size = new Vector2(84, 42);
        var obj = Node(parent, name, centre, size);
        var track = obj.AddComponent<Image>();
        track.CornerRadius = size.Y / 2;
        track.Color = SlidingSwitch.OnColour;
        var knob = Picture(obj, "Knob", ArtLibrary.Current.Picture(ArtNames.SwitchKnob), size / 2, new Vector2(46));
        var toggle = obj.AddComponent<Toggle>();
        toggle.SetWithoutNotify(true);
        var look = obj.AddComponent<SlidingSwitch>();
        look.Toggle = toggle;
        look.Track = track;
        look.Knob = knob.Owner;
        look.Travel = (size.X - size.Y) / 2;
        return toggle;
    }
}
