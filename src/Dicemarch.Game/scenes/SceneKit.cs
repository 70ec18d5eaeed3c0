/*
 * Creates the basic widgets that the scene builders put together: nodes, layers, pictures, labels,
 * panels, buttons and dims. Nearly everything goes through Node, which fixes one coordinate rule:
 * a position is the widget's centre, measured from its parent's top left corner. A null parent
 * makes a root object on Device.Current, so a device must be current at that point. Decorative
 * images are set not to catch the pointer, which leaves presses to the image meant for them.
 */
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.scenes;

/// <summary>Small builders for the widgets the scenes are made of, so layouts read as layouts.</summary>
public static class SceneKit
{
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>An object hanging from its parent's top left corner by its centre.</summary>
    public static SceneObject Node(SceneObject? parent, string name, Vector2 centre, Vector2 size)
    {
        var obj = parent is null ? Device.Current.CreateObject(name) : parent.CreateChild(name);
        obj.Anchor = TopLeft;
        obj.Pivot = Centre;
        obj.Position = centre;
        obj.Size = size;
        return obj;
    }

    /// <summary>An object that covers its parent.</summary>
    public static SceneObject Layer(SceneObject? parent, string name)
    {
        var obj = parent is null ? Device.Current.CreateObject(name) : parent.CreateChild(name);
        obj.Stretch = true;
        return obj;
    }

    public static Image Picture(SceneObject? parent, string name, Picture? picture, Vector2 centre, Vector2 size, Color? colour = null)
    {
        // A picture lets presses through by default; a caller that puts a button on one has to set
        // CatchesPointer back to true.
        var image = Node(parent, name, centre, size).AddComponent<Image>();
        image.Picture = picture;
        image.Color = colour ?? Color.White;
        image.CatchesPointer = false;
        return image;
    }

    public static Text Label(SceneObject? parent, string name, string content, Vector2 centre, Vector2 size, float fontSize,
        Color? colour = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var text = Node(parent, name, centre, size).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = colour ?? Color.White;
        text.Bold = bold;
        text.Alignment = align;
        // On for every label, so a longer text is made smaller to stay inside the given size.
        text.ShrinkToFit = true;
        return text;
    }

    /// <summary>A rounded panel of w x h with its soft shadow drawn around it.</summary>
    public static SceneObject Panel(SceneObject? parent, string name, Vector2 centre, Vector2 size, float radius = 20, Color? colour = null)
    {
        var panel = Node(parent, name, centre, size);
        // The shadow lives on a child that is larger by the margin on all sides, so the panel
        // keeps its plain size and its contents can be placed without counting the shadow. Being
        // the first child, it lies beneath whatever is added later.
        var shadowed = Node(panel, "Body", size / 2, size + new Vector2(2 * UiArt.ShadowMargin));
        var image = shadowed.AddComponent<Image>();
        // The picture is made in whole units: a width of 100.5 asks for 100 and is stretched to
        // fit, so whole sizes stay sharpest.
        image.Picture = UiArt.Panel((int)size.X, (int)size.Y, radius, colour ?? ArtPalette.Panel);
        image.CatchesPointer = false;
        return panel;
    }

    /// <summary>A pill button with a label; the picture's shadow margin lies outside the tap area.</summary>
    public static Button PillButton(SceneObject? parent, string name, string label, Vector2 centre, Vector2 size, ButtonStyle style, Action onClick, float fontSize = 24)
    {
        var obj = Node(parent, name, centre, size);
        // This invisible image has the exact button size and takes the press, while the larger
        // face and the label are drawn over it.
        var hit = obj.AddComponent<Image>();
        hit.Color = Color.Clear;
        var face = Node(obj, "Face", size / 2, size + new Vector2(2 * UiArt.ShadowMargin)).AddComponent<Image>();
        face.Picture = UiArt.Button((int)size.X, (int)size.Y, style);
        face.CatchesPointer = false;
        // Raised by 2 units and kept 12 from each side and 4 from top and bottom.
        var text = Label(obj, "Label", label, size / 2 - new Vector2(0, 2), size - new Vector2(24, 8), fontSize, bold: true);
        text.Shadow = true;
        var button = obj.AddComponent<Button>();
        button.SetListener(onClick);
        return button;
    }

    /// <summary>A round icon button of the usual size.</summary>
    public static Button RoundButton(SceneObject? parent, string name, Icon icon, Vector2 centre, Action onClick)
    {
        // The tap area is the full icon canvas, whatever the size of the face drawn in its middle.
        var obj = Node(parent, name, centre, new Vector2(IconArt.CanvasSize));
        var hit = obj.AddComponent<Image>();
        hit.Color = Color.Clear;
        var face = Node(obj, "Face", new Vector2(IconArt.CanvasSize / 2f), new Vector2(IconArt.Size / 2f)).AddComponent<Image>();
        face.Picture = ArtLibrary.Current.Picture(ArtNames.IconButton(icon));
        face.CatchesPointer = false;
        var button = obj.AddComponent<Button>();
        button.SetListener(onClick);
        return button;
    }

    /// <summary>A layer that dims and blocks everything behind a dialog.</summary>
    public static SceneObject Dim(SceneObject? parent, string name = "Dim")
    {
        var dim = Layer(parent, name);
        // CatchesPointer is left alone here, unlike in Picture, because the dim has to stop
        // presses from reaching what is behind it.
        dim.AddComponent<Image>().Picture = ArtLibrary.Current.Picture(ArtNames.Dim);
        return dim;
    }

    /// <summary>Shows a window with a quick scale-and-fade.</summary>
    public static void Open(SceneObject window)
    {
        window.SetActive(true);
        window.Alpha = 0;
        // Opacity rises evenly while the scale eases out from 0.92 to 1. Halfway, at t = 0.5, the
        // eased value is 0.75, so the alpha is 0.5 and the scale 0.98.
        window.Device.Scheduler.Tween(null, 0f, 1f, 0.2f, t =>
        {
            window.Alpha = t;
            window.Scale = new Vector2(0.92f + 0.08f * Easing.Apply(Ease.OutQuad, t));
        });
    }
}
