using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;

namespace Dicemarch.Game.scenes;

/// <summary>The frame the wheel, shop and settings windows share: a dim layer, a titled panel and a close button.</summary>
public static class EconomyWindowKit
{
    public static readonly Color Muted = Color.FromHex("#B9BEF0");
    public static readonly Color CardColour = Color.FromHex("#2A2F6A");
    public static readonly Color Positive = Color.FromHex("#5BE37D");
    public static readonly Color Negative = Color.FromHex("#FF6B6B");

    /// <summary>A hidden window of <paramref name="size"/> centred on the canvas, closed by its own named button; returns the window and its panel.</summary>
    public static (SceneObject Window, SceneObject Panel) Window(SceneObject? parent, string name, string title, Vector2 size)
    {
        var (window, panel) = WindowKit.Dialog(parent, name, title, size, onClose: null, titleSize: 34);
        RoundButton(panel, name + "Close", Icon.Close, new Vector2(size.X - 34, 34), () => CloseWindow(window));
        return (window, panel);
    }

    /// <summary>Shows a window over everything else, with its opening animation.</summary>
    public static void OpenWindow(SceneObject window)
    {
        window.BringToFront();
        WindowTransitionController.Open(window);
    }

    /// <summary>Hides a window with its closing animation.</summary>
    public static void CloseWindow(SceneObject window) => WindowTransitionController.Close(window);

    /// <summary>A darker card inside a window.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 centre, Vector2 size) =>
        Panel(parent, name, centre, size, 18, CardColour);

    /// <summary>A coin picture with an amount beside it; returns the amount's label.</summary>
    public static Text CoinAmount(SceneObject parent, string name, Vector2 centre, float width, float fontSize, string amount = "")
    {
        var node = Node(parent, name, centre, new Vector2(width, fontSize * 1.5f));
        Picture(node, "Coin", ArtLibrary.Current.Picture(ArtNames.Coin), new Vector2(fontSize * 0.7f, fontSize * 0.75f), new Vector2(fontSize * 1.25f));
        return Label(node, "Amount", amount, new Vector2(width / 2 + fontSize * 0.75f, fontSize * 0.75f), new Vector2(width - fontSize * 1.5f, fontSize * 1.4f),
            fontSize, ArtPalette.Gold, bold: true, align: TextAlign.Left);
    }
}
