using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>Builders for the menu's and sign-in's windows: a dimmed layer with a panel that opens and closes animated.</summary>
public static class WindowKit
{
    public static readonly Color Muted = Color.FromHex("#B9BEF0");
    public static readonly Color Warning = Color.FromHex("#FF8A80");
    public static readonly Color FieldColour = Color.FromHex("#F4F2FB");

    /// <summary>
    /// A hidden dialog: a dim layer over everything and a panel of <paramref name="size"/> in the
    /// middle with a title and, unless <paramref name="onClose"/> is null, a close button named after the dialog
    /// ("…Close").
    /// Returns the dialog (what to show) and its panel (what to fill).
    /// </summary>
    public static (SceneObject Dialog, SceneObject Panel) Dialog(SceneObject? parent, string name, string title, Vector2 size,
        Action? onClose, float titleSize = 32)
    {
        var dialog = Layer(parent, name);
        Dim(dialog);
        var panel = Panel(dialog, "Window", new Vector2(640, 360), size, 24);
        // The panel catches taps so they do not fall through to the dim layer.
        panel.AddComponent<Image>().Color = Color.Clear;
        Label(panel, "Title", title, new Vector2(size.X / 2, 46), new Vector2(size.X - 140, 44), titleSize, bold: true).Shadow = true;
        if (onClose is not null) RoundButton(panel, name + "Close", Icon.Close, new Vector2(size.X - 34, 34), onClose);
        var transition = dialog.AddComponent<WindowTransitionController>();
        transition.Window = panel;
        dialog.SetActive(false);
        return (dialog, panel);
    }

    /// <summary>A text box on a light rounded field with a caption above it; the ring lights while typing.</summary>
    public static InputField Input(SceneObject parent, string name, string caption, string placeholder, Vector2 centre, float width,
        InputContent content = InputContent.Standard, int limit = 64)
    {
        // The caption sits beside the box, not in it, so the box's first text is what was typed.
        if (caption.Length > 0)
            Label(parent, name + "Caption", caption, centre - new Vector2(0, 42), new Vector2(width, 24), 17, Muted, align: TextAlign.Left);
        var holder = Node(parent, name, centre, new Vector2(width, 52));
        var ring = Node(holder, "Ring", new Vector2(width / 2, 26), new Vector2(width + 6, 58)).AddComponent<Image>();
        ring.Color = ArtPalette.Gold.WithAlpha(0);
        ring.CornerRadius = 15;
        ring.CatchesPointer = false;
        var box = Node(holder, "Field", new Vector2(width / 2, 26), new Vector2(width, 52));
        var back = box.AddComponent<Image>();
        back.Color = FieldColour;
        back.CornerRadius = 12;
        var field = box.AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.ContentType = content;
        field.CharacterLimit = limit;
        field.FontSize = 22;
        var focus = box.AddComponent<FocusRing>();
        focus.Field = field;
        focus.Ring = ring;
        return field;
    }

    /// <summary>A line of small text in a dialog (a hint, an error), hidden until needed.</summary>
    public static Text Note(SceneObject parent, string name, string text, Vector2 centre, float width, Color colour)
    {
        var note = Label(parent, name, text, centre, new Vector2(width, 26), 18, colour);
        note.ShrinkToFit = true;
        note.Owner.SetActive(false);
        return note;
    }

    /// <summary>A pill button with an icon at its left and a label.</summary>
    public static Button IconPill(SceneObject? parent, string name, string label, Icon icon, Vector2 centre, Vector2 size, ButtonStyle style,
        Action onClick, float fontSize = 26)
    {
        var button = PillButton(parent, name, label, centre, size, style, onClick, fontSize);
        var text = button.Owner.FindChild("Label")!;
        float iconSize = size.Y * 0.86f;
        text.Position += new Vector2(iconSize * 0.35f, 0);
        text.Size -= new Vector2(iconSize * 0.7f, 0);
        Picture(button.Owner, "Icon", ArtLibrary.Current.Picture(ArtNames.IconButton(icon)), new Vector2(size.Y * 0.55f, size.Y / 2 - 2),
            new Vector2(iconSize * IconArt.Size / 2f / IconArt.CanvasSize));
        return button;
    }
}
